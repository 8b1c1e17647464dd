using System.Numerics;

namespace Stackline.Engine.Tests;

public class ControlTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private ScreenObject _canvas = null!;

    public ControlTests()
    {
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

        _host.Type("AB");
        Assert.Equal(string.Empty, input.Value);

        _host.Click(o);
        _host.Type("ABC");
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Backspace);
        Assert.Equal("AC", input.Value);

        _host.Input.Clipboard = "xy\nzwq";
        _host.PressKey(Key.V, control: true);
        Assert.Equal("AxyzwC", input.Value);
        Assert.Equal(5, input.CaretPosition);

        string? ended = null;
        input.OnEndEdit.AddListener(v => ended = v);
        _host.PressKey(Key.Enter);
        Assert.Equal("AxyzwC", ended);
        Assert.False(input.IsFocused);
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

        _host.Click(o);
        Assert.False(check.Enabled);
        _host.Click(o);
        Assert.True(check.Enabled);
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
    public void CanvasScaleFollowsTheReferenceResolutionAndRectanglesScaleWithIt()
    {
        var canvas = _canvas.GetComponent<Canvas>()!;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        _host.SetWindowSize(540, 960);
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);

        var box = _canvas.CreateObject("box", new Vector2(100, 0), new Vector2(200, 100));
        box.Rect.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new RectF(220, 455, 200, 50), box.Rect.ScreenRect);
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
        Assert.Equal(drawn, _host.Renderer.TextSizes[_host.Renderer.TextsDrawn.ToList().IndexOf(value.Split('\n')[0])], 2);
        Assert.True(text.ShrinkToFit);
    }
}
