using SkiaSharp;
using Stackline.ArtGen.Drawing;

namespace Stackline.ArtGen.Sprites;

/// <summary>A skin's full-screen background: a gradient, the skin's motif and a soft vignette.</summary>
public static class BackgroundArt
{
    public const int Width = 1080;
    public const int Height = 1920;

    public static void Draw(SKCanvas canvas, SkinStyle skin)
    {
        using (var fill = Paints.Vertical(skin.BackgroundTop, skin.BackgroundBottom, 0, Height))
        {
            canvas.DrawRect(0, 0, Width, Height, fill);
        }
        switch (skin.Motif)
        {
            case BackgroundMotif.Lattice: Lattice(canvas, skin.MotifColor); break;
            case BackgroundMotif.Grid: Grid(canvas, skin.MotifColor); break;
            case BackgroundMotif.Bubbles: Bubbles(canvas, skin.MotifColor); break;
        }
        using var vignette = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(Width / 2f, Height / 2f), Height * 0.62f,
                [SKColors.Transparent, new SKColor(0, 0, 0, 0x60)], [0.55f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 0, Width, Height, vignette);
    }

    private static void Lattice(SKCanvas canvas, SKColor color)
    {
        using var line = Paints.Stroke(color, 3);
        for (var d = -Height; d < Width + Height; d += 120)
        {
            canvas.DrawLine(d, 0, d + Height, Height, line);
            canvas.DrawLine(d, Height, d + Height, 0, line);
        }
        using var dot = Paints.Fill(color);
        for (var y = 0; y <= Height; y += 120)
        {
            for (var x = (y / 120 % 2) * 60; x <= Width; x += 120)
            {
                using var diamond = Symbols.Polygon((x, y - 9), (x + 9, y), (x, y + 9), (x - 9, y));
                canvas.DrawPath(diamond, dot);
            }
        }
    }

    private static void Grid(SKCanvas canvas, SKColor color)
    {
        using var thin = Paints.Stroke(color.WithAlpha((byte)(color.Alpha / 2)), 2);
        using var bold = Paints.Stroke(color, 3);
        for (var i = 0; i * 60 <= Math.Max(Width, Height); i++)
        {
            var paint = i % 4 == 0 ? bold : thin;
            canvas.DrawLine(i * 60, 0, i * 60, Height, paint);
            canvas.DrawLine(0, i * 60, Width, i * 60, paint);
        }
        using var glow = Paints.Glow(color.WithAlpha(0x40), 160);
        canvas.DrawCircle(Width / 2f, Height * 0.45f, 420, glow);
    }

    private static void Bubbles(SKCanvas canvas, SKColor color)
    {
        var random = new Random(4242);
        using var fill = Paints.Fill(color);
        using var ring = Paints.Stroke(color, 6);
        for (var i = 0; i < 46; i++)
        {
            var x = random.Next(-60, Width + 60);
            var y = random.Next(-60, Height + 60);
            var r = random.Next(18, 120);
            canvas.DrawCircle(x, y, r, i % 3 == 0 ? ring : fill);
        }
    }
}
