namespace Stackline.Engine;

/// <summary>Something drawn in its object's rectangle; the only kind of element that takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Shorthand for the colour's alpha (what fades drive).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the element takes pointer hits.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint a button or toggle puts on its target graphic for its hover, press and disabled looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    internal Color DrawColor(float groupAlpha) =>
        new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A * groupAlpha);

    /// <summary>Submits the element's draw commands; the rectangle is in screen pixels, y down.</summary>
    protected internal abstract void Draw(IRenderer renderer, RectF screenRect, float scale, float groupAlpha);
}
