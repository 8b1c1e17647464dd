/*
 * Draws the pictures for board effects, some of them as numbered frames that form an animation.
 * Write names each picture and passes the sink a callback that draws it; frame loops give the
 * callback a time, a colour index or the number of the lit dot. The frames share no state, so
 * whatever must agree between them is worked out again from the same inputs, as the explosion does
 * with a fixed random seed. The pass-and-play cover is drawn once for each orientation from the
 * same method.
 */
using SkiaSharp;
using Stackline.ArtGen.Drawing;
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Sprites;

/// <summary>Board effects: explosion frames, bomb pulse, screen flash, winning line, confetti, thinking icon, pass-and-play cover.</summary>
public static class EffectArt
{
    public const int ExplosionFrames = 12;
    public const int ExplosionSize = 512;
    /// <summary>
    /// Thinking draws a fixed row of three dots, so this count has to match that row for each frame
    /// to light one.
    /// </summary>
    public const int ThinkingFrames = 3;

    // Long enough for the board's diagonal at twice its on-screen length.
    public const int WinLineWidth = 2048;

    public static readonly SKColor[] ConfettiColors =
    [
        new(0x2F, 0x6F, 0xD6), new(0xF0, 0x8A, 0x24), new(0xFF, 0xD2, 0x3F), new(0x4C, 0xD1, 0x7A),
        new(0xE8, 0x4A, 0x8A), new(0x8E, 0x6C, 0xF0), new(0x3C, 0xD8, 0xFF), new(0xFF, 0xFF, 0xFF),
    ];

    public static void Write(AssetSink sink)
    {
        for (var i = 0; i < ExplosionFrames; i++)
        {
            // Dividing by one less than the frame count makes the first frame exactly 0 and the
            // last exactly 1; frame 5 of 12 gets 5 / 11, about 0.45.
            var t = i / (float)(ExplosionFrames - 1);
            sink.Picture($"Sprites/Effects/Explosion/{i:00}.png", ExplosionSize, ExplosionSize, c => Explosion(c, t), density: Density.Explosion);
        }
        sink.Picture("Sprites/Effects/BombPulse.png", CardArt.Width, CardArt.Height, BombPulse, density: Density.Card);
        sink.Picture("Sprites/Effects/Flash.png", 64, 64, c => c.Clear(SKColors.White), opaque: true);
        sink.Picture("Sprites/Effects/WinLine.png", WinLineWidth, 120, WinLine);
        for (var i = 0; i < ConfettiColors.Length; i++)
        {
            // A for loop has one variable for all its rounds, so the callback captures a copy. If
            // it captured i and ran after the loop, it would index past the end of ConfettiColors.
            var n = i;
            sink.Picture($"Sprites/Effects/Confetti/{i:00}.png", 64, 64, c => Confetti(c, n), density: Density.Confetti);
        }
        for (var i = 0; i < ThinkingFrames; i++)
        {
            var lit = i;
            sink.Picture($"Sprites/Effects/Thinking/{i:00}.png", 256, 256, c => Thinking(c, lit), density: Density.Thinking);
        }
        sink.Picture("Sprites/Effects/PassAndPlayCover.png", BackgroundArt.Width, BackgroundArt.Height,
            c => PassAndPlayCover(c, BackgroundArt.Width, BackgroundArt.Height), opaque: true, density: Density.Screen);
        // Landscape swaps width and height and draws the cover anew, so the emblem stays upright
        // and round instead of being turned or stretched.
        sink.Picture("Sprites/Effects/Landscape/PassAndPlayCover.png", BackgroundArt.Height, BackgroundArt.Width,
            c => PassAndPlayCover(c, BackgroundArt.Height, BackgroundArt.Width), opaque: true, density: Density.Screen);
    }

