namespace Stackline.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A sprite (or, without one, a plain rectangle) in the object's rectangle, tinted by its colour and turned by the
/// rectangle's rotation about its pivot (a partial fill or a fitted picture turns about the same point).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>0..1: how much of the picture shows, from the left (horizontal) or the bottom (vertical).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Fill the whole rectangle keeping the sprite's proportions, cropping what overflows equally on both sides:
    /// for full-screen pictures. A sprite with a landscape twin shows the twin in a rectangle wider than tall.
    /// </summary>
    public bool Cover { get; set; }

    protected internal override void Draw(IRenderer renderer, RectF screenRect, float scale, float groupAlpha)
    {
        var rect = screenRect;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f || _fillAmount <= 0f)
        {
            return;
        }

        if (Sprite == null)
        {
            DrawRectangle(renderer, screenRect, Fill(rect), color);
            return;
        }

        var sprite = Sprite.ForShape(rect.Width, rect.Height);
        var source = sprite.Source;
        if (Cover && source.Height > 0 && rect.Height > 0 && rect.Width > 0)
        {
            source = Cropped(source, rect.Width / rect.Height);
        }
        else if (PreserveAspect && source.Height > 0 && rect.Height > 0)
        {
            var aspect = source.Width / source.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = rect with { X = rect.X + ((rect.Width - w) / 2f), Width = w };
            }
            else
            {
                var h = rect.Width / aspect;
                rect = rect with { Y = rect.Y + ((rect.Height - h) / 2f), Height = h };
            }
        }

        if (_fillAmount < 1f)
        {
            source = FillMethod == FillMethod.Horizontal
                ? source with { Width = source.Width * _fillAmount }
                : source with { Y = source.Y + (source.Height * (1f - _fillAmount)), Height = source.Height * _fillAmount };
        }

        DrawTexture(renderer, screenRect, sprite.Texture, source, Fill(rect), color);
    }

    // The middle part of the source with the rectangle's proportions.
    private static RectF Cropped(RectF source, float aspect)
    {
        if (source.Width / source.Height > aspect)
        {
            var w = source.Height * aspect;
            return source with { X = source.X + ((source.Width - w) / 2f), Width = w };
        }

        var h = source.Width / aspect;
        return source with { Y = source.Y + ((source.Height - h) / 2f), Height = h };
    }

    // Screen rectangles are y down, so a vertical fill keeps the bottom part.
    private RectF Fill(RectF rect) =>
        _fillAmount >= 1f ? rect
        : FillMethod == FillMethod.Horizontal ? rect with { Width = rect.Width * _fillAmount }
        : rect with { Y = rect.Y + (rect.Height * (1f - _fillAmount)), Height = rect.Height * _fillAmount };
}
