using SkiaSharp;

namespace Stackline.ArtGen.Drawing;

/// <summary>
/// Our own stroke lettering for the title: each letter is a centre line in a box 100 units high,
/// drawn with a thick round pen, so the title needs no font.
/// </summary>
public static class StrokeLetters
{
    public const float Height = 100;

    /// <summary>The centre line of a letter and how wide its box is.</summary>
    public static (SKPath Path, float Width) Letter(char c)
    {
        var p = new SKPath();
        switch (c)
        {
            case 'S':
                p.MoveTo(54, 16);
                p.CubicTo(40, 0, 4, 2, 6, 27);
                p.CubicTo(8, 50, 54, 46, 56, 72);
                p.CubicTo(58, 98, 16, 102, 2, 82);
                return (p, 58);
            case 'T':
                Lines(p, (0, 0), (60, 0));
                Lines(p, (30, 0), (30, 100));
                return (p, 60);
            case 'A':
                Lines(p, (0, 100), (31, 0), (62, 100));
                Lines(p, (13, 62), (49, 62));
                return (p, 62);
            case 'C':
                p.AddArc(new SKRect(0, 0, 66, 100), -42, -276);
                return (p, 62);
            case 'K':
                Lines(p, (0, 0), (0, 100));
                Lines(p, (54, 0), (4, 56));
                Lines(p, (20, 40), (58, 100));
                return (p, 58);
            case 'L':
                Lines(p, (0, 0), (0, 100), (50, 100));
                return (p, 50);
            case 'I':
                Lines(p, (0, 0), (0, 100));
                return (p, 0);
            case 'N':
                Lines(p, (0, 100), (0, 0), (56, 100), (56, 0));
                return (p, 56);
            case 'E':
                Lines(p, (50, 0), (0, 0), (0, 100), (50, 100));
                Lines(p, (0, 50), (40, 50));
                return (p, 50);
            default:
                throw new ArgumentException($"No stroke letter for '{c}'.", nameof(c));
        }
    }

    /// <summary>The width of a word at the given pen width and gap, in letter units.</summary>
    public static float Measure(string word, float pen, float gap) =>
        word.Sum(c => Letter(c).Width + pen) + (gap * (word.Length - 1));

    private static void Lines(SKPath p, params (float X, float Y)[] points)
    {
        p.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
        {
            p.LineTo(x, y);
        }
    }
}
