/*
 * Draws card pictures onto a SkiaSharp canvas in design units, from (0, 0) to (440, 600). Face
 * stacks its layers from the back: frame, coloured panel, clipped pattern, panel edge, large
 * symbol, then two badges. The Glow look swaps the panel and shade colours and adds a blurred
 * halo. ColourMark, ColourPattern and Face also serve the duel, banner and preview drawings, so a
 * change to them shows there too. Nothing is kept between calls; transforms and clips sit between
 * Save and Restore so that later layers start from the caller's canvas state.
 */
using Models;
using SkiaSharp;
using Stackline.ArtGen.Drawing;

namespace Stackline.ArtGen.Sprites;

/// <summary>Card faces, the empty cell, the card back and the empty hand slot.</summary>
public static class CardArt
{
    public const int Width = 440;
    public const int Height = 600;

    /// <summary>
    /// The 6 unit margin leaves room for the outer half of the 6 wide frame stroke, which reaches 3
    /// units past this rectangle.
    /// </summary>
    private static readonly SKRect Outer = new(6, 6, Width - 6, Height - 6);

    public static void Face(SKCanvas canvas, SkinStyle skin, TYPE type, bool blue)
    {
        var glow = skin.Look == SymbolLook.Glow;
        using var frame = RoundRect(Outer, skin.CornerRadius);
        using (var fill = Paints.Fill(skin.Frame))
        {
            canvas.DrawPath(frame, fill);
        }
        using (var edge = Paints.Stroke(skin.Ink, 6))
        {
            canvas.DrawPath(frame, edge);
        }

        var inner = Inset(Outer, 24);
        // The inner radius is smaller so the two outlines look parallel. The floor of 8 keeps the
        // panel rounded when CornerRadius is below 24: 20 would give 4, so 8 is used.
        using var panel = RoundRect(inner, Math.Max(8, skin.CornerRadius - 16));
        using (var fill = Paints.Fill(glow ? skin.Shade(blue) : skin.Panel(blue)))
        {
            canvas.DrawPath(panel, fill);
        }
        // The pattern runs past the panel's edges, so it is clipped to the rounded shape. The clip
        // is lifted before the halo and edge, whose outer halves lie outside the panel and would
        // otherwise be cut off.
        canvas.Save();
        canvas.ClipPath(panel, antialias: true);
        ColourPattern(canvas, inner, blue, glow ? skin.Panel(blue).WithAlpha(0x28) : skin.Shade(blue));
        canvas.Restore();
        using (var edge = Paints.Stroke(glow ? skin.Panel(blue) : skin.Ink, glow ? 5 : 4))
        {
            if (glow)
            {
                using var halo = Paints.Stroke(skin.Panel(blue).WithAlpha(0x80), 14);
                halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
                canvas.DrawPath(panel, halo);
            }
            canvas.DrawPath(panel, edge);
        }

        var painter = SymbolPainterFor(canvas, skin, blue, outline: 5);
        Symbols.DrawAt(painter, type, Width / 2f, (Height / 2f) + 14, 290);

        Badge(canvas, skin, type, blue, 84, 92, 0);
        // Mirrors the first badge through the card's centre: (84, 92) becomes (356, 508), turned
        // 180 degrees so it reads upright from the other end.
        Badge(canvas, skin, type, blue, Width - 84, Height - 92, 180);
    }

    public static SymbolPainter SymbolPainterFor(SKCanvas canvas, SkinStyle skin, bool blue, float outline)
    {
        return skin.Look == SymbolLook.Glow
            ? new SymbolPainter(canvas, skin.SymbolFill, skin.Panel(blue), skin.Panel(blue), outline, glow: true)
            : new SymbolPainter(canvas, skin.SymbolFill, skin.Ink, skin.Shade(blue), outline);
    }

    /// <summary>
    /// The corner badge: a circle for BLUE, a diamond for ORANGE, with the type's small symbol, so
    /// colour and type read without colour vision and on a card half hidden under another.
    /// </summary>
    public static void Badge(SKCanvas canvas, SkinStyle skin, TYPE type, bool blue, float cx, float cy, float rotation)
    {
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(rotation);
        using var shape = ColourMark(blue, 50);
        var glow = skin.Look == SymbolLook.Glow;
        using (var fill = Paints.Fill(skin.Frame))
        {
            canvas.DrawPath(shape, fill);
        }
        using (var edge = Paints.Stroke(glow ? skin.Panel(blue) : skin.Ink, 5))
        {
            canvas.DrawPath(shape, edge);
        }
        var painter = glow
            ? new SymbolPainter(canvas, skin.Frame, skin.Panel(blue), skin.Panel(blue), 7, glow: false)
            : new SymbolPainter(canvas, skin.Panel(blue), skin.Ink, skin.Frame, 7);
        // The diamond gets the smaller symbol because it has less room: the largest upright square
        // inside it is 61 wide, against about 71 in the circle.
        Symbols.DrawAt(painter, type, 0, 0, blue ? 60 : 52);
        canvas.Restore();
    }

