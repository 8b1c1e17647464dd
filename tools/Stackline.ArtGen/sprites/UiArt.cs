/*
 * Renders the menu and end-screen pictures and records how the stretchable ones may be cut. After
 * the title, Write sends buttons, panels and bars through Stretchable, which stores the picture
 * and adds its insets to one NineSlices object; once those are in, the object is written as JSON.
 * Fixed-size pictures follow, then one preview per skin. The drawing methods use coordinates
 * fitted to the sizes given in Write, so a size and its drawing have to change together. Banner
 * and SkinPreview reuse CardArt, so changes to the card marks, pattern or faces show up here.
 */
using Models;
using SkiaSharp;
using Stackline.ArtGen.Drawing;
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Sprites;

/// <summary>Menu and end-screen pictures: buttons, panels, check box, slider, statistics bars, banners, skin previews, debug panels.</summary>
public static class UiArt
{
    private static readonly SKColor Ink = new(0x1E, 0x1E, 0x28);
    private static readonly SKColor Cream = new(0xF6, 0xEE, 0xE0);

    public static void Write(AssetSink sink, IReadOnlyList<SkinStyle> skins)
    {
        var slices = new NineSlices();
        sink.Picture("Sprites/UI/Title.png", TitleArt.Width, TitleArt.Height, TitleArt.Draw, density: Density.Title);

        // The four button states share one size and one set of insets, so a change of state alters
        // only the colours and how far the face is lifted.
        Stretchable(sink, slices, "ButtonNormal", 240, 128, new Insets(48, 40, 48, 48),
            c => Button(c, new SKColor(0x3E, 0x86, 0xF0), new SKColor(0x2A, 0x62, 0xC4), lift: 10));
        Stretchable(sink, slices, "ButtonHover", 240, 128, new Insets(48, 40, 48, 48),
            c => Button(c, new SKColor(0x62, 0xA0, 0xFF), new SKColor(0x3A, 0x76, 0xDA), lift: 10));
        Stretchable(sink, slices, "ButtonPressed", 240, 128, new Insets(48, 40, 48, 48),
            c => Button(c, new SKColor(0x2A, 0x62, 0xC4), new SKColor(0x22, 0x50, 0xA4), lift: 2));
        Stretchable(sink, slices, "ButtonDisabled", 240, 128, new Insets(48, 40, 48, 48),
            c => Button(c, new SKColor(0x9A, 0x9A, 0xA6), new SKColor(0x7A, 0x7A, 0x86), lift: 4));
        // The insets have to clear the rounded corners: these start at 8 and have radius 48, so
        // they end at 56, inside the 72 that is kept from stretching.
        Stretchable(sink, slices, "Panel", 256, 256, new Insets(72, 72, 72, 72),
            c => Panel(c, Cream, Ink, 48));
        Stretchable(sink, slices, "PanelDark", 256, 256, new Insets(72, 72, 72, 72),
            c => Panel(c, new SKColor(0x1C, 0x18, 0x34, 0xE8), new SKColor(0xFF, 0xFF, 0xFF, 0x60), 48));
        Stretchable(sink, slices, "UndoPanel", 256, 256, new Insets(72, 72, 72, 72),
            c => Panel(c, new SKColor(0x10, 0x10, 0x1C, 0xD8), Emblem.Orange, 48));
        // The width and height given to Bar repeat the picture's own; they must match, or the
        // bar's far end would be cut off or fall short.
        Stretchable(sink, slices, "SliderTrack", 128, 40, new Insets(20, 18, 20, 18),
            c => Bar(c, 128, 40, new SKColor(0x2A, 0x2A, 0x36), new SKColor(0x14, 0x14, 0x1C)));
        Stretchable(sink, slices, "SliderFill", 128, 40, new Insets(20, 18, 20, 18),
            c => Bar(c, 128, 40, new SKColor(0x62, 0xA0, 0xFF), new SKColor(0x2A, 0x62, 0xC4)));
        Stretchable(sink, slices, "StatBarBack", 128, 56, new Insets(28, 26, 28, 26),
            c => Bar(c, 128, 56, new SKColor(0xE0, 0xD8, 0xCA), new SKColor(0xB8, 0xAE, 0x9E)));
        Stretchable(sink, slices, "StatBarWins", 128, 56, new Insets(28, 26, 28, 26),
            c => Bar(c, 128, 56, new SKColor(0x4C, 0xD1, 0x7A), new SKColor(0x2E, 0x9A, 0x54)));
        Stretchable(sink, slices, "StatBarMatches", 128, 56, new Insets(28, 26, 28, 26),
            c => Bar(c, 128, 56, Emblem.Orange, new SKColor(0xC9, 0x6B, 0x12)));
        Stretchable(sink, slices, "DebugPanel", 64, 64, new Insets(8, 8, 8, 8),
            c => Flat(c, 64, 64, new SKColor(0x2B, 0x2B, 0x2F), new SKColor(0x55, 0x55, 0x5C)));
        Stretchable(sink, slices, "DebugButton", 64, 48, new Insets(8, 8, 8, 8),
            c => Flat(c, 64, 48, new SKColor(0x48, 0x48, 0x50), new SKColor(0x80, 0x80, 0x8A)));
        Stretchable(sink, slices, "DebugInput", 64, 48, new Insets(8, 8, 8, 8),
            c => Flat(c, 64, 48, new SKColor(0xF4, 0xF4, 0xF6), new SKColor(0x80, 0x80, 0x8A)));
        // Written only after the last Stretchable call; a stretchable picture added below this
        // line would be missing from the JSON.
        sink.Text(NineSlices.FilePath, slices.ToJson());

        sink.Picture("Sprites/UI/SliderHandle.png", 96, 96, SliderHandle, density: Density.SliderHandle);
        sink.Picture("Sprites/UI/CheckBox.png", 96, 96, CheckBox, density: Density.CheckBox);
        // Same size and density as the box, so the mark lines up when laid over it.
        sink.Picture("Sprites/UI/CheckMark.png", 96, 96, CheckMark, density: Density.CheckBox);
        sink.Picture("Sprites/UI/BannerBlue.png", 1200, 420, c => Banner(c, blue: true), density: Density.Banner);
        sink.Picture("Sprites/UI/BannerOrange.png", 1200, 420, c => Banner(c, blue: false), density: Density.Banner);
        sink.Picture("Sprites/UI/SelectedMark.png", 128, 128, SelectedMark, density: Density.SelectedMark);
        foreach (var skin in skins)
        {
            var s = skin;
            sink.Picture($"Sprites/UI/SkinPreview/{skin.Name}.png", 640, 520, c => SkinPreview(c, s), density: Density.SkinPreview);
        }
    }

