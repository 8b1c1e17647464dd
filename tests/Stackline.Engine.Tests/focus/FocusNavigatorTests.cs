/*
 * Checks keyboard control of a screen: Tab and the arrows move the focus, Enter and Space click,
 * and sliders and text fields take some keys for themselves. The constructor lays out one canvas
 * with controls that can be reached and others that must be skipped, plus a dialog that starts
 * hidden. Tests send keys through the headless host, then read the navigator's focus, the click
 * counts kept in _clicks, or the ring the renderer drew. The first key only brings the focus up,
 * so tests begin with a key press that does not act on a control.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

public class FocusNavigatorTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly Dictionary<string, int> _clicks = [];
    private ScreenObject _canvas = null!;
    private FocusNavigator _keys = null!;
    private Slider _slider = null!;
    private Toggle _toggle = null!;
    private TextInput _field = null!;
    private ScreenObject _dialog = null!;

    // Rows: A B / slider toggle / field / C D(covered by a lid); never focusable: hidden, locked, off screen, not navigable.
    public FocusNavigatorTests()
    {
        _host.Register("S", scene =>
        {
            _canvas = scene.CreateCanvas("Canvas");
            _keys = _canvas.AddComponent<FocusNavigator>();
            Button("A", -300, 600);
            Button("B", 300, 600);
            var s = _canvas.CreateObject("Slider", new Vector2(-200, 300), new Vector2(400, 60));
            s.AddImage(Color.White);
            _slider = s.AddComponent<Slider>();
            var t = _canvas.CreateObject("Toggle", new Vector2(300, 300), new Vector2(100, 100));
            t.AddImage(Color.White);
            _toggle = t.AddComponent<Toggle>();
            var f = _canvas.CreateObject("Field", new Vector2(-100, 0), new Vector2(500, 100));
            f.AddImage(Color.White);
            _field = f.AddComponent<TextInput>();
            Button("C", -300, -300);
            Button("D", 300, -300);
            // A later sibling of D and larger than it (300 x 200 over 300 x 120), so D is active
            // and interactable but cannot be seen or pressed.
            _canvas.CreateImage("Lid", new Vector2(300, -300), new Vector2(300, 200), Color.Black);
            Button("Hidden", 0, -600).Owner.SetActive(false);
            Button("Locked", -300, -600).Interactable = false;
            // Its left edge is at 540 + 2000 - 150 = 2390, well outside the 1080 pixel screen.
            Button("OffScreen", 2000, 0);
            Button("NotNavigable", 300, -600).Navigable = false;
            // Created last and stretched over the canvas, so once shown it covers all the other
            // controls.
            _dialog = _canvas.CreateStretched("Dialog");
            _dialog.AddImage(Color.Black.WithAlpha(0.5f));
            _dialog.CreateButton("Ok", "Ok", new Vector2(0, -400), new Vector2(300, 120), () => Count("Ok"));
            _dialog.SetActive(false);
        });
        _host.Open("S");
        _host.RunFrames(1);
    }

    /// <summary>
    /// Null while the navigator has no focused control.
    /// </summary>
    private string? Focused => _keys.Focused?.Owner.Name;

    [Fact]
    public void Tab_goes_through_the_reachable_controls_in_reading_order_and_Shift_Tab_back()
    {
        _host.PressKey(Key.Tab);
        Assert.Equal("A", Focused);
        var seen = new List<string?>();
        // The six presses visit the five other controls and then wrap round to A. Shift+Tab from A
        // wraps the other way, to C.
        for (var i = 0; i < 6; i++)
        {
            _host.PressKey(Key.Tab);
            seen.Add(Focused);
        }

        Assert.Equal(["B", "Slider", "Toggle", "Field", "C", "A"], seen);
        _host.PressKey(Key.Tab, shift: true);
        Assert.Equal("C", Focused);
        Assert.Equal(["A", "B", "Slider", "Toggle", "Field", "C"], _keys.Reachable.Select(s => s.Owner.Name));
    }

    /// <summary>
    /// Left and Up from A find nothing and leave the focus there: arrows do not wrap as Tab does.
    /// Right from C also stays, since D on the same row is covered. Three Downs go through Slider
    /// and Field to C, so a focused field lets Down through.
    /// </summary>
    [Theory]
    [InlineData("A", new[] { Key.Right }, "B")]
    [InlineData("A", new[] { Key.Right, Key.Down }, "Toggle")]
    [InlineData("A", new[] { Key.Down }, "Slider")]
    [InlineData("A", new[] { Key.Left, Key.Up }, "A")]
    [InlineData("A", new[] { Key.Down, Key.Down, Key.Down }, "C")]
    [InlineData("A", new[] { Key.Down, Key.Down, Key.Down, Key.Right }, "C")]
    public void Arrows_move_to_the_nearest_reachable_control_that_way(string start, Key[] presses, string end)
    {
        _host.PressKey(Key.Tab);
        Assert.Equal(start, Focused);
        // In the condition below, "or" is part of the pattern, so it reads as: the slider is
        // focused, and the key is Left or Right.
        foreach (var key in presses)
        {
            // A focused slider takes Left and Right for its value; Tab leaves it.
            _host.PressKey(_keys.Focused is Slider && key is Key.Left or Key.Right ? Key.Tab : key);
        }

        Assert.Equal(end, Focused);
    }

    [Fact]
    public void Enter_and_Space_click_slider_keys_step_and_a_field_takes_typing_until_Enter()
    {
        _host.PressKey(Key.Tab);
        _host.PressKey(Key.Enter);
        _host.PressKey(Key.Space);
        Assert.Equal(2, _clicks.GetValueOrDefault("A"));

        _host.PressKey(Key.Down);
        var released = new List<float>();
        _slider.OnReleased.AddListener(released.Add);
        _host.PressKey(Key.Right);
        _host.PressKey(Key.Right);
        _host.PressKey(Key.Left);
        // One key press moves the value by 0.1 and also raises OnReleased, as the end of a drag
        // would. Rounding removes the float error left by repeated steps.
        Assert.Equal([0.1f, 0.2f, 0.1f], released.Select(v => MathF.Round(v, 3)));

        _host.PressKey(Key.Tab);
        _host.PressKey(Key.Space);
        Assert.False(_toggle.IsOn);

        _host.PressKey(Key.Tab);
        // Reaching the field by Tab gives it the caret at once, with no Enter needed.
        Assert.True(_field.IsFocused);
        var ended = new List<string>();
        _field.OnEndEdit.AddListener(ended.Add);
        _host.Type("ab c");
        // While the field is being edited, Left moves the caret and not the focus. It goes from
        // the end to just before "c", so Backspace removes the space and leaves "abc".
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Backspace);
        Assert.Equal("abc", _field.Value);
        // Enter commits the text once and moves on to the next control.
        _host.PressKey(Key.Enter);
        Assert.Equal(["abc"], ended);
        Assert.Equal("C", Focused);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void The_focus_shows_while_keys_steer_the_first_key_only_shows_it_and_the_pointer_hides_it()
    {
        Assert.False(_keys.Shown);
        // No focus is visible yet, so this Enter only shows it on A. If it also clicked, the user
        // would trigger a control without having seen which one was focused.
        _host.PressKey(Key.Enter);
        Assert.True(_keys.Shown);
        Assert.Equal(0, _clicks.GetValueOrDefault("A"));

        // Drawn around the control, outside it, in the bright tone.
        var a = _keys.Focused!.Rect.ScreenRect;
        // ScreenRect has y pointing up and the renderer has it pointing down. A's top edge is at
        // 1620, so on the renderer's side it starts at 1920 - 1620 = 300.
        var top = new RectF(a.X, _host.Engine.Screen.Height - a.YMax, a.Width, a.Height);
        var bright = _host.Renderer.Drawn.Where(d => d.Texture == null && d.Color == FocusRing.Bright).ToList();
        // The bright part of the ring is four untextured rectangles, which together must reach
        // beyond the control on all four sides.
        Assert.Equal(4, bright.Count);
        Assert.True(bright.Min(d => d.Destination.X) < top.X && bright.Max(d => d.Destination.XMax) > top.XMax);
        Assert.True(bright.Min(d => d.Destination.Y) < top.Y && bright.Max(d => d.Destination.YMax) > top.YMax);

        _host.MoveTo(new Vector2(10, 10));
        Assert.False(_keys.Shown);
        Assert.DoesNotContain(_host.Renderer.Drawn, d => d.Color == FocusRing.Bright);
        // After the pointer hid the ring, Tab shows it again on A and does not go on to B.
        _host.PressKey(Key.Tab);
        Assert.Equal("A", Focused);

        // A field the pointer gave the caret is where keys pick up again.
        _host.Click(_field.Owner);
        _host.Type("x");
        // Like the Tab above, this key only brings the focus back, so it stays on the field and
        // does not move down to C.
        _host.PressKey(Key.Down);
        Assert.Equal("Field", Focused);
        Assert.True(_field.IsFocused);
    }

    [Fact]
    public void A_panel_drawn_over_the_others_owns_the_focus_and_it_comes_back_when_the_panel_closes()
    {
        _host.PressKey(Key.Tab);
        _host.PressKey(Key.Right);
        // Only the dialog is shown here, with no key pressed; the navigator has to notice it
        // within the next frames and move the focus from B to Ok.
        _dialog.SetActive(true);
        _host.RunFrames(2);
        Assert.Equal("Ok", Focused);
        // Ok is the only control reachable now, so Tab wraps onto it and Up finds nothing else.
        _host.PressKey(Key.Tab);
        _host.PressKey(Key.Up);
        Assert.Equal("Ok", Focused);
        _host.PressKey(Key.Enter);
        Assert.Equal(1, _clicks.GetValueOrDefault("Ok"));

        _dialog.SetActive(false);
        _host.RunFrames(2);
        Assert.Equal("B", Focused);
    }

    private Button Button(string name, float x, float y) =>
        _canvas.CreateButton(name, name, new Vector2(x, y), new Vector2(300, 120), () => Count(name));

    /// <summary>
    /// The first click finds no entry and counts from 0. Controls that were not clicked have no
    /// entry, which is why the tests read with GetValueOrDefault too.
    /// </summary>
    private void Count(string name) => _clicks[name] = _clicks.GetValueOrDefault(name) + 1;
}
