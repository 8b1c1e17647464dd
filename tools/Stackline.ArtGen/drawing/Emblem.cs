using SkiaSharp;

namespace Stackline.ArtGen.Drawing;

/// <summary>The game's mark: a blue, a cream and an orange card fanned into a stack, the board drawn on the front one.</summary>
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
        // The front card carries the board: a small three-by-three grid.
        using var grid = Paints.Stroke(ink, 4);
        canvas.Save();
        canvas.RotateDegrees(14, 0, 40);
        foreach (var at in new[] { -6f, 6f })
        {
            canvas.DrawLine(at, -20, at, 12, grid);
            canvas.DrawLine(-16, at - 4, 16, at - 4, grid);
        }
        canvas.Restore();
        canvas.Restore();
    }
}
