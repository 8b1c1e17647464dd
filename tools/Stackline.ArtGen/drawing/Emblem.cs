using SkiaSharp;

namespace Stackline.ArtGen.Drawing;

/// <summary>The game's mark: three cards fanned into a stack, a BLUE circle and an ORANGE diamond on top.</summary>
public static class Emblem
{
    public static readonly SKColor Blue = new(0x2F, 0x6F, 0xD6);
    public static readonly SKColor Orange = new(0xF0, 0x8A, 0x24);

    public static void Draw(SKCanvas canvas, float cx, float cy, float size, SKColor paper, SKColor ink)
    {
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(size / 100f);
        var cards = new[] { (-14f, Blue), (0f, paper), (14f, Orange) };
        foreach (var (angle, color) in cards)
        {
            canvas.Save();
            canvas.RotateDegrees(angle, 0, 40);
            var rect = new SKRect(-24, -38, 24, 30);
            using var fill = Paints.Fill(color);
            canvas.DrawRoundRect(rect, 7, 7, fill);
            using var edge = Paints.Stroke(ink, 3.5f);
            canvas.DrawRoundRect(rect, 7, 7, edge);
            canvas.Restore();
        }
        using var mark = Paints.Fill(ink);
        canvas.DrawCircle(-7, -6, 6.5f, mark);
        using var diamond = Symbols.Polygon((9, -13.5f), (16.5f, -6), (9, 1.5f), (1.5f, -6));
        canvas.DrawPath(diamond, mark);
        using var line = Paints.Stroke(ink, 4);
        canvas.DrawLine(-12, 12, 12, 12, line);
        canvas.Restore();
    }
}
