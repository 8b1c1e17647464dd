using System.Numerics;

namespace Stackline.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scale so the reference resolution fits the screen, blending width and height matches.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// Scale so the reference resolution, turned to the window's orientation (a landscape window lays it on its
    /// side), fits inside the window: the canvas is at least the reference in both directions, so a screen laid out
    /// for the reference fits any window shape, the spare room going to the longer side.
    /// </summary>
    FitReference,
}

/// <summary>
/// The root of a screen's layout, filling the window. Its children are laid out in canvas units; the scale
/// factor turns canvas units into pixels. Canvases with a higher sorting order draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, between blends them (on a log scale).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScaleFactor { get; set; } = 1f;

    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor => ComputeScale(Engine.Screen.Width, Engine.Screen.Height);

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return ConstantScaleFactor;
        }

        if (ScaleMode == CanvasScaleMode.FitReference)
        {
            var portrait = screenHeight > screenWidth;
            var reference = portrait == (ReferenceResolution.Y >= ReferenceResolution.X)
                ? ReferenceResolution
                : new Vector2(ReferenceResolution.Y, ReferenceResolution.X);
            return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        }

        var logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * MatchWidthOrHeight));
    }

    /// <summary>Converts a screen position (pixels, y up) to canvas units from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected override void Awake()
    {
        if (Owner.Parent == null)
        {
            Rect.Stretch();
        }
    }
}