    /// <summary>The colour cue shape: a circle for BLUE, a diamond for ORANGE.</summary>
    public static SKPath ColourMark(bool blue, float radius)
    {
        // Centred on (0, 0), so callers translate the canvas first; the path is theirs to dispose.
        var path = new SKPath();
        if (blue)
        {
            path.AddCircle(0, 0, radius);
        }
        else
        {
            // The longer reach evens out the areas: at radius 50 the half diagonal is 61 and the
            // diamond covers 7442 square units, near the circle's 7854.
            var r = radius * 1.22f;
            path.MoveTo(0, -r);
            path.LineTo(r, 0);
            path.LineTo(0, r);
            path.LineTo(-r, 0);
            path.Close();
        }
        return path;
    }

    /// <summary>Stripes behind BLUE faces, dots behind ORANGE faces.</summary>
    public static void ColourPattern(SKCanvas canvas, SKRect area, bool blue, SKColor color)
    {
        using var paint = Paints.Fill(color);
        if (blue)
        {
            canvas.Save();
            canvas.RotateDegrees(-30, area.MidX, area.MidY);
            // Reaching this far from the centre leaves no bare corners on a tilted card pattern:
            // the 380 x 540 panel has a half diagonal of about 330, well inside 540. Stripes are
            // 18 thick with 26 between them.
            var reach = area.Height;
            for (var y = area.MidY - reach; y < area.MidY + reach; y += 44)
            {
                canvas.DrawRect(area.MidX - reach, y, reach * 2, 18, paint);
            }
            canvas.Restore();
            return;
        }
        var row = 0;
        for (var y = area.Top + 10; y < area.Bottom + 20; y += 36, row++)
        {
            // Odd rows shift by half the 36 unit spacing, which staggers the dots. The loops
            // overrun the right and bottom edges, so callers must clip.
            var offset = row % 2 == 0 ? 0 : 18;
            for (var x = area.Left + 8 + offset; x < area.Right + 20; x += 36)
            {
                canvas.DrawCircle(x, y, 7, paint);
            }
        }
    }

    public static void EmptyCell(SKCanvas canvas, SkinStyle skin)
    {
        var glow = skin.Look == SymbolLook.Glow;
        var line = glow ? skin.MotifColor.WithAlpha(0xC0) : skin.Frame.WithAlpha(0x90);
        using var shape = RoundRect(Inset(Outer, 10), skin.CornerRadius);
        using (var fill = Paints.Fill(glow ? skin.MotifColor.WithAlpha(0x18) : skin.Frame.WithAlpha(0x22)))
        {
            canvas.DrawPath(shape, fill);
        }
        using var dash = Paints.Stroke(line, 8);
        dash.PathEffect = SKPathEffect.CreateDash([34, 22], 0);
        canvas.DrawPath(shape, dash);
        // A second paint, because the dash effect on the first would break up the plus sign.
        using var mark = Paints.Stroke(line, 8);
        canvas.DrawLine((Width / 2f) - 30, Height / 2f, (Width / 2f) + 30, Height / 2f, mark);
        canvas.DrawLine(Width / 2f, (Height / 2f) - 30, Width / 2f, (Height / 2f) + 30, mark);
    }

    /// <summary>The shared card back: a dark face with a lattice and the game's stacked-cards mark.</summary>
    public static void Back(SKCanvas canvas)
    {
        var cream = new SKColor(0xF6, 0xEE, 0xE0);
        var ink = new SKColor(0x22, 0x22, 0x2C);
        using var frame = RoundRect(Outer, 40);
        using (var fill = Paints.Fill(cream))
        {
            canvas.DrawPath(frame, fill);
        }
        using (var edge = Paints.Stroke(ink, 6))
        {
            canvas.DrawPath(frame, edge);
        }
        var inner = Inset(Outer, 24);
        using var panel = RoundRect(inner, 24);
        using (var fill = Paints.Vertical(new SKColor(0x3A, 0x2E, 0x6E), new SKColor(0x1E, 0x18, 0x40), inner.Top, inner.Bottom))
        {
            canvas.DrawPath(panel, fill);
        }
        canvas.Save();
        canvas.ClipPath(panel, antialias: true);
        using (var lattice = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x26), 4))
        {
            // Starts one card height to the left because a falling line moves 600 across on its
            // way down: the one from x = -600 only reaches x = 0 at the bottom edge.
            for (var d = -Height; d < Width + Height; d += 48)
            {
                canvas.DrawLine(d, 0, d + Height, Height, lattice);
                canvas.DrawLine(d, Height, d + Height, 0, lattice);
            }
        }
        canvas.Restore();
        using (var edge = Paints.Stroke(ink, 4))
        {
            canvas.DrawPath(panel, edge);
        }
        Emblem.Draw(canvas, Width / 2f, Height / 2f, 220, cream, ink);
    }

    public static void EmptySlot(SKCanvas canvas)
    {
        using var shape = RoundRect(Inset(Outer, 10), 40);
        using (var fill = Paints.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x1E)))
        {
            canvas.DrawPath(shape, fill);
        }
        using var dash = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x80), 8);
        dash.PathEffect = SKPathEffect.CreateDash([30, 24], 0);
        canvas.DrawPath(shape, dash);
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKRect Inset(SKRect rect, float by) => new(rect.Left + by, rect.Top + by, rect.Right - by, rect.Bottom - by);
}
