/*
 * Draws the emblem on the left and then the word beside it, letter by letter. Draw works out one
 * scale for the whole word, places each letter with its own transform and moves x on by the
 * letter's width; DrawLetter paints the layers of a single letter.
 */
using SkiaSharp;
using Stackline.ArtGen.Drawing;

namespace Stackline.ArtGen.Sprites;

/// <summary>The Stackline title mark: the stacked-cards emblem and the word, STACK in blue, LINE in orange.</summary>
public static class TitleArt
{
    public const int Width = 1600;
    public const int Height = 440;

    private const float Pen = 22;
    private const float Gap = 16;

    public static void Draw(SKCanvas canvas)
    {
        var ink = new SKColor(0x1E, 0x1E, 0x28);
        Emblem.Draw(canvas, 200, Height / 2f, 330, new SKColor(0xF6, 0xEE, 0xE0), ink);

        const string Word = "STACKLINE";
        var scale = 2.3f;
        var x = 390f;
        var top = (Height - (StrokeLetters.Height * scale)) / 2f;
        var width = StrokeLetters.Measure(Word, Pen, Gap);
        // The word has 1600 - 390 - 30 = 1180 units to fit into. A measured width of 590 would
        // bring the scale down to 2, while anything up to about 513 keeps 2.3.
        scale = Math.Min(scale, (Width - x - 30) / width);
        for (var i = 0; i < Word.Length; i++)
        {
            var (path, w) = StrokeLetters.Letter(Word[i]);
            // The path is disposed here, once its letter is drawn.
            using (path)
            {
                canvas.Save();
                // The stroke spreads half a pen to each side of the path, so the shift makes the
                // letter's left side start at x.
                canvas.Translate(x + (Pen / 2 * scale), top);
                canvas.Scale(scale);
                var color = i < 5 ? Emblem.Blue : Emblem.Orange;
                DrawLetter(canvas, path, color, ink);
                canvas.Restore();
            }
            // The outlines reach 6 units beyond each letter, so of the 16-unit gap 4 remain
            // between neighbours.
            x += (w + Pen + Gap) * scale;
        }
    }

    private static void DrawLetter(SKCanvas canvas, SKPath path, SKColor color, SKColor ink)
    {
        canvas.Save();
        // The canvas is already scaled, so this offset grows with the letter.
        canvas.Translate(4, 6);
        using (var shadow = Paints.Stroke(new SKColor(0, 0, 0, 0x60), Pen + 12))
        {
            canvas.DrawPath(path, shadow);
        }
        canvas.Restore();
        using (var outline = Paints.Stroke(ink, Pen + 12))
        {
            canvas.DrawPath(path, outline);
        }
        using (var body = Paints.Stroke(color, Pen))
        {
            canvas.DrawPath(path, body);
        }
        canvas.Save();
        canvas.Translate(-2.5f, -3);
        // The highlight is about 6 units wide and shifted by less than 4, so it stays within the
        // 22-unit body.
        using var shine = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x70), Pen * 0.28f);
        canvas.DrawPath(path, shine);
        canvas.Restore();
    }
}
