/*
 * Composes one sample match screen per skin, side by side, and returns them as a single PNG.
 * Render sets up a clipped, scaled region for each skin, and Screen then places the pictures in
 * full 1080 by 1920 coordinates. Later draws cover earlier ones, so the background comes first and
 * effects follow the cards they lie on. Files are loaded from the resource folder, so they must
 * have been written beforehand.
 */
using SkiaSharp;
using Stackline.ArtGen.Output;
using Stackline.ArtGen.Sprites;

namespace Stackline.ArtGen.Contact;

/// <summary>
/// A made-up match screen per skin, put together from the generated files at their on-screen size,
/// to judge how the pictures work together before the game shows them.
/// </summary>
public static class MockupSheet
{
    private const float Scale = 0.5f;
    private const int ScreenWidth = 1080;
    private const int ScreenHeight = 1920;
    private const float CardW = 220, CardH = 300, Gap = 24;

    // Sheet index per board cell (10 = empty): a blue ROCK line on top, an orange bomb on the right.
    private static readonly int[] Board = [7, 7, 7, 4, 10, 1, 10, 3, 9];
    /// <summary>
    /// Uses the same sheet indices as the board, one per card from left to right.
    /// </summary>
    private static readonly int[] Hand = [8, 5, 9];

    public static byte[] Render(string root, IReadOnlyList<SkinStyle> skins)
    {
        var w = (int)(ScreenWidth * Scale);
        var h = (int)(ScreenHeight * Scale);
        // Each screen is 540x960 with 20-pixel margins, so three skins give a 1700x1000 sheet.
        return PngWriter.Render(((w + 20) * skins.Count) + 20, h + 40, canvas =>
        {
            canvas.Clear(new SKColor(0x30, 0x30, 0x38));
            for (var i = 0; i < skins.Count; i++)
            {
                canvas.Save();
                canvas.Translate(20 + (i * (w + 20)), 20);
                // Clipped before scaling, so the bounds are in output pixels; after the scale the
                // same area spans the full screen coordinates.
                canvas.ClipRect(new SKRect(0, 0, w, h));
                canvas.Scale(Scale);
                Screen(canvas, root, skins[i].Name);
                canvas.Restore();
            }
        }, opaque: true);
    }

    private static void Screen(SKCanvas canvas, string root, string skin)
    {
        Draw(canvas, root, $"Sprites/Backgrounds/{skin}.png", SKRect.Create(0, 0, ScreenWidth, ScreenHeight));
        Draw(canvas, root, "Sprites/UI/Title.png", SKRect.Create(140, 60, 800, 220));
        // Centres three cards and two gaps: 708 wide, leaving 186 on each side.
        var left = (ScreenWidth - ((3 * CardW) + (2 * Gap))) / 2;
        const float Top = 360;
        for (var cell = 0; cell < 9; cell++)
        {
            // Cells run row by row: cell 5 is column 2, row 1, so its card starts at x 674, y 684.
            var rect = SKRect.Create(left + (cell % 3 * (CardW + Gap)), Top + (cell / 3 * (CardH + Gap)), CardW, CardH);
            Draw(canvas, root, SkinSheets.SheetPath(skin, Board[cell]), rect);
            // Index 1 gets the pulse drawn over its card; on this board that is cell 5, at the
            // right of the middle row.
            if (Board[cell] == 1)
            {
                Draw(canvas, root, "Sprites/Effects/BombPulse.png", rect);
            }
        }
        var width = (3 * CardW) + (2 * Gap);
        // Centred on the top row's middle at y 510 and 40 wider than the board on either side.
        Draw(canvas, root, "Sprites/Effects/WinLine.png", SKRect.Create(left - 40, Top + (CardH / 2) - 30, width + 80, 60));
        for (var i = 0; i < Hand.Length; i++)
        {
            Draw(canvas, root, SkinSheets.SheetPath(skin, Hand[i]), SKRect.Create(left + (i * (CardW + Gap)), 1420, CardW, CardH));
        }
        Draw(canvas, root, "Sprites/Duel/BlueRock.png", SKRect.Create(60, 1780, 110, 110));
        Draw(canvas, root, "Sprites/Duel/OrangeHidden.png", SKRect.Create(910, 1780, 110, 110));
        Draw(canvas, root, "Sprites/Effects/Thinking/01.png", SKRect.Create(900, 250, 120, 120));
    }

    /// <summary>
    /// Stretches the picture to the target rectangle without keeping its proportions, so callers
    /// pass sizes that suit the file.
    /// </summary>
    private static void Draw(SKCanvas canvas, string root, string relative, SKRect dest)
    {
        using var image = SKImage.FromEncodedData(Path.Combine(root, relative));
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell));
    }
}
