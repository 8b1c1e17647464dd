/*
 * Draws the glyphs for the menus and settings. Write pairs each file name with a drawing method,
 * and Icon moves the origin to the middle of the picture before calling it, so the shapes here use
 * coordinates around (0, 0). Most methods only build a path and leave inking to Glyph, which gives
 * them the same rim; the skins icon comes from Emblem instead. Music and sound have an "off"
 * variant that ends with a red slash on top.
 */
using SkiaSharp;
using Stackline.ArtGen.Drawing;
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Sprites;

/// <summary>Small white glyphs with a dark rim for menu buttons and settings toggles.</summary>
public static class IconArt
{
    public const int Size = 128;

    private static readonly SKColor Ink = new(0x1E, 0x1E, 0x28);

    public static void Write(AssetSink sink)
    {
        Icon(sink, "IconPlay", Play);
        Icon(sink, "IconBack", Back);
        Icon(sink, "IconSettings", Settings);
        Icon(sink, "IconStats", Stats);
        Icon(sink, "IconMusic", c => Music(c, off: false));
        Icon(sink, "IconMusicOff", c => Music(c, off: true));
        Icon(sink, "IconSound", c => Sound(c, off: false));
        Icon(sink, "IconSoundOff", c => Sound(c, off: true));
        Icon(sink, "IconLanguage", Language);
        Icon(sink, "IconSkins", c => Emblem.Draw(c, 0, 4, 110, new SKColor(0xF6, 0xEE, 0xE0), Ink));
    }

    private static void Icon(AssetSink sink, string name, Action<SKCanvas> draw)
    {
        sink.Picture($"Sprites/UI/{name}.png", Size, Size, c =>
        {
            c.Translate(Size / 2f, Size / 2f);
            draw(c);
        }, density: Density.Icon);
    }

    // Every glyph: the shape stroked wide in ink, then filled white, so it reads on any button colour.
    private static void Glyph(SKCanvas canvas, SKPath path, bool filled = true, float line = 0)
    {
        // The rim is 12 wider than the line, so 6 units of ink show on each side. A filled shape
        // with no line likewise shows 6 units outside its outline, as the fill covers the inner
        // half.
        using (var rim = Paints.Stroke(Ink, line + 12))
        {
            canvas.DrawPath(path, rim);
        }
        // Open paths pass filled: false together with a line width, since Skia closes an open path
        // when filling it and would turn the back arrow's head into a solid triangle.
        if (filled)
        {
            using var fill = Paints.Fill(SKColors.White);
            canvas.DrawPath(path, fill);
        }
        if (line > 0)
        {
            using var stroke = Paints.Stroke(SKColors.White, line);
            canvas.DrawPath(path, stroke);
        }
    }

    private static void Play(SKCanvas canvas)
    {
        using var tri = Symbols.Polygon((-26, -38), (40, 0), (-26, 38));
        Glyph(canvas, tri);
    }

    private static void Back(SKCanvas canvas)
    {
        using var arrow = new SKPath();
        arrow.MoveTo(36, 0);
        arrow.LineTo(-30, 0);
        arrow.MoveTo(-6, -26);
        arrow.LineTo(-32, 0);
        arrow.LineTo(-6, 26);
        Glyph(canvas, arrow, filled: false, line: 14);
    }

    private static void Settings(SKCanvas canvas)
    {
        using var gear = new SKPath();
        gear.AddCircle(0, 0, 32);
        // Each tooth is made at the top and turned about the origin in steps of 45 degrees. It
        // reaches in to radius 24, inside the hub's 32, so no gap opens between them.
        for (var i = 0; i < 8; i++)
        {
            using var tooth = new SKPath();
            tooth.AddRoundRect(new SKRect(-9, -46, 9, -24), 4, 4);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45));
            using var joined = gear.Op(tooth, SKPathOp.Union);
            // Op returns a new path, and a using variable cannot be reassigned, so the gear is
            // emptied and refilled with the joined shape for the next round.
            gear.Rewind();
            gear.AddPath(joined);
        }
        using var hole = new SKPath();
        hole.AddCircle(0, 0, 13);
        // The hole is cut out last, leaving the middle unfilled, so the rim also inks its inside
        // edge.
        using var ring = gear.Op(hole, SKPathOp.Difference);
        Glyph(canvas, ring);
    }

    private static void Stats(SKCanvas canvas)
    {
        using var bars = new SKPath();
        // The bars share a baseline at 40 and stand 4 units apart. Their rims reach 6 units
        // outwards, so the gaps are filled with ink.
        bars.AddRoundRect(new SKRect(-40, 6, -16, 40), 5, 5);
        bars.AddRoundRect(new SKRect(-12, -16, 12, 40), 5, 5);
        bars.AddRoundRect(new SKRect(16, -38, 40, 40), 5, 5);
        Glyph(canvas, bars);
    }

    private static void Music(SKCanvas canvas, bool off)
    {
        using var note = new SKPath();
        note.AddOval(new SKRect(-38, 18, -10, 40));
        note.AddOval(new SKRect(10, 10, 38, 32));
        note.AddRect(new SKRect(-16, -34, -9, 28));
        note.AddRect(new SKRect(31, -42, 38, 20));
        using var beam = Symbols.Polygon((-16, -30), (38, -42), (38, -28), (-16, -16));
        using var whole = note.Op(beam, SKPathOp.Union);
        Glyph(canvas, whole);
        if (off)
        {
            // The slash comes after the glyph so that it crosses over the note.
            Slash(canvas);
        }
    }

    private static void Sound(SKCanvas canvas, bool off)
    {
        using var speaker = Symbols.Polygon((-40, -14), (-22, -14), (2, -36), (2, 36), (-22, 14), (-40, 14));
        Glyph(canvas, speaker);
        if (off)
        {
            // The muted speaker gets the slash in place of the sound waves, hence the early
            // return.
            Slash(canvas);
            return;
        }
        using var waves = new SKPath();
        // Starting at -50 and sweeping 100 degrees centres the arc on the right-hand side, facing
        // away from the speaker.
        waves.AddArc(new SKRect(-8, -22, 36, 22), -50, 100);
        waves.AddArc(new SKRect(-12, -40, 52, 40), -50, 100);
        Glyph(canvas, waves, filled: false, line: 8);
    }

    private static void Language(SKCanvas canvas)
    {
        using var globe = new SKPath();
        globe.AddCircle(0, 0, 40);
        globe.AddOval(new SKRect(-16, -40, 16, 40));
        globe.MoveTo(-40, 0);
        globe.LineTo(40, 0);
        // At a height of 20 the circle of radius 40 is about 34.6 wide on each side, so lines
        // ending at 34 just meet it.
        globe.MoveTo(-34, -20);
        globe.LineTo(34, -20);
        globe.MoveTo(-34, 20);
        globe.LineTo(34, 20);
        Glyph(canvas, globe, filled: false, line: 7);
    }

    private static void Slash(SKCanvas canvas)
    {
        using var slash = new SKPath();
        slash.MoveTo(-40, -40);
        slash.LineTo(40, 40);
        // The widths 22 and 10 leave 6 units of ink on each side, the same rim that Glyph gives.
        using var rim = Paints.Stroke(Ink, 22);
        canvas.DrawPath(slash, rim);
        using var red = Paints.Stroke(new SKColor(0xE8, 0x40, 0x40), 10);
        canvas.DrawPath(slash, red);
    }
}
