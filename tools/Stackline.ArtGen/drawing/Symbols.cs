/*
 * Draws each symbol as a few vector parts around the origin, leaving colour, outline and glow
 * largely to the SymbolPainter passed in. DrawAt places and scales the canvas, then Draw picks the
 * routine for the type; the routines can also be called directly on a canvas that is already set
 * up. Parts are painted back to front, so the order of the calls decides what covers what. The
 * path helpers return new native paths that the receiver must dispose, which is why the drawing
 * routines hold them in using declarations.
 */
using Models;
using SkiaSharp;

namespace Stackline.ArtGen.Drawing;

/// <summary>The game's symbols, each in a 100-unit box centred on the origin.</summary>
public static class Symbols
{
    /// <summary>
    /// Draws at the canvas's current transform, so one unit here is one canvas unit. A value
    /// without a case draws nothing and raises no error.
    /// </summary>
    public static void Draw(SymbolPainter p, TYPE type)
    {
        switch (type)
        {
            case TYPE.UNDO: Undo(p); break;
            case TYPE.BOMB: Bomb(p); break;
            case TYPE.ROCK: Rock(p); break;
            case TYPE.SCISSORS: Scissors(p); break;
            case TYPE.PAPER: Paper(p); break;
        }
    }

    /// <summary>Draws a symbol centred at (cx, cy) scaled so that its 100-unit box is <paramref name="size"/> pixels.</summary>
    public static void DrawAt(SymbolPainter p, TYPE type, float cx, float cy, float size)
    {
        p.Canvas.Save();
        // Moving before scaling keeps cx and cy in the caller's units. At size 50 the scale is
        // 0.5, so a symbol point (46, -22) lands at (cx + 23, cy - 11), and line widths halve too.
        p.Canvas.Translate(cx, cy);
        p.Canvas.Scale(size / 100f);
        Draw(p, type);
        p.Canvas.Restore();
    }

    /// <summary>A lumpy stone resting on a flat base, with cracks: blunt, heavy, nothing like the other two.</summary>
    public static void Rock(SymbolPainter p)
    {
        using var body = Polygon(
            (-46, 30), (-44, 4), (-32, -18), (-12, -32), (10, -34), (30, -22), (44, -2), (47, 30));
        using var rounded = Rounded(body, 12);
        var stone = Paints.Mix(p.Fill, new SKColor(0x9C, 0x9A, 0xA0), p.Glow ? 0.25f : 0.3f);
        p.Body(rounded, stone);
        // The cracks start on the unrounded polygon, two at its corners and two on the base line y
        // = 30, so moving the outline means moving them as well.
        using var cracks = new SKPath();
        cracks.MoveTo(-12, -32);
        cracks.LineTo(-6, -16);
        cracks.LineTo(-16, -4);
        cracks.MoveTo(30, -22);
        cracks.LineTo(18, -8);
        cracks.LineTo(24, 8);
        cracks.MoveTo(-30, 30);
        cracks.LineTo(-22, 18);
        cracks.MoveTo(8, 30);
        cracks.LineTo(4, 20);
        cracks.LineTo(12, 14);
        p.Line(cracks, 3.5f);
        using var shine = new SKPath();
        shine.MoveTo(-30, -6);
        shine.QuadTo(-26, -18, -14, -24);
        Light(p, shine, 5f);
    }

    /// <summary>Two crossed blades over two finger rings.</summary>
    public static void Scissors(SymbolPainter p)
    {
        // The blades' centre lines mirror each other and cross at x = 0, y of about -3.2, which
        // the pivot drawn last covers.
        using var left = Blade(new SKPoint(-13, 19), new SKPoint(25, -46), 13);
        using var right = Blade(new SKPoint(13, 19), new SKPoint(-25, -46), 13);
        p.Body(left);
        p.Body(right);
        using var rings = new SKPath();
        rings.AddCircle(-19, 31, 13);
        rings.AddCircle(19, 31, 13);
        p.Line(rings, 9f);
        // The same circles again, thinner: 3.5 of accent over 9 of ink leaves an ink rim of 2.75
        // on each side.
        using var inner = new SKPath();
        inner.AddCircle(-19, 31, 13);
        inner.AddCircle(19, 31, 13);
        p.AccentLine(inner, 3.5f);
        using var pivot = new SKPath();
        pivot.AddCircle(0, -4.5f, 4.5f);
        p.AccentBody(pivot);
    }

    /// <summary>A sheet with a folded corner and lines of writing, tilted a little.</summary>
    public static void Paper(SymbolPainter p)
    {
        p.Canvas.Save();
        p.Canvas.RotateDegrees(-7);
        using var sheet = Polygon((-30, -42), (14, -42), (32, -24), (32, 42), (-30, 42));
        using var rounded = Rounded(sheet, 4);
        p.Body(rounded);
        // The triangle shares the sheet's cut edge from (14, -42) to (32, -24), and its third
        // point is that corner folded inwards.
        using var fold = Polygon((14, -42), (14, -24), (32, -24));
        using var foldRounded = Rounded(fold, 3);
        p.AccentBody(foldRounded);
        using var lines = new SKPath();
        foreach (var (y, right) in new[] { (-18f, 20f), (-4f, 22f), (10f, 22f), (24f, 8f) })
        {
            lines.MoveTo(-19, y);
            lines.LineTo(right, y);
        }
        p.Line(lines, 4f);
        p.Canvas.Restore();
    }