    /// <summary>
    /// Keeps a picture and its slice entry together under one name. Both get the same density,
    /// because the insets are given in design units while the stored picture is twice that size.
    /// </summary>
    private static void Stretchable(AssetSink sink, NineSlices slices, string name, int w, int h, Insets insets, Action<SKCanvas> draw)
    {
        sink.Picture($"Sprites/UI/{name}.png", w, h, draw, density: Density.Stretchable);
        slices.Add(name, insets, Density.Stretchable);
    }

    // A pill with a darker base underneath, so it looks raised; pressed sits lower on its base.
    private static void Button(SKCanvas canvas, SKColor face, SKColor side, float lift)
    {
        var baseRect = new SKRect(6, 16, 234, 122);
        using (var shadow = Paints.Fill(side))
        {
            canvas.DrawRoundRect(baseRect, 40, 40, shadow);
        }
        // Lift moves the face without resizing it: it is 104 high at any lift. At 10 it spans y 8
        // to 112 and leaves 10 units of base below; at 2 it spans 16 to 120 and leaves 2.
        var top = new SKRect(6, 16 - lift + 2, 234, 122 - lift);
        using (var fill = Paints.Vertical(Paints.Mix(face, SKColors.White, 0.15f), face, top.Top, top.Bottom))
        {
            canvas.DrawRoundRect(top, 40, 40, fill);
        }
        using (var edge = Paints.Stroke(Ink, 5))
        {
            canvas.DrawRoundRect(baseRect, 40, 40, edge);
            canvas.DrawRoundRect(top, 40, 40, edge);
        }
        using var shine = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x60), 5);
        canvas.DrawLine(top.Left + 40, top.Top + 14, top.Right - 40, top.Top + 14, shine);
    }

    private static void Panel(SKCanvas canvas, SKColor fill, SKColor edge, float radius)
    {
        var rect = new SKRect(8, 8, 248, 248);
        using (var body = Paints.Fill(fill))
        {
            canvas.DrawRoundRect(rect, radius, radius, body);
        }
        using var line = Paints.Stroke(edge, 6);
        canvas.DrawRoundRect(rect, radius, radius, line);
    }

    private static void Bar(SKCanvas canvas, int w, int h, SKColor fill, SKColor edge)
    {
        var rect = new SKRect(3, 3, w - 3, h - 3);
        // Half the height makes the ends full half circles. They end at 3 + r, which is 20 for the
        // 40 high bars and 28 for the 56 high ones, the larger insets given for them in Write.
        var r = rect.Height / 2;
        using (var body = Paints.Vertical(Paints.Mix(fill, SKColors.White, 0.18f), fill, rect.Top, rect.Bottom))
        {
            canvas.DrawRoundRect(rect, r, r, body);
        }
        using var line = Paints.Stroke(edge, 4);
        canvas.DrawRoundRect(rect, r, r, line);
    }

    private static void Flat(SKCanvas canvas, int w, int h, SKColor fill, SKColor edge)
    {
        // One unit in, so the 2 wide line just reaches the picture's edge without being cut.
        var rect = new SKRect(1, 1, w - 1, h - 1);
        using (var body = Paints.Fill(fill))
        {
            canvas.DrawRoundRect(rect, 4, 4, body);
        }
        using var line = Paints.Stroke(edge, 2);
        canvas.DrawRoundRect(rect, 4, 4, line);
    }

    private static void SliderHandle(SKCanvas canvas)
    {
        using (var shadow = Paints.Fill(new SKColor(0, 0, 0, 0x50)))
        {
            // Sits 4 lower than the handle, so a crescent shows beneath it; its lowest point is 92
            // of the 96 available.
            canvas.DrawCircle(48, 52, 40, shadow);
        }
        using (var fill = Paints.Vertical(SKColors.White, new SKColor(0xD8, 0xD8, 0xE2), 8, 88))
        {
            canvas.DrawCircle(48, 48, 40, fill);
        }
        using var edge = Paints.Stroke(Ink, 5);
        canvas.DrawCircle(48, 48, 40, edge);
        using var grip = Paints.Stroke(new SKColor(0x9A, 0x9A, 0xA6), 5);
        for (var x = 36; x <= 60; x += 12)
        {
            canvas.DrawLine(x, 34, x, 62, grip);
        }
    }

    private static void CheckBox(SKCanvas canvas)
    {
        var rect = new SKRect(8, 8, 88, 88);
        using (var fill = Paints.Fill(SKColors.White))
        {
            canvas.DrawRoundRect(rect, 18, 18, fill);
        }
        using var edge = Paints.Stroke(Ink, 6);
        canvas.DrawRoundRect(rect, 18, 18, edge);
    }

    private static void CheckMark(SKCanvas canvas)
    {
        canvas.Translate(48, 48);
        canvas.Scale(0.95f);
        using var check = Symbols.Check();
        // The wide dark stroke goes first; the 12 wide green one over it leaves 5 units of outline
        // on each side, 4.75 after the 0.95 scale.
        using (var outline = Paints.Stroke(Ink, 22))
        {
            canvas.DrawPath(check, outline);
        }
        using var body = Paints.Stroke(new SKColor(0x4C, 0xD1, 0x7A), 12);
        canvas.DrawPath(check, body);
    }

    // The "in use" mark of a skin entry: a green disc with a check.
    private static void SelectedMark(SKCanvas canvas)
    {
        using (var fill = Paints.Fill(new SKColor(0x4C, 0xD1, 0x7A)))
        {
            canvas.DrawCircle(64, 64, 56, fill);
        }
        using (var edge = Paints.Stroke(Ink, 6))
        {
            canvas.DrawCircle(64, 64, 56, edge);
        }
        canvas.Translate(64, 66);
        canvas.Scale(0.9f);
        using var check = Symbols.Check();
        using var line = Paints.Stroke(SKColors.White, 14);
        canvas.DrawPath(check, line);
    }

    /// <summary>A ribbon with a crown and the colour's shape mark; the winner text is laid over it in the game's language.</summary>
    private static void Banner(SKCanvas canvas, bool blue)
    {
        var color = blue ? Emblem.Blue : Emblem.Orange;
        var dark = Paints.Mix(color, SKColors.Black, 0.35f);
        foreach (var side in new[] { -1, 1 })
        {
            var x0 = 600 + (side * 470);
            // The sign of side mirrors the tail: on the right it runs from x = 1070 to 1180 with
            // its notch at 1140, on the left from 130 to 20 with the notch at 60. The ribbon is
            // drawn later and reaches 110 and 1090, so it covers the tails' inner 20 units.
            using var tail = Symbols.Polygon((x0, 190), (x0 + (side * 110), 190), (x0 + (side * 70), 260), (x0 + (side * 110), 330), (x0, 330));
            using var fill = Paints.Fill(dark);
            canvas.DrawPath(tail, fill);
            using var edge = Paints.Stroke(Ink, 6);
            canvas.DrawPath(tail, edge);
        }
        var ribbon = new SKRect(110, 160, 1090, 310);
        using (var fill = Paints.Vertical(Paints.Mix(color, SKColors.White, 0.2f), color, ribbon.Top, ribbon.Bottom))
        {
            canvas.DrawRoundRect(ribbon, 18, 18, fill);
        }
        using (var pattern = Paints.Fill(Paints.Mix(color, SKColors.White, 0.12f)))
        {
            canvas.Save();
            canvas.ClipRect(ribbon);
            // ColourPattern draws past its area, so the clip keeps it on the ribbon. It also makes
            // its own paint, so only the colour of this one is used.
            CardArt.ColourPattern(canvas, ribbon, blue, pattern.Color);
            canvas.Restore();
        }
        using (var edge = Paints.Stroke(Ink, 6))
        {
            canvas.DrawRoundRect(ribbon, 18, 18, edge);
        }
        {
            canvas.Save();
            canvas.Translate(600, 92);
            // The scale applies to stroke widths as well: the crown's 5 wide edge becomes 9.5.
            canvas.Scale(1.9f);
            using var crown = Symbols.Crown();
            using var goldFill = Paints.Fill(new SKColor(0xFF, 0xD2, 0x3F));
            canvas.DrawPath(crown, goldFill);
            using var edge = Paints.Stroke(Ink, 5);
            canvas.DrawPath(crown, edge);
            canvas.Restore();
        }
        foreach (var x in new[] { 200f, 1000f })
        {
            canvas.Save();
            canvas.Translate(x, 235);
            using var mark = CardArt.ColourMark(blue, 42);
            using var fill = Paints.Fill(Cream);
            canvas.DrawPath(mark, fill);
            using var edge = Paints.Stroke(Ink, 6);
            canvas.DrawPath(mark, edge);
            canvas.Restore();
        }
    }

    // The skin's background with three of its faces fanned over it.
    private static void SkinPreview(SKCanvas canvas, SkinStyle skin)
    {
        var frame = new SKRect(6, 6, 634, 514);
        using var clip = new SKPath();
        clip.AddRoundRect(frame, 36, 36);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        canvas.Save();
        // Fits the portrait background to the preview's width. At 1080 x 1920 the factor is about
        // 0.59 and the picture about 1138 high, so the clip cuts off the part below the frame. The
        // inner Save keeps this scale away from the cards.
        canvas.Scale(640f / BackgroundArt.Width);
        BackgroundArt.Draw(canvas, skin, BackgroundArt.Width, BackgroundArt.Height);
        canvas.Restore();
        // Later cards lie over earlier ones: each is 264 wide at 0.6 scale but only 140 from the
        // next, so PAPER ends up on top.
        var cards = new[] { (TYPE.ROCK, true, -16f, 180f), (TYPE.SCISSORS, false, 0f, 320f), (TYPE.PAPER, true, 16f, 460f) };
        foreach (var (type, blue, angle, x) in cards)
        {
            canvas.Save();
            canvas.Translate(x, 275);
            canvas.RotateDegrees(angle);
            canvas.Scale(0.6f);
            // Transforms act on the card in reverse order: its centre (220, 300) moves to the
            // origin, then it is shrunk, turned and placed at (x, 275), so it turns around its own
            // middle.
            canvas.Translate(-CardArt.Width / 2f, -CardArt.Height / 2f);
            CardArt.Face(canvas, skin, type, blue);
            canvas.Restore();
        }
        canvas.Restore();
        // Drawn once the clip is lifted, as the clip would cut away the outer half of the line.
        using var edge = Paints.Stroke(Ink, 8);
        canvas.DrawRoundRect(frame, 36, 36, edge);
    }
}
