/*
 * Checks how an image with Cover set picks its picture and crops it. Draw places one such image on
 * the canvas and runs a frame, and the tests then read the single draw call the renderer recorded.
 * The window is square, so the choice between the portrait picture and its landscape twin can only
 * come from the rectangle's own shape.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

/// <summary>Full-screen pictures fill their rectangle without being stretched, in either orientation.</summary>
public class CoverImageTests
{
    private readonly HeadlessHost _host;
    private ScreenObject _canvas = null!;

    public CoverImageTests()
    {
        _host = new HeadlessHost(1000, 1000);
        _host.Register("S", scene =>
        {
            _canvas = scene.CreateCanvas("Canvas");
            // One unit is one pixel in this mode, so destination sizes can be compared directly
            // with the rectangle's.
            _canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        });
        _host.Open("S");
    }

    // Rectangle size, then the expected source: the middle of the picture with the rectangle's proportions.
    [Theory]
    [InlineData(400f, 800f, 0f, 0f, 100f, 200f)]    // same shape: all of it
    [InlineData(400f, 400f, 0f, 50f, 100f, 100f)]   // square: top and bottom cropped
    [InlineData(200f, 800f, 25f, 0f, 50f, 200f)]    // narrower: the sides cropped
    public void ThePictureIsCroppedToTheRectanglesShape(float width, float height, float x, float y, float w, float h)
    {
        // The picture is 100 by 200. A square rectangle keeps the full width and 100 of the
        // height, starting at (200 - 100) / 2 = 50.
        var portrait = new Sprite("bg", new Texture("bg.png", 100, 200));
        Draw(portrait, width, height);

        var draw = Assert.Single(_host.Renderer.Drawn);
        Assert.Same(portrait.Texture, draw.Texture);
        Assert.Equal(new RectF(x, y, w, h), draw.Source);
        Assert.Equal(width, draw.Destination.Width, 0.01f);
        Assert.Equal(height, draw.Destination.Height, 0.01f);
    }

    [Fact]
    public void AWideRectangleShowsTheLandscapeTwinAndATallOneThePortraitPicture()
    {
        var landscape = new Sprite("bg", new Texture("bg-wide.png", 200, 100));
        var portrait = new Sprite("bg", new Texture("bg.png", 100, 200)) { Landscape = landscape };

        Draw(portrait, 800f, 400f);
        var wide = Assert.Single(_host.Renderer.Drawn);
        Draw(portrait, 400f, 800f);
        var tall = Assert.Single(_host.Renderer.Drawn);

        Assert.Same(landscape.Texture, wide.Texture);
        Assert.Equal(new RectF(0, 0, 200, 100), wide.Source);
        Assert.Same(portrait.Texture, tall.Texture);
    }

    private void Draw(Sprite sprite, float width, float height)
    {
        // Images from earlier calls stay on the canvas, so they are switched off to leave a single
        // draw to inspect.
        foreach (var child in _canvas.Children)
        {
            child.SetActive(false);
        }

        var image = _canvas.CreateObject("bg", Vector2.Zero, new Vector2(width, height)).AddImage(Color.White, sprite);
        image.Cover = true;
        _host.RunFrames(1);
    }
}
