/*
 * Paints a background in three layers: the gradient, the motif the skin names, and a darkening
 * towards the corners that also covers the motif. Draw takes the size as arguments, and each motif
 * works out its line or shape count from it or scatters over it, so portrait and landscape both
 * fill up without scaling. Spacing and pen widths are fixed, so a different size shows more or
 * less of the pattern, not a larger one.
 */
using SkiaSharp;
using Stackline.ArtGen.Drawing;

namespace Stackline.ArtGen.Sprites;

/// <summary>
/// A skin's full-screen background: a gradient, the skin's motif and a soft vignette. Drawn once for a portrait
/// screen (<see cref="Width"/> x <see cref="Height"/>) and once for a landscape one (the two swapped), so neither is stretched.
/// </summary>
public static class BackgroundArt
{
    public const int Width = 1080;
    public const int Height = 1920;

    public static void Draw(SKCanvas canvas, SkinStyle skin, int width, int height)
    {
        var (w, h) = (width, height);
        using (var fill = Paints.Vertical(skin.BackgroundTop, skin.BackgroundBottom, 0, h))
        {
            canvas.DrawRect(0, 0, w, h, fill);
        }
        switch (skin.Motif)
        {
            case BackgroundMotif.Lattice: Lattice(canvas, skin.MotifColor, w, h); break;
            case BackgroundMotif.Grid: Grid(canvas, skin.MotifColor, w, h); break;
            case BackgroundMotif.Bubbles: Bubbles(canvas, skin.MotifColor, w, h); break;
        }
        // The radius follows the longer side. At 1080 x 1920 it is about 1190, so the centre stays
        // clear up to about 655, and the corners, 1101 away, reach 0.925 of the radius, short of
        // full darkness.
        using var vignette = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(w / 2f, h / 2f), Math.Max(w, h) * 0.62f,
                [SKColors.Transparent, new SKColor(0, 0, 0, 0x60)], [0.55f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, w, h, vignette);
    }

    private static void Lattice(SKCanvas canvas, SKColor color, int w, int h)
    {
        using var line = Paints.Stroke(color, 3);
        // Each line moves h sideways over the full height, so starting at -h is what fills the
        // left side.
        for (var d = -h; d < w + h; d += 120)
        {
            canvas.DrawLine(d, 0, d + h, h, line);
            canvas.DrawLine(d, h, d + h, 0, line);
        }
        using var dot = Paints.Fill(color);
        for (var y = 0; y <= h; y += 120)
        {
            // Odd rows shift by half a step: y = 0 starts at x = 0, y = 120 at x = 60.
            for (var x = (y / 120 % 2) * 60; x <= w; x += 120)
            {
                using var diamond = Symbols.Polygon((x, y - 9), (x + 9, y), (x, y + 9), (x - 9, y));
                canvas.DrawPath(diamond, dot);
            }
        }
    }

    private static void Grid(SKCanvas canvas, SKColor color, int w, int h)
    {
        using var thin = Paints.Stroke(color.WithAlpha((byte)(color.Alpha / 2)), 2);
        using var bold = Paints.Stroke(color, 3);
        // One loop serves both directions, so it runs to the longer side; surplus lines fall
        // outside the canvas. Every fourth line is bold, at 0, 240, 480 and so on.
        for (var i = 0; i * 60 <= Math.Max(w, h); i++)
        {
            var paint = i % 4 == 0 ? bold : thin;
            canvas.DrawLine(i * 60, 0, i * 60, h, paint);
            canvas.DrawLine(0, i * 60, w, i * 60, paint);
        }
        using var glow = Paints.Glow(color.WithAlpha(0x40), 160);
        canvas.DrawCircle(w / 2f, h * 0.45f, 420, glow);
    }

    private static void Bubbles(SKCanvas canvas, SKColor color, int w, int h)
    {
        // The fixed seed repeats the same layout on each run. Adding or reordering Next calls
        // moves the bubbles that follow.
        var random = new Random(4242);
        using var fill = Paints.Fill(color);
        using var ring = Paints.Stroke(color, 6);
        for (var i = 0; i < 46; i++)
        {
            var x = random.Next(-60, w + 60);
            var y = random.Next(-60, h + 60);
            var r = random.Next(18, 120);
            canvas.DrawCircle(x, y, r, i % 3 == 0 ? ring : fill);
        }
    }
}
