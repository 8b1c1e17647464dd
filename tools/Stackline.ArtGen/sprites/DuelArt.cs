/*
 * Renders the start duel's pictures and hands them to the sink under Sprites/Duel. Write registers
 * ten icons (two sides times five names), one blank button and three pick symbols, giving the sink
 * a drawing callback for each. Icon chooses its drawing by name, while PickButton and PickIcon
 * share one canvas size. The side shapes come from CardArt.ColourMark, so the duel uses the same
 * circle and diamond as the cards.
 */
using Models;
using SkiaSharp;
using Stackline.ArtGen.Drawing;
using Stackline.ArtGen.Output;

namespace Stackline.ArtGen.Sprites;

/// <summary>The start duel's icons for each side and its three pick buttons.</summary>
public static class DuelArt
{
    public const int IconSize = 256;
    public const int ButtonSize = 280;

    /// <summary>Icon names in the order of the panel's icon arrays.</summary>
    public static readonly string[] IconNames = ["Rock", "Scissors", "Paper", "Hidden", "None"];

    private static readonly SKColor Ink = new(0x1E, 0x1E, 0x28);

    public static void Write(AssetSink sink)
    {
        foreach (var blue in new[] { true, false })
        {
            var side = blue ? "Blue" : "Orange";
            foreach (var name in IconNames)
            {
                // Locals of this pass, so the callback draws the right icon whenever the sink runs
                // it.
                var b = blue;
                var n = name;
                sink.Picture($"Sprites/Duel/{side}{name}.png", IconSize, IconSize, c => Icon(c, b, n), density: Density.DuelIcon);
            }
        }
        sink.Picture("Sprites/Duel/PickButton.png", ButtonSize, ButtonSize, PickButton, density: Density.PickButton);
        foreach (var (name, type) in new[] { ("Rock", TYPE.ROCK), ("Scissors", TYPE.SCISSORS), ("Paper", TYPE.PAPER) })
        {
            var t = type;
            sink.Picture($"Sprites/Duel/Pick{name}.png", ButtonSize, ButtonSize, c => PickIcon(c, t), density: Density.PickIcon);
        }
    }

    private static void Icon(SKCanvas canvas, bool blue, string name)
    {
        var c = IconSize / 2f;
        canvas.Save();
        canvas.Translate(c, c);
        using var shape = CardArt.ColourMark(blue, 100);
        var color = blue ? Emblem.Blue : Emblem.Orange;
        // Leaves before the symbol is drawn, so this branch needs its own Restore.
        if (name == "None")
        {
            using var fill = Paints.Fill(color.WithAlpha(0x40));
            canvas.DrawPath(shape, fill);
            using var dash = Paints.Stroke(color, 10);
            dash.PathEffect = SKPathEffect.CreateDash([26, 18], 0);
            canvas.DrawPath(shape, dash);
            canvas.Restore();
            return;
        }
        using (var fill = Paints.Fill(color))
        {
            canvas.DrawPath(shape, fill);
        }
        using (var edge = Paints.Stroke(Ink, 10))
        {
            canvas.DrawPath(shape, edge);
        }
        var painter = new SymbolPainter(canvas, SKColors.White, Ink, blue ? new SKColor(0x24, 0x57, 0xAD) : new SKColor(0xC9, 0x6B, 0x12), 6);
        // Scaled after the mark is drawn, so only the symbol grows.
        canvas.Scale(1.25f);
        switch (name)
        {
            case "Rock": Symbols.Rock(painter); break;
            case "Scissors": Symbols.Scissors(painter); break;
            case "Paper": Symbols.Paper(painter); break;
            // Hidden lands here, and so would a name added to IconNames without its own case.
            default: Symbols.Question(painter); break;
        }
        canvas.Restore();
    }

    // White and light grey only, so that the panel's white and grey tints read as they should.
    private static void PickButton(SKCanvas canvas)
    {
        var rect = new SKRect(10, 10, ButtonSize - 10, ButtonSize - 10);
        using (var shadow = Paints.Fill(new SKColor(0, 0, 0, 0x50)))
        {
            // The shadow fills y 20 to 270 and the face 10 to 260, which leaves a 10 unit strip of
            // shadow showing below the face.
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top + 10, rect.Right, rect.Bottom), 56, 56, shadow);
        }
        using (var fill = Paints.Vertical(SKColors.White, new SKColor(0xDD, 0xDD, 0xE4), rect.Top, rect.Bottom - 10))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - 10), 56, 56, fill);
        }
        using var edge = Paints.Stroke(new SKColor(0xB8, 0xB8, 0xC4), 6);
        // Inset by half the stroke width, so the 6 wide line ends flush with the face's outline at
        // 10 and 270 across.
        canvas.DrawRoundRect(new SKRect(rect.Left + 3, rect.Top + 3, rect.Right - 3, rect.Bottom - 13), 54, 54, edge);
    }

    private static void PickIcon(SKCanvas canvas, TYPE type)
    {
        var painter = new SymbolPainter(canvas, SKColors.White, Ink, new SKColor(0x90, 0x90, 0x9C), 6);
        // Raised 6 units to y = 134, since the button's face is centred on 135 rather than on the
        // picture's 140.
        Symbols.DrawAt(painter, type, ButtonSize / 2f, (ButtonSize / 2f) - 6, 200);
    }
}
