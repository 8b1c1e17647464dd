using System.Numerics;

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

    /// <summary>
    /// Draws a piece of a picture inside the object's <paramref name="screenRect"/>, turned by the rectangle's
    /// <see cref="RectTransform.RotationDegrees"/> about its pivot. Every piece of one element turns about the same
    /// point, so sliced, filled or fitted pictures turn as one.
    /// </summary>
    protected void DrawTexture(IRenderer renderer, in RectF screenRect, Texture texture, RectF source, RectF destination, Color tint)
    {
        var turn = Owner.Rect.RotationDegrees;
        if (turn == 0f)
        {
            renderer.DrawTexture(texture, source, destination, tint);
            return;
        }

        renderer.DrawTexture(texture, source, destination, tint, TurnOrigin(screenRect, destination), turn);
    }

    /// <summary>A plain rectangle inside the object's rectangle, turned as <see cref="DrawTexture"/> turns pictures.</summary>
    protected void DrawRectangle(IRenderer renderer, in RectF screenRect, RectF destination, Color color)
    {
        var turn = Owner.Rect.RotationDegrees;
        if (turn == 0f)
        {
            renderer.DrawRectangle(destination, color);
            return;
        }

        renderer.DrawRectangle(destination, color, TurnOrigin(screenRect, destination), turn);
    }

    // The pivot is measured from the bottom (layout is y up); the renderer's origin from the destination's top-left.
    private Vector2 TurnOrigin(in RectF screenRect, in RectF destination)
    {
        var pivot = Owner.Rect.Pivot;
        return new Vector2(
            screenRect.X + (screenRect.Width * pivot.X) - destination.X,
            screenRect.Y + (screenRect.Height * (1f - pivot.Y)) - destination.Y);
    }
}
