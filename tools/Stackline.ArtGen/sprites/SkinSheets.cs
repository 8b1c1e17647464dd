/*
 * Hands the sink thirteen pictures per skin (ten faces, an empty cell and two backgrounds), then
 * one text file naming the skins in the order they were passed in. Skin names go straight into the
 * paths and the list, so they must be unique and valid as folder names.
 */
using Models;
using Stackline.ArtGen.Drawing;
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Sprites;

/// <summary>
/// Writes every skin's sprite sheet under "Sprites/CardSets/&lt;name&gt;/00.png … 10.png" (orange faces,
/// blue faces, each UNDO, BOMB, ROCK, SCISSORS, PAPER, then the empty cell), its background, and the skin list.
/// </summary>
public static class SkinSheets
{
    public static void Write(AssetSink sink, IReadOnlyList<SkinStyle> skins)
    {
        foreach (var skin in skins)
        {
            foreach (var colour in CardSheet.ColourOrder)
            {
                foreach (var type in CardSheet.FaceOrder)
                {
                    var t = type;
                    var b = colour == COLOR.BLUE;
                    sink.Picture(SheetPath(skin.Name, CardSheet.Face(colour, type)), CardArt.Width, CardArt.Height, c => CardArt.Face(c, skin, t, b), density: Density.Card);
                }
            }
            sink.Picture(SheetPath(skin.Name, CardSheet.EmptyCell), CardArt.Width, CardArt.Height, c => CardArt.EmptyCell(c, skin), density: Density.Card);
            sink.Picture($"Sprites/Backgrounds/{skin.Name}.png", BackgroundArt.Width, BackgroundArt.Height,
                c => BackgroundArt.Draw(c, skin, BackgroundArt.Width, BackgroundArt.Height), opaque: true, density: Density.Screen);
            // Width and height are swapped in both the picture size and the Draw call; the two
            // must agree or the drawing would not fit the picture.
            sink.Picture($"Sprites/Backgrounds/Landscape/{skin.Name}.png", BackgroundArt.Height, BackgroundArt.Width,
                c => BackgroundArt.Draw(c, skin, BackgroundArt.Height, BackgroundArt.Width), opaque: true, density: Density.Screen);
        }
        // Each name ends with a line feed, the last one too; no skins gives an empty text.
        sink.Text("Sprites/CardSets/skins.txt", string.Concat(skins.Select(s => s.Name + "\n")));
    }

    public static string SheetPath(string skin, int index) => $"Sprites/CardSets/{skin}/{index:00}.png";
}
