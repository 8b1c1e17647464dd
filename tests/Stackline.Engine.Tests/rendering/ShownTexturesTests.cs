/*
 * Checks which textures ShownTextures.Of wants uploaded before a first draw. A headless host of a
 * given window size opens a scene with a background that has a landscape twin, two cards and a
 * deactivated panel, and the returned paths are compared as an ordered list. No frame is run
 * before the question is asked.
 */
using System.Numerics;

namespace Stackline.Engine.Tests;

/// <summary>What is put on the GPU ahead of its first draw.</summary>
public class ShownTexturesTests
{
    // Guards against preloading every picture read (other skins, orientation twins, hidden panels): 184 MB after one match.
    [Theory]
    [InlineData(720, 1280, "bg.png")]
    [InlineData(1280, 720, "bg-wide.png")]
    public void OnlyShownImagesInTheWindowsOrientationAreWanted(int width, int height, string background)
    {
        var host = new HeadlessHost(width, height);
        host.Register("S", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            var landscape = new Sprite("bg", new Texture("bg-wide.png", 200, 100));
            var portrait = new Sprite("bg", new Texture("bg.png", 100, 200)) { Landscape = landscape };
            canvas.CreateObject("bg", Vector2.Zero, new Vector2(100, 100)).AddImage(Color.White, portrait);
            canvas.CreateObject("card", Vector2.Zero, new Vector2(10, 10)).AddImage(Color.White, new Sprite("card", new Texture("card.png", 10, 10)));
            canvas.CreateObject("card2", Vector2.Zero, new Vector2(10, 10)).AddImage(Color.White, new Sprite("card", new Texture("card.png", 10, 10)));
            var hidden = canvas.CreateObject("panel", Vector2.Zero, new Vector2(10, 10));
            hidden.AddImage(Color.White, new Sprite("panel", new Texture("panel.png", 10, 10)));
            hidden.SetActive(false);
        });
        host.Open("S");

        var paths = ShownTextures.Of(host.Engine).Select(t => t.Path).ToList();

        // The two cards are separate Texture objects that share a path, so card.png is expected
        // twice; panel.png is missing because its object is inactive.
        Assert.Equal([background, "card.png", "card.png"], paths);
    }
}
