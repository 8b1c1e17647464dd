/*
 * Holds the looks of the card skins as plain data. A SkinStyle carries the colours, the corner
 * radius and the choices of symbol look and background motif, and its two methods pick the colour
 * for a side. Skins.All lists the finished styles, and the sheet, background and preview code
 * takes each skin's name from here to build file paths.
 */
using SkiaSharp;

namespace Stackline.ArtGen.Sprites;

/// <summary>
/// Selects how symbols are drawn; it goes with SymbolFill, which is light in the Solid skins and
/// dark in the Glow one.
/// </summary>
public enum SymbolLook
{
    /// <summary>Solid light shapes with a dark outline.</summary>
    Solid,
    /// <summary>Dark shapes outlined by a bright glowing line.</summary>
    Glow,
}

/// <summary>
/// The pattern laid over the background gradient in MotifColor.
/// </summary>
public enum BackgroundMotif
{
    Lattice,
    Grid,
    Bubbles,
}

/// <summary>Everything that makes one card skin look like itself; the drawing code is shared.</summary>
public sealed record SkinStyle(
    string Name,
    SKColor Frame,
    SKColor Ink,
    SKColor Blue,
    SKColor BlueShade,
    SKColor Orange,
    SKColor OrangeShade,
    SKColor SymbolFill,
    SymbolLook Look,
    float CornerRadius,
    SKColor BackgroundTop,
    SKColor BackgroundBottom,
    SKColor MotifColor,
    BackgroundMotif Motif)
{
    /// <summary>
    /// Gives the side's main colour; false means orange, as there are just two sides.
    /// </summary>
    public SKColor Panel(bool blue) => blue ? Blue : Orange;

    /// <summary>
    /// Goes with Panel for the same side. In Classic and Candy it is a slightly darker tone, in
    /// Neon a nearly black one.
    /// </summary>
    public SKColor Shade(bool blue) => blue ? BlueShade : OrangeShade;
}

/// <summary>The skins in the order of the stored skin number (0, 1, 2 ...).</summary>
public static class Skins
{
    /// <summary>
    /// The position is the skin number, so a new skin belongs at the end; inserting or reordering
    /// would make stored numbers point to other skins. Names must differ, because they become
    /// folder and file names. Colours given with three values are opaque, while each MotifColor has
    /// a fourth, its alpha, to keep the pattern faint.
    /// </summary>
    public static readonly IReadOnlyList<SkinStyle> All =
    [
        new("Classic",
            Frame: new SKColor(0xF6, 0xEE, 0xE0), Ink: new SKColor(0x2A, 0x2A, 0x33),
            Blue: new SKColor(0x2F, 0x6F, 0xD6), BlueShade: new SKColor(0x24, 0x57, 0xAD),
            Orange: new SKColor(0xF0, 0x8A, 0x24), OrangeShade: new SKColor(0xC9, 0x6B, 0x12),
            SymbolFill: new SKColor(0xFF, 0xFB, 0xF2), Look: SymbolLook.Solid, CornerRadius: 40,
            BackgroundTop: new SKColor(0x23, 0x6B, 0x50), BackgroundBottom: new SKColor(0x0E, 0x36, 0x28),
            MotifColor: new SKColor(0xFF, 0xFF, 0xFF, 0x12), Motif: BackgroundMotif.Lattice),
        new("Neon",
            Frame: new SKColor(0x12, 0x12, 0x1E), Ink: new SKColor(0x05, 0x05, 0x0C),
            Blue: new SKColor(0x3C, 0xD8, 0xFF), BlueShade: new SKColor(0x10, 0x2A, 0x44),
            Orange: new SKColor(0xFF, 0x9A, 0x2E), OrangeShade: new SKColor(0x40, 0x22, 0x0C),
            SymbolFill: new SKColor(0x1A, 0x1A, 0x2A), Look: SymbolLook.Glow, CornerRadius: 28,
            BackgroundTop: new SKColor(0x1A, 0x10, 0x33), BackgroundBottom: new SKColor(0x05, 0x05, 0x10),
            MotifColor: new SKColor(0x7A, 0x5C, 0xFF, 0x30), Motif: BackgroundMotif.Grid),
        new("Candy",
            Frame: new SKColor(0xFF, 0xFF, 0xFF), Ink: new SKColor(0x4A, 0x3B, 0x5C),
            Blue: new SKColor(0x7D, 0xB8, 0xFF), BlueShade: new SKColor(0x5C, 0x98, 0xE6),
            Orange: new SKColor(0xFF, 0xAE, 0x6E), OrangeShade: new SKColor(0xEE, 0x8E, 0x4A),
            SymbolFill: new SKColor(0xFF, 0xFF, 0xFF), Look: SymbolLook.Solid, CornerRadius: 64,
            BackgroundTop: new SKColor(0xF3, 0xD9, 0xFF), BackgroundBottom: new SKColor(0xC9, 0xB6, 0xF2),
            MotifColor: new SKColor(0xFF, 0xFF, 0xFF, 0x50), Motif: BackgroundMotif.Bubbles),
    ];
}
