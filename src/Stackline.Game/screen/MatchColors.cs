using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The players' colours on screen, so the turn can be read at a glance.</summary>
public static class MatchColors
{
    public static readonly Color Blue = Color.FromRgb(0x2F7DE1);
    public static readonly Color Orange = Color.FromRgb(0xF08A24);
    /// <summary>Behind the board when a skin's background picture is missing.</summary>
    public static readonly Color Backdrop = Color.FromRgb(0x1B2130);

    public static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.94f);

    /// <summary>The banner during the duel: gold with dark ink (grey on black looked like a disabled control).</summary>
    public static readonly Color DuelBanner = Color.FromRgb(0xFFC94D);
    public static readonly Color Button = Color.FromRgb(0x3A6EA5);

    /// <summary>Dark text for light fills (the orange banner).</summary>
    public static readonly Color Ink = Color.FromRgb(0x12161F);

    /// <summary>Behind the last move and what a bomb or undo did: dark on every skin, so white text reads on it.</summary>
    public static readonly Color StatusPlate = new(0.06f, 0.07f, 0.1f, 0.82f);

    public static Color Of(COLOR color) => color == COLOR.BLUE ? Blue : Orange;

    /// <summary>The turn banner's fill: the blue a shade deeper than the cards' so white text reads on it.</summary>
    public static Color BannerOf(COLOR color) => color == COLOR.BLUE ? Color.FromRgb(0x2A6FD0) : Orange;
}
