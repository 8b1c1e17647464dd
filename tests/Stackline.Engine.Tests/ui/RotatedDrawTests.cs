/*
 * Checks where a rotated image lands by reading the draws that the headless renderer records. The
 * constructor opens a scene holding one canvas, the theory adds a bar with a stretched child and
 * runs a frame, and the recorded position and origin are compared with the pivot worked out from
 * the layout. The last test feeds RecordedDraw directly to fix the direction of a positive angle.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

public class RotatedDrawTests
{
    private const int ScreenHeight = 1920;
    private readonly HeadlessHost _host = new(1080, ScreenHeight);
    private ScreenObject _canvas = null!;

    public RotatedDrawTests()
    {
        _host.Register("S", scene => _canvas = scene.CreateCanvas("Canvas"));
        _host.Open("S");
    }

    // A part drawn (fill, fitted picture) must turn about the object's pivot, not about its own corner or centre.
    [Theory]
    [InlineData(30f, 0.5f, 0.5f, 1f, true)]
    [InlineData(-45f, 0f, 0.5f, 1f, false)]
    [InlineData(90f, 0f, 0.5f, 0.5f, true)]
    [InlineData(12f, 1f, 0f, 0.25f, false)]
    [InlineData(0f, 0f, 0.5f, 1f, true)]
    public void AnImageTurnsAboutItsPivotAndItsChildrenDoNot(float degrees, float pivotX, float pivotY, float fill, bool sprite)
    {
        var o = _canvas.CreateObject("bar", new Vector2(100, -200), new Vector2(400, 60));
        o.Rect.Pivot = new Vector2(pivotX, pivotY);
        o.Rect.RotationDegrees = degrees;
        var image = o.AddImage(Color.White, sprite ? new Sprite("bar", new Texture("bar.png", 8, 8)) : null);
        image.FillAmount = fill;
        o.CreateStretched("child").AddImage(Color.Black);
        _host.RunFrames(1);

        Assert.Equal(2, _host.Renderer.Drawn.Count);
        var (bar, child) = (_host.Renderer.Drawn[0], _host.Renderer.Drawn[1]);
        Assert.Equal(degrees, bar.RotationDegrees);
        Assert.Equal(sprite, bar.Texture != null);
        // Fill shortens the drawn width only: at 0.25 the 400 wide bar is drawn 100 wide, while
        // its pivot still comes from the full rectangle.
        Assert.Equal(400f * fill, bar.Destination.Width, 0.01f);

        var r = o.Rect.ScreenRect;
        // Layout y grows upwards and drawing y downwards, hence the subtraction from the screen
        // height.
        var pivot = new Vector2(r.X + (r.Width * pivotX), ScreenHeight - (r.Y + (r.Height * pivotY)));
        var turnsAbout = new Vector2(bar.Destination.X, bar.Destination.Y) + bar.Origin;
        if (degrees == 0f)
        {
            Assert.Equal(Vector2.Zero, bar.Origin);
        }
        else
        {
            Assert.True(Vector2.Distance(pivot, turnsAbout) < 0.01f, $"turns about {turnsAbout}, pivot at {pivot}");
        }

        Assert.Equal((0f, Vector2.Zero), (child.RotationDegrees, child.Origin));
    }

    [Fact]
    public void APositiveTurnIsCounterClockwiseOnScreen()
    {
        // The origin (0, 10) lies on screen at (100, 110). The far end is 200 to its right, so a
        // quarter turn puts it 200 above, at (100, 110 - 200) = (100, -90).
        var draw = new RecordedDraw(null, new RectF(100, 100, 200, 20), Color.White, new Vector2(0, 10), 90f);

        // The far end of a bar pointing right, turned a quarter counter-clockwise, points up (y down on screen).
        var end = draw.OnScreen(new Vector2(200, 10));
        Assert.True(Vector2.Distance(new Vector2(100, -90), end) < 0.01f, $"end at {end}");
    }
}
