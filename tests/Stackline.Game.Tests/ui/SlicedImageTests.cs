/*
 * Draws one 600 by 200 sliced image through a headless host and checks the pieces its renderer
 * recorded. A single frame has to run before there is anything to read. The cases vary texture
 * size, insets, pixels per unit and border scale, and the expected border is worked out from those
 * same numbers.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Tests.Ui;

public class SlicedImageTests
{
    // Guards against borders drawn by texture pixels: a picture stored at twice the resolution (twice the insets,
    // 2 pixels per unit) must draw the same nine pieces on screen as the one-pixel-per-unit picture.
    [Theory]
    [InlineData(240, 128, 48f, 40f, 1f, 1f)]
    [InlineData(480, 256, 96f, 80f, 2f, 1f)]
    [InlineData(480, 256, 96f, 80f, 2f, 0.5f)]
    [InlineData(480, 256, 96f, 80f, 0f, 1f)]
    public void Borders_are_drawn_at_their_design_size_whatever_the_pictures_resolution(int w, int h, float side, float top, float pixelsPerUnit, float borderScale)
    {
        var host = new HeadlessHost(1000, 1000);
        SlicedImage image = null!;
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            image = canvas.CreateObject("Button", Vector2.Zero, new Vector2(600, 200)).AddComponent<SlicedImage>();
            image.Sprite = new Sprite("ButtonNormal", new Texture("b.png", w, h));
            image.Insets = new SliceInsets(side, top, side, side, pixelsPerUnit);
            image.BorderScale = borderScale;
        });
        host.Open("S");
        host.RunFrames(1);

        var pieces = host.Renderer.Drawn;
        Assert.Equal(9, pieces.Count);
        // Zero counts as one unit per pixel. For 2 pixels per unit and scale 0.5, a 96 pixel side
        // is 96 x 0.5 x 0.5 = 24 units wide.
        var unitsPerPixel = pixelsPerUnit > 0f ? 1f / pixelsPerUnit : 1f;
        var topLeft = pieces[0];
        Assert.Equal(side * unitsPerPixel * borderScale, topLeft.Destination.Width, 0.01f);
        Assert.Equal(top * unitsPerPixel * borderScale, topLeft.Destination.Height, 0.01f);
        // The source stays in texture pixels; only the destination is scaled.
        Assert.Equal(new RectF(0, 0, side, top), topLeft.Source);
        Assert.Equal(600f, pieces.Take(3).Sum(p => p.Destination.Width), 0.01f);
    }
}
