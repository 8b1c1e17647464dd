/*
 * Exercises the UI controls and the canvas layout through a HeadlessHost, which stands in for the
 * window, the input devices and the renderer. The constructor opens a scene with one canvas of
 * 1080 by 1920, and each test puts its own objects on it. Input goes through the host as clicks,
 * drags and keys, so hit testing and focus take part in the result. The layout tests resize the
 * window or run frames and then read rectangles, or the texts and sizes the renderer recorded.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

public class ControlTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private ScreenObject _canvas = null!;

    public ControlTests()
    {
        // The canvas is created inside the scene callback, so the field is set only once Open has
        // run.
        _host.Register("S", scene => _canvas = scene.CreateCanvas("Canvas"));
        _host.Open("S");
    }

    [Fact]
    public void TextInputTypesDeletesMovesTheCaretAndPastesWithinItsLimit()
    {
        var o = _canvas.CreateObject("input", Vector2.Zero, new Vector2(600, 100));
        o.AddImage(Color.White);
        var input = o.AddComponent<TextInput>();
        input.CharacterLimit = 6;
        var changes = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);

        // Typing before the click has no effect, because the input does not have focus yet.
        _host.Type("AB");
        Assert.Equal(string.Empty, input.Value);

        _host.Click(o);
        _host.Type("ABC");
        // Left puts the caret between B and C, so Backspace removes B and leaves the caret at 1.
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Backspace);
        Assert.Equal("AC", input.Value);

        // The line break is dropped, and with two of six characters in use only four more fit:
        // xyzw goes in at 1, q is cut off, and the caret ends at 5.
        _host.Input.Clipboard = "xy\nzwq";
        _host.PressKey(Key.V, control: true);
        Assert.Equal("AxyzwC", input.Value);
        Assert.Equal(5, input.CaretPosition);

        string? ended = null;
        input.OnEndEdit.AddListener(v => ended = v);
        _host.PressKey(Key.Enter);
        Assert.Equal("AxyzwC", ended);
        Assert.False(input.IsFocused);
        // Typing three letters in one call reports one change, and Enter reports none.
        Assert.Equal(["ABC", "AC", "AxyzwC"], changes);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmarkOnlyWhileOn()
    {
        var o = _canvas.CreateObject("toggle", Vector2.Zero, new Vector2(100, 100));
        o.AddImage(Color.White);
        var check = o.CreateStretched("check").AddImage(Color.Black);
        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        // A new toggle is on, so the first click turns it off.
        _host.Click(o);
        Assert.False(check.Enabled);
        _host.Click(o);
        Assert.True(check.Enabled);
        // Setting the state without notifying must not add a third entry to the list.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], values);
    }

    [Fact]
    public void DropdownOpensOnClickAndAChoiceSetsTheValueAndCloses()
    {
        var o = _canvas.CreateObject("dd", new Vector2(0, 300), new Vector2(400, 90));
        o.AddImage(Color.White);
        var caption = o.CreateStretched("caption").AddText(string.Empty);
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["EN", "ES"]);
        dropdown.CaptionText = caption;
        // The value is set before the listener is added, so chosen can only come from the click on
        // the option.
        dropdown.Value = 0;
        int? chosen = null;
        dropdown.OnValueChanged.AddListener(v => chosen = v);

        _host.Click(o);
        Assert.True(dropdown.IsOpen);
        _host.Click(_host.Engine.Scenes.Active!.Find("Option1")!);
        Assert.Equal(1, chosen);
        Assert.Equal("ES", caption.Value);
        Assert.False(dropdown.IsOpen);
    }

    [Fact]
    public void SliderTakesItsValueFromThePointerWithinItsRangeAndIgnoresItWhileNotInteractable()
    {
        // 1000 wide, centred: x from 40 to 1040 on screen.
        var o = _canvas.CreateObject("slider", Vector2.Zero, new Vector2(1000, 60));
        o.AddImage(Color.White);
        var fill = o.CreateStretched("fill").AddImage(Color.Black);
        var handle = o.CreateObject("handle", Vector2.Zero, new Vector2(40, 80));
        var slider = o.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Fill = fill;
        slider.Handle = handle.Rect;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // 320 of 1000 units is 3.2 on a range of 10, rounded to 3. Fill and handle follow the
        // rounded value, 0.3, and not the pointer's 0.32.
        _host.MoveTo(new Vector2(40 + 320, 960));
        _host.Press();
        Assert.Equal((3f, 0.3f, 0.3f), (slider.Value, fill.FillAmount, handle.Rect.AnchorMin.X));
        // The stops give 4.88, 6.56, 8.24 and 9.92, rounded to 5, 7, 8 and 10. The last point lies
        // past the end and is held at 10, which is no change and so is not reported again.
        _host.DragTo(new Vector2(1200, 960)); // through x = 528, 696, 864, 1032 and past the end
        _host.Release();
        Assert.Equal((10f, 1f), (slider.Value, fill.FillAmount));

        slider.Interactable = false;
        _host.Drag(new Vector2(40, 960), new Vector2(540, 960));
        Assert.Equal(10f, slider.Value);
        Assert.Equal([3f, 5f, 7f, 8f, 10f], values);
    }

    public static TheoryData<string, bool, bool, bool, float> ButtonLooks => new()
    {
        // pointer state, interactable → tint (grey level) of the button's image
        { "resting", false, false, true, 1f },
        { "hovered", true, false, true, 0.92f },
        { "pressed", true, true, true, 0.75f },
        { "not interactable, even when pressed", true, true, false, 0.75f },
    };

    [Theory]
    [MemberData(nameof(ButtonLooks))]
    public void ButtonsShowHoverPressAndDisabledLooksOnTheirImage(string state, bool hover, bool press, bool interactable, float grey)
    {
        var button = _canvas.CreateButton("Button", state, Vector2.Zero, new Vector2(400, 150));
        button.Interactable = interactable;
        // The button is centred, so (540, 960) is its middle, while (10, 10) is well outside it.
        _host.MoveTo(hover ? new Vector2(540, 960) : new Vector2(10, 10));
        if (press)
        {
            _host.Press();
        }

        var tint = button.Owner.GetComponent<Image>()!.StateTint;
        Assert.Equal(grey, tint.R, 3);
        // A button that is not interactable also drops to half alpha, which tells it from a
        // pressed one of the same grey.
        Assert.Equal(interactable ? 1f : 0.5f, tint.A, 3);
    }

    [Fact]
    public void CanvasScaleFollowsTheReferenceResolutionAndRectanglesScaleWithIt()
    {
        var canvas = _canvas.GetComponent<Canvas>()!;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        _host.SetWindowSize(540, 960);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);

        var box = _canvas.CreateObject("box", new Vector2(100, 0), new Vector2(200, 100));
        box.Rect.LocalScale = new Vector3(2, 1, 1);
        // At half scale the centre is 270 + 50 = 320 across and 480 down. The size is 200 x 2 x
        // 0.5 = 200 by 50, which puts the top left corner at (220, 455).
        Assert.Equal(new RectF(220, 455, 200, 50), box.Rect.ScreenRect);
    }

    // A 5:4 or square window cut the sides off screens laid out for 9:16: the fitting canvas is never smaller than
    // the reference (turned to the window's orientation) in either direction.
    [Theory]
    [InlineData(1080, 1920, 1080f, 1920f)]
    [InlineData(1920, 1080, 1920f, 1080f)]
    [InlineData(1000, 1000, 1920f, 1920f)]
    [InlineData(1280, 1024, 1920f, 1536f)]
    [InlineData(900, 1200, 1440f, 1920f)]
    [InlineData(640, 1280, 1080f, 2160f)]
    [InlineData(1280, 640, 2160f, 1080f)]
    public void AFittingCanvasHoldsTheReferenceWholeAtEveryWindowShape(int width, int height, float unitsWide, float unitsHigh)
    {
        var canvas = _canvas.GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.FitReference;
        // The smaller of the two ratios sets the scale. For 1280 by 1024 the reference turns to
        // 1920 by 1080, the ratios are 0.667 and 0.948, and 0.667 gives 1920 by 1536 units.
        _host.SetWindowSize(width, height);
        Assert.Equal(unitsWide, width / canvas.ScaleFactor, 1);
        Assert.Equal(unitsHigh, height / canvas.ScaleFactor, 1);
    }

    // A block of lines taller than its rectangle ran over what stood below it (the rules text over its page buttons).
    [Theory]
    [InlineData("a\nb\nc", 100f, 40f, 40f * 100f / 132f)]
    [InlineData("a\nb\nc", 200f, 40f, 40f)]
    [InlineData("a", 30f, 40f, 40f)]
    [InlineData("a\nb\nc\nd\ne\nf\ng\nh\ni\nj", 60f, 30f, 10f)]
    public void ABlockOfLinesShrinksToItsRectanglesHeightButASingleLineDoesNot(string value, float height, float font, float drawn)
    {
        var o = _canvas.CreateObject("text", Vector2.Zero, new Vector2(600, height));
        var text = o.AddText(value, font);
        _host.RunFrames(1);
        // Lines are recorded separately, so the size is looked up by the first one. A line takes
        // 1.1 times the font size: three at 40 need 132 units, and fitting 100 gives 30.3. Ten
        // lines at 30 would need 5.45 to fit in 60, but shrinking stops at 10.
        Assert.Equal(drawn, _host.Renderer.TextSizes[_host.Renderer.TextsDrawn.ToList().IndexOf(value.Split('\n')[0])], 2);
        Assert.True(text.ShrinkToFit);
    }

    // Long paragraphs used to stay one line and shrink to the width, down to unreadable (the match's rules page).
    // The recording renderer measures half the font size per character: 300 units hold 30 characters at 20.
    [Theory]
    [InlineData(400f, new[] { "aaaaaaaa bbbbbbbb cccccccc", "dddddddd", "eeee" }, 20f)]
    [InlineData(30f, new[] { "aaaaaaaa bbbbbbbb cccccccc dddddddd" }, 20f * 0.92f * 0.92f)]
    public void WrappedTextBreaksBetweenWordsAndShrinksOnlyAsFarAsTheBlockNeeds(float height, string[] lines, float size)
    {
        var o = _canvas.CreateObject("text", Vector2.Zero, new Vector2(300, height));
        // At size 20 the first three words take 26 characters and a fourth makes 35, so it wraps.
        // In the low box two lines need 44 units, so the size falls by 0.92 at a time. At 16.93
        // the 35 characters measure 296 units and fit on one line.
        var text = o.AddText(height > 100f ? "aaaaaaaa bbbbbbbb cccccccc dddddddd\n\neeee" : "aaaaaaaa bbbbbbbb cccccccc dddddddd", 20f);
        text.WordWrap = true;
        _host.RunFrames(2);

        Assert.Equal(lines, _host.Renderer.TextsDrawn);
        Assert.All(_host.Renderer.TextSizes, s => Assert.Equal(size, s, 2));
    }
}
