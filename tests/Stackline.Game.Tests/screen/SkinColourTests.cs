using Models;
using SkiaSharp;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Platform;

namespace Stackline.Game.Tests.Screen;

public class SkinColourTests
{
    // Taking the blue faces from the sheet's orange half (and the other way round) passed every test, since the
    // tests compared the screen with the same swapped lists: here the pictures on screen are judged by their pixels.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_colour_is_drawn_with_that_colours_pictures_in_every_skin(int skin)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(CardSkins.SkinKey, skin);
        var m = new MatchHost(cpu: false, store: store);
        Assert.Equal(skin, m.View.atlasSave);
        m.Arrange([TYPE.ROCK], [TYPE.PAPER], (0, COLOR.BLUE, TYPE.SCISSORS), (1, COLOR.ORANGE, TYPE.BOMB));

        Assert.Equal(COLOR.BLUE, ColourOf(m.Cell(0).GetComponent<Image>()!.Sprite!));
        Assert.Equal(COLOR.ORANGE, ColourOf(m.Cell(1).GetComponent<Image>()!.Sprite!));
        Assert.Equal(COLOR.BLUE, ColourOf(m.Slot(0).GetComponent<Image>()!.Sprite!));
    }

    private static COLOR ColourOf(Sprite sprite)
    {
        using var picture = SKBitmap.Decode(sprite.Texture.Path) ?? throw new InvalidDataException($"no picture at {sprite.Texture.Path}");
        double red = 0, blue = 0;
        for (var y = 0; y < picture.Height; y += 4)
        {
            for (var x = 0; x < picture.Width; x += 4)
            {
                var c = picture.GetPixel(x, y);
                if (c.Alpha > 200)
                {
                    red += c.Red;
                    blue += c.Blue;
                }
            }
        }

        Assert.True(Math.Abs(red - blue) > 0.05 * (red + blue), $"{sprite.Name} is neither clearly orange nor blue");
        return red > blue ? COLOR.ORANGE : COLOR.BLUE;
    }
}