    /// <summary>A round bomb with a cap, a curling fuse and a spark.</summary>
    public static void Bomb(SymbolPainter p)
    {
        // The fuse goes first so that the cap hides its lower end; its upper end (30, -46) is the
        // centre of the spark.
        using var fuse = new SKPath();
        fuse.MoveTo(18, -20);
        fuse.CubicTo(24, -34, 34, -38, 30, -46);
        p.Line(fuse, 5f);
        using var cap = Polygon((8, -30), (24, -20), (16, -8), (0, -18));
        p.Body(cap);
        using var ball = new SKPath();
        ball.AddCircle(-5, 10, 31);
        // Without glow the ball is filled with ink, the same colour as its outline.
        p.Body(ball, p.Glow ? p.Fill : p.Ink);
        using var shine = new SKPath();
        shine.AddArc(new SKRect(-25, -10, 15, 30), 195, 60);
        Light(p, shine, 5f);
        using var spark = Star(30, -46, 12, 5, 8);
        p.AccentBody(spark);
    }

    /// <summary>A thick arrow turning back on itself, pointing left.</summary>
    public static void Undo(SymbolPainter p)
    {
        using var arrow = new SKPath();
        arrow.MoveTo(-22, -16);
        arrow.LineTo(8, -16);
        // The arc begins at the top of a circle of radius 24 around (8, 8), where the line ended,
        // and runs clockwise to (8, 32).
        arrow.ArcTo(new SKRect(-16, -16, 32, 32), 270, 180, false);
        arrow.LineTo(-22, 32);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // Turns the 16-wide stroke into a closed shape. Only then can it be merged with the head,
        // so that Body outlines one silhouette with no seam between them.
        using var thick = outline.GetFillPath(arrow);
        using var head = Polygon((-46, -16), (-20, -38), (-20, 6));
        using var headRounded = Rounded(head, 4);
        using var whole = thick.Op(headRounded, SKPathOp.Union);
        p.Body(whole);
    }

    /// <summary>A question mark, for a pick that is made but not shown.</summary>
    public static void Question(SymbolPainter p)
    {
        using var hook = new SKPath();
        hook.AddArc(new SKRect(-20, -42, 20, -2), 180, 250);
        hook.LineTo(0, 12);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 15, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var thick = outline.GetFillPath(hook);
        using var dot = new SKPath();
        dot.AddCircle(0, 34, 9);
        // The hook's round end reaches y = 19.5 and the dot starts at 25, so an outline wider than
        // 5.5 would close the gap.
        p.Body(thick);
        p.Body(dot);
    }

    /// <summary>A check mark.</summary>
    public static SKPath Check()
    {
        var path = new SKPath();
        path.MoveTo(-34, 2);
        path.LineTo(-10, 26);
        path.LineTo(36, -24);
        return path;
    }

    /// <summary>A crown for the winner banners.</summary>
    public static SKPath Crown()
    {
        using var crown = Polygon((-42, 26), (-46, -22), (-22, 0), (0, -34), (22, 0), (46, -22), (42, 26));
        return Rounded(crown, 4);
    }

    // A highlight that must stay light whatever the body colour.
    private static void Light(SymbolPainter p, SKPath path, float width)
    {
        // Bypasses the painter's Line, which would use ink and add a halo when glowing.
        using var paint = Paints.Stroke(p.Glow ? p.Ink : new SKColor(0xFF, 0xFF, 0xFF, 0xD0), width);
        p.Canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Needs at least one point; an empty list fails on the first index.
    /// </summary>
    public static SKPath Polygon(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++)
        {
            path.LineTo(points[i].X, points[i].Y);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Alternates outer and inner corners, starting straight up. The bomb's spark has 8 points, so
    /// 16 corners 22.5 degrees apart, the first at (30, -58).
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (Math.PI * i / points) - (Math.PI / 2);
            var x = cx + (float)(Math.Cos(a) * r);
            var y = cy + (float)(Math.Sin(a) * r);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// The corner effect only takes shape when the paint produces its fill path, so the result is a
    /// separate path and the source can be disposed.
    /// </summary>
    private static SKPath Rounded(SKPath path, float radius)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = SKPathEffect.CreateCorner(radius) };
        return paint.GetFillPath(path);
    }

    // A blade tapering from its ring end to a sharp tip, slightly bellied on one side.
    private static SKPath Blade(SKPoint root, SKPoint tip, float width)
    {
        var dx = tip.X - root.X;
        var dy = tip.Y - root.Y;
        var len = MathF.Sqrt((dx * dx) + (dy * dy));
        // Half the width, at right angles to the blade. Root and tip must differ, or the zero
        // length makes the coordinates NaN.
        var nx = -dy / len * width / 2;
        var ny = dx / len * width / 2;
        var path = new SKPath();
        path.MoveTo(root.X + nx, root.Y + ny);
        // The control point sits 1.6 half-widths out, which keeps this side 0.25 + 0.5 * 1.6 =
        // 1.05 half-widths from the centre line midway along the curve. The other side is
        // straight.
        path.QuadTo(root.X + (dx * 0.55f) + (nx * 1.6f), root.Y + (dy * 0.55f) + (ny * 1.6f), tip.X, tip.Y);
        path.LineTo(root.X - nx, root.Y - ny);
        path.Close();
        return path;
    }
}
