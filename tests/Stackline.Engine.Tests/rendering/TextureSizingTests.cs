using System.Numerics;

namespace Stackline.Engine.Tests;

/// <summary>The size pictures go to the GPU at.</summary>
public class TextureSizingTests
{
    [Theory]
    // A card of 880 x 1200 drawn 186 x 253 in the hand.
    [InlineData(880, 1200, 186, 253, 1f, 0.2114)]
    // The same on a screen of two window pixels to a layout pixel.
    [InlineData(880, 1200, 186, 253, 2f, 0.4227)]
    // A panel's slice drawn larger than the file: loaded whole.
    [InlineData(64, 64, 300, 300, 1f, 1)]
    // A draw a few pixels across: a floor, not a one-pixel texture.
    [InlineData(1000, 1000, 2, 2, 1f, 1 / 32.0)]
    public void APictureIsLoadedAtTheSizeItIsDrawnAt(int fileWidth, int fileHeight, float drawnWidth, float drawnHeight, float pixelScale, double scale)
    {
        var needed = TextureSizing.Needed(new RectF(0, 0, fileWidth, fileHeight), new RectF(5, 5, drawnWidth, drawnHeight), pixelScale);

        Assert.Equal(scale, TextureSizing.UploadScale(needed), 3);
    }

    [Theory]
    // A full-screen background in a window of a third its size, and its landscape twin in a landscape window.
    [InlineData(1620, 2880, 720, 1280, 0.4444)]
    [InlineData(2880, 1620, 1280, 720, 0.4444)]
    // A card is never drawn larger than the window: that cap leaves it whole.
    [InlineData(880, 1200, 720, 1280, 1)]
    public void APictureNoDrawHasMeasuredIsCappedAtTheWindow(int fileWidth, int fileHeight, int windowWidth, int windowHeight, double scale) =>
        Assert.Equal(scale, TextureSizing.ForWindow(new Texture("x.png", fileWidth, fileHeight), windowWidth, windowHeight, 1f), 3);

    [Theory]
    [InlineData(0.25f, 0.26f, false)]
    [InlineData(0.25f, 0.30f, true)]
    [InlineData(1f, 3f, false)]
    public void OnlyADrawClearlyLargerThanTheTextureAsksForASharperOne(float uploaded, float needed, bool tooSmall) =>
        Assert.Equal(tooSmall, TextureSizing.TooSmall(uploaded, needed));

    [Fact]
    public void TheSurveyNotesTheLargestDrawOfEachShownPictureAndNothingForHiddenOnes()
    {
        var host = new HeadlessHost(400, 800);
        var card = new Texture("card.png", 400, 800);
        var panel = new Texture("panel.png", 100, 100);
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            canvas.CreateObject("Hand", Vector2.Zero, new Vector2(40, 80)).AddImage(Color.White, new Sprite("card", card));
            canvas.CreateObject("Big", Vector2.Zero, new Vector2(100, 200)).AddImage(Color.White, new Sprite("card", card));
            var hidden = canvas.CreateObject("Panel", Vector2.Zero, new Vector2(100, 100));
            hidden.AddImage(Color.White, new Sprite("panel", panel));
            hidden.SetActive(false);
        });
        host.Open("S");
        host.RunFrames(1);
        var drawn = host.Engine.DrawnFrames;
        var widths = host.Renderer.Drawn.Where(d => d.Texture == card).Select(d => d.Destination.Width).ToList();
        var largest = widths.Max() / card.Width;

        var needs = TextureNeeds.Of(host.Engine, pixelScale: 1f);

        Assert.Equal(largest, needs[card], 3);
        Assert.Equal(2, widths.Distinct().Count());
        Assert.False(needs.ContainsKey(panel));
        Assert.Equal(drawn, host.Engine.DrawnFrames);
    }
}