    // t runs 0..1 over the explosion: a white core, a fireball that swells and cools to smoke,
    // a shock ring and flying sparks. Seeded per blob so every frame agrees with the others.
    private static void Explosion(SKCanvas canvas, float t)
    {
        var c = ExplosionSize / 2f;
        // The same seed gives each frame the same numbers in the same order. The count of
        // NextDouble calls before any given blob or spark must therefore not depend on t, or the
        // pieces would jump between frames.
        var random = new Random(1977);
        var fade = 1 - t;

        using (var ring = Paints.Stroke(new SKColor(0xFF, 0xF0, 0xC0, (byte)(230 * fade * fade)), 6 + (24 * fade)))
        {
            // The square root makes the ring shoot out and then slow down: its radius is 40 at t =
            // 0, 140 at t = 0.25 and 240 at t = 1, just inside the 256 from centre to edge. Its
            // alpha falls with the square of the fade and reaches zero in the last frame.
            canvas.DrawCircle(c, c, 40 + (200 * MathF.Sqrt(t)), ring);
        }

        for (var i = 0; i < 16; i++)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            var speed = 0.45 + (random.NextDouble() * 0.55);
            var radius = 26 + (random.NextDouble() * 34);
            var reach = 150 * speed * Math.Sqrt(t);
            var x = c + (float)(Math.Cos(angle) * reach);
            // Besides flying outwards, the blob drifts up by 40 t², which is hardly seen early on
            // and 40 units at the end, like rising smoke.
            var y = c + (float)(Math.Sin(angle) * reach) - (40 * t * t);
            // The size swells from 0.6 of the blob's radius to about 1.56 at t = 0.625, where the
            // sine reaches its peak, and then shrinks to 1.3 at t = 1.
            var size = (float)(radius * (0.6 + (1.4 * Math.Sin(Math.Min(1, t * 1.6) * Math.PI / 2))) * (1 - (0.35 * t)));
            // A random lead of up to 0.15 lets some blobs cool sooner than others. This is the
            // fourth random number of each round, and the sparks' numbers follow after all the
            // blobs.
            var color = FireColor(t + (float)(random.NextDouble() * 0.15));
            using var blob = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), size,
                    [color, color.WithAlpha((byte)(color.Alpha * 0.6f)), color.WithAlpha(0)], [0, 0.65f, 1], SKShaderTileMode.Clamp),
            };
            canvas.DrawCircle(x, y, size, blob);
        }

        // The white core fades out early: about 0.6 is left in frame 2 (t = 0.18), and nothing
        // beyond roughly t = 0.45.
        var core = Math.Max(0, 1 - (t * 2.2f));
        if (core > 0)
        {
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), 60 + (90 * t),
                    [new SKColor(0xFF, 0xFF, 0xFF, (byte)(255 * core)), new SKColor(0xFF, 0xE8, 0x80, 0)], SKShaderTileMode.Clamp),
            };
            canvas.DrawCircle(c, c, 60 + (90 * t), glow);
        }

        for (var i = 0; i < 14; i++)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            var speed = 0.6 + (random.NextDouble() * 0.4);
            var head = 40 + (200 * speed * Math.Sqrt(t));
            // The streak is 56 units long at the start and gets shorter as the fade runs out. At t
            // = 0 the head is at 40 and the tail at -16, on the far side of the centre.
            var tail = head - (50 * fade) - 6;
            // Of the twelve frames only the last is faint enough to stop here. Leaving the loop
            // early does not upset the shared random order, because nothing draws numbers after
            // the sparks.
            if (fade <= 0.05f)
            {
                break;
            }
            using var spark = Paints.Stroke(new SKColor(0xFF, 0xE0, 0x70, (byte)(255 * fade)), 7 * fade);
            canvas.DrawLine(
                c + (float)(Math.Cos(angle) * tail), c + (float)(Math.Sin(angle) * tail),
                c + (float)(Math.Cos(angle) * head), c + (float)(Math.Sin(angle) * head), spark);
        }
    }

    // Hot yellow, then orange and red, then grey smoke that thins away.
    private static SKColor FireColor(float t)
    {
        // The blobs pass t plus a random lead, which can exceed 1, so it is limited before it
        // picks a stop.
        t = Math.Clamp(t, 0, 1);
        SKColor[] stops = [new(0xFF, 0xF4, 0xB0, 0xFF), new(0xFF, 0xB0, 0x30, 0xFF), new(0xE0, 0x40, 0x20, 0xF0), new(0x50, 0x48, 0x48, 0xA0), new(0x40, 0x40, 0x40, 0x00)];
        var pos = t * (stops.Length - 1);
        // Five stops make four spans. For t = 0.4 the position is 1.6, so the colour lies 0.6 of
        // the way from stop 1 to stop 2. At t = 1 the position is 4, and the limit keeps i at 3 so
        // that stops[i + 1] still exists.
        var i = Math.Min(stops.Length - 2, (int)pos);
        return Paints.Mix(stops[i], stops[i + 1], pos - i);
    }

    // A red rim laid over a cell whose top card is a bomb; the game pulses its alpha.
    private static void BombPulse(SKCanvas canvas)
    {
        var rect = new SKRect(18, 18, CardArt.Width - 18, CardArt.Height - 18);
        using var glow = Paints.Stroke(new SKColor(0xFF, 0x30, 0x20, 0xB0), 28);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12);
        canvas.DrawRoundRect(rect, 40, 40, glow);
        using var rim = Paints.Stroke(new SKColor(0xFF, 0x50, 0x30), 10);
        canvas.DrawRoundRect(rect, 40, 40, rim);
        // The tint is mostly transparent, so the bomb card stays visible beneath it.
        using var tint = Paints.Fill(new SKColor(0xFF, 0x20, 0x10, 0x30));
        canvas.DrawRoundRect(rect, 40, 40, tint);
    }

    private static void WinLine(SKCanvas canvas)
    {
        // The 40-unit margin on all sides leaves room for the glow. The bar is 40 high and its
        // corner radius 20, so both ends are half circles.
        var rect = new SKRect(40, 40, WinLineWidth - 40, 80);
        using (var glow = Paints.Glow(new SKColor(0xFF, 0xE0, 0x60, 0xC0), 16))
        {
            canvas.DrawRoundRect(rect, 20, 20, glow);
        }
        using (var body = Paints.Vertical(new SKColor(0xFF, 0xF0, 0x90), new SKColor(0xF0, 0xA8, 0x20), rect.Top, rect.Bottom))
        {
            canvas.DrawRoundRect(rect, 20, 20, body);
        }
        using var core = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xD0), 8);
        // The highlight runs slightly above the middle and stops 24 units short of each end, clear
        // of the rounded part.
        canvas.DrawLine(rect.Left + 24, rect.MidY - 4, rect.Right - 24, rect.MidY - 4, core);
    }

    private static void Confetti(SKCanvas canvas, int n)
    {
        var color = ConfettiColors[n];
        using var fill = Paints.Fill(color);
        canvas.Translate(32, 32);
        // The index sets colour, angle and shape together: piece 5 is turned by 185 degrees and is
        // a circle, since 5 % 4 is 1. Eight colours give each of the four shapes twice. The
        // transform is not undone, so the method needs a canvas to itself.
        canvas.RotateDegrees(n * 37);
        switch (n % 4)
        {
            case 0: canvas.DrawRect(-18, -9, 36, 18, fill); break;
            case 1: canvas.DrawCircle(0, 0, 13, fill); break;
            case 2:
                using (var tri = Symbols.Polygon((0, -18), (16, 12), (-16, 12)))
                {
                    canvas.DrawPath(tri, fill);
                }
                break;
            default:
                using (var ribbon = Paints.Stroke(color, 8))
                {
                    using var wave = new SKPath();
                    wave.MoveTo(-22, 0);
                    wave.CubicTo(-10, -16, 0, 16, 10, 0);
                    wave.QuadTo(16, -8, 22, 0);
                    canvas.DrawPath(wave, ribbon);
                }
                break;
        }
        using var shine = Paints.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x50));
        canvas.DrawCircle(-4, -4, 4, shine);
    }

    // A thought bubble with three dots; frame i lights dot i, so the frames play as a wave.
    private static void Thinking(SKCanvas canvas, int lit)
    {
        var ink = new SKColor(0x1E, 0x1E, 0x28);
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(20, 40, 236, 180), 60, 60);
        using var tail = Symbols.Polygon((70, 170), (50, 226), (116, 176));
        // Bubble and tail are merged because the edge is stroked after the fill; as separate
        // shapes they would show an ink line across the place where they meet.
        using var whole = bubble.Op(tail, SKPathOp.Union);
        using (var fill = Paints.Fill(SKColors.White))
        {
            canvas.DrawPath(whole, fill);
        }
        using (var edge = Paints.Stroke(ink, 8))
        {
            canvas.DrawPath(whole, edge);
        }
        for (var i = 0; i < 3; i++)
        {
            using var dot = Paints.Fill(i == lit ? Emblem.Orange : new SKColor(0xB8, 0xB8, 0xC4));
            // The lit dot sits 8 units higher and is larger as well as orange. The dots stand at x
            // = 78, 128 and 178, centred in the bubble.
            canvas.DrawCircle(78 + (i * 50), i == lit ? 102 : 110, i == lit ? 20 : 16, dot);
        }
    }

    // Hides the hand while the device changes hands: dark, calm, with a pass-over mark.
    private static void PassAndPlayCover(SKCanvas canvas, int w, int h)
    {
        using (var fill = Paints.Vertical(new SKColor(0x24, 0x1E, 0x48), new SKColor(0x0C, 0x0A, 0x1C), 0, h))
        {
            canvas.DrawRect(0, 0, w, h, fill);
        }
        using (var lattice = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x10), 3))
        {
            // Each diagonal moves sideways by h on its way down, so the loop starts at -h;
            // starting at 0 would leave a corner on the left without lines.
            for (var d = -h; d < w + h; d += 120)
            {
                canvas.DrawLine(d, 0, d + h, h, lattice);
                canvas.DrawLine(d, h, d + h, 0, lattice);
            }
        }
        var cx = w / 2f;
        var cy = h * 0.42f;
        using var ring = Paints.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x30), 6);
        canvas.DrawCircle(cx, cy, 260, ring);
        DrawTurnArrow(canvas, cx, cy, 200, Emblem.Blue, 200);
        // The two arrows start 180 degrees apart and each sweeps 120, which leaves a 60-degree gap
        // after each arc for its head.
        DrawTurnArrow(canvas, cx, cy, 200, Emblem.Orange, 20);
        Emblem.Draw(canvas, cx, cy, 190, new SKColor(0xF6, 0xEE, 0xE0), new SKColor(0x1E, 0x1E, 0x28));
    }

    private static void DrawTurnArrow(SKCanvas canvas, float cx, float cy, float r, SKColor color, float start)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, 120);
        using var line = Paints.Stroke(color, 30);
        canvas.DrawPath(arc, line);
        // Skia measures angles in degrees, clockwise on screen from the right, while MathF needs
        // radians. For start = 20 the arc ends at 140 degrees, at the lower left, with the head
        // pointing up and to the left.
        var end = (start + 120) * MathF.PI / 180;
        var tip = new SKPoint(cx + (MathF.Cos(end) * r), cy + (MathF.Sin(end) * r));
        var tangent = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
        var normal = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        // The head's point lies 46 units ahead along the tangent, and its base reaches 40 to each
        // side of the 30-wide line.
        using var head = Symbols.Polygon(
            (tip.X + (tangent.X * 46), tip.Y + (tangent.Y * 46)),
            (tip.X + (normal.X * 40), tip.Y + (normal.Y * 40)),
            (tip.X - (normal.X * 40), tip.Y - (normal.Y * 40)));
        using var fill = Paints.Fill(color);
        canvas.DrawPath(head, fill);
    }
}
