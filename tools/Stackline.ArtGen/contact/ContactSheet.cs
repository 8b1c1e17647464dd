/*
 * Lays the generated pictures out in a ten-column grid and returns the sheet as PNG bytes. Render
 * sizes the canvas from the picture count and gives each picture a cell; DrawCell decodes the
 * file, fits it to the thumbnail area and writes its name and pixel size below. The files must
 * already be on disk under the root, because only their relative paths are passed in.
 */
using SkiaSharp;
using Stackline.ArtGen.Drawing;
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Contact;

/// <summary>One labelled thumbnail per generated picture, on a checkerboard so transparency shows.</summary>
public static class ContactSheet
{
    private const int Columns = 10;
    private const int CellWidth = 210;
    private const int CellHeight = 250;
    private const int Thumb = 184;

    public static byte[] Render(string root, IReadOnlyList<string> pictures)
    {
        // Rounds up so a partly filled last row gets its space: 23 pictures need 3 rows.
        var rows = (pictures.Count + Columns - 1) / Columns;
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans Mono") ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 11);
        return PngWriter.Render(Columns * CellWidth, rows * CellHeight, canvas =>
        {
            canvas.Clear(new SKColor(0x30, 0x30, 0x38));
            for (var i = 0; i < pictures.Count; i++)
            {
                // Picture 23 falls in column 3, row 2, so its cell starts at x 630, y 500. The row
                // uses integer division.
                var x = i % Columns * CellWidth;
                var y = i / Columns * CellHeight;
                DrawCell(canvas, font, Path.Combine(root, pictures[i]), pictures[i], x, y);
            }
        }, opaque: true);
    }

    private static void DrawCell(SKCanvas canvas, SKFont font, string file, string label, float x, float y)
    {
        using var bitmap = SKBitmap.Decode(file);
        // The tighter side sets the scale, which keeps the proportions: 1080x1920 becomes about
        // 104x184. Pictures smaller than the thumbnail are enlarged.
        var scale = Math.Min(Thumb / (float)bitmap.Width, Thumb / (float)bitmap.Height);
        var w = bitmap.Width * scale;
        var h = bitmap.Height * scale;
        // Centres the picture in the cell's width and in the thumbnail square, which starts 8
        // pixels below the cell's top.
        var dest = SKRect.Create(x + ((CellWidth - w) / 2), y + 8 + ((Thumb - h) / 2), w, h);
        Checker(canvas, dest);
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var text = Paints.Fill(new SKColor(0xE8, 0xE8, 0xF0));
        var name = label.StartsWith("Sprites/", StringComparison.Ordinal) ? label["Sprites/".Length..] : label;
        // A null extension removes the dot as well, leaving just the path and name.
        name = Path.ChangeExtension(name, null);
        canvas.DrawText(name, x + (CellWidth / 2f), y + Thumb + 26, SKTextAlign.Center, font, text);
        canvas.DrawText($"{bitmap.Width}x{bitmap.Height}", x + (CellWidth / 2f), y + Thumb + 42, SKTextAlign.Center, font, text);
    }

    private static void Checker(SKCanvas canvas, SKRect area)
    {
        using var light = Paints.Fill(new SKColor(0x9A, 0x9A, 0xA4));
        using var dark = Paints.Fill(new SKColor(0x70, 0x70, 0x7A));
        canvas.Save();
        // The last squares of a row or column can reach past the area, so the clip trims them to
        // the picture's edge.
        canvas.ClipRect(area);
        const float Step = 12;
        for (var yy = area.Top; yy < area.Bottom; yy += Step)
        {
            for (var xx = area.Left; xx < area.Right; xx += Step)
            {
                // Column plus row, counted from the area's own corner, alternates the shades and
                // starts each thumbnail with a light square.
                var even = ((int)((xx - area.Left) / Step) + (int)((yy - area.Top) / Step)) % 2 == 0;
                canvas.DrawRect(xx, yy, Step, Step, even ? light : dark);
            }
        }
        canvas.Restore();
    }
}
