namespace Stackline.Engine;

/// <summary>How readable one colour is on another: relative luminance and the contrast ratio of the two (1 to 21).</summary>
public static class Contrast
{
    /// <summary>Text needs at least this ratio against what is behind it to be read comfortably.</summary>
    public const float Readable = 4.5f;

    public static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    public static float Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A colour with alpha laid over an opaque one.</summary>
    public static Color Over(Color top, Color under) => Color.Lerp(under, top, top.A) with { A = 1f };

    /// <summary>Of two inks, the one that reads better on <paramref name="background"/>.</summary>
    public static Color InkOn(Color background, Color light, Color dark) =>
        Ratio(light, background) >= Ratio(dark, background) ? light : dark;

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
