namespace Stackline.Game.Ui;

/// <summary>
/// How large an icon button's face is drawn within its rectangle. In landscape the orientation manager's
/// sizes (250-300 units) fill a quarter of the window's height, so there the faces are drawn at 60 %.
/// </summary>
public static class IconFaceScale
{
    public const float Landscape = 0.6f;

    public static float For(LayoutFrame f) => f.Portrait ? 1f : Landscape;

    /// <summary>
    /// The side of the main panel's corner faces: the narrowest of their rectangles (the help button's portrait
    /// width, the settings button's landscape size at <see cref="Landscape"/>), so every face lies inside its touch area.
    /// </summary>
    public static float CornerSide(LayoutFrame f) => f.Portrait ? 142f : 270f * Landscape;
}
