using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// The rectangle of a screen object in its parent's units, y pointing up (0 is the parent's bottom edge).
/// Anchors are fractions of the parent's rectangle; the pivot is a fraction of this rectangle.
/// <see cref="LocalPosition"/> (x, y) is the pivot's offset from the anchors' reference point, the point the
/// pivot would sit on with a zero offset; it is the same value as <see cref="AnchoredPosition"/>; z is ignored.
/// Size = (anchorMax - anchorMin) x parent size + <see cref="SizeDelta"/>. Scale applies around the pivot and
/// to the children.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(ScreenObject owner)
    {
        Owner = owner;
    }

    public ScreenObject Owner { get; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// Turns the object's own pictures about its pivot, in degrees, counter-clockwise on screen when positive.
    /// Only the drawing turns: the rectangle, the children's layout and pointer hits stay axis-aligned (a turned
    /// rectangle would no longer be a <see cref="RectF"/>), and text is drawn unturned.
    /// </summary>
    public float RotationDegrees { get; set; }

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    /// <summary>The rectangle's size in its own units (what <see cref="SizeDelta"/> and the anchors give).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentSize();
            return ((AnchorMax - AnchorMin) * parent) + SizeDelta;
        }
    }

    /// <summary>Sets the size; with stretched anchors the difference goes to <see cref="SizeDelta"/>.</summary>
    public void SetSize(float width, float height)
    {
        var parent = ParentSize();
        SizeDelta = new Vector2(width, height) - ((AnchorMax - AnchorMin) * parent);
    }

    /// <summary>Anchors at one point of the parent (fractions), pivot the same point, offset and size given.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset by a margin on each side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>The rectangle on screen, in pixels with y up from the bottom edge, after every scale.</summary>
    public RectF ScreenRect
    {
        get
        {
            Resolve(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Screen pixels per local unit (the product of the scales above and the canvas's scale factor).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Resolve(out _, out var scale);
            return scale;
        }
    }

    /// <summary>Computes this rectangle on screen from its parent's.</summary>
    internal void ResolveFrom(in RectF parentRect, Vector2 parentScale, Vector2 parentSize, out RectF rect, out Vector2 scale)
    {
        var anchorMinPoint = AnchorMin * parentSize;
        var anchorMaxPoint = AnchorMax * parentSize;
        var size = (anchorMaxPoint - anchorMinPoint) + SizeDelta;
        var pivotLocal = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot) + AnchoredPosition;
        var pivotScreen = new Vector2(parentRect.X, parentRect.Y) + (parentScale * pivotLocal);
        scale = parentScale * new Vector2(LocalScale.X, LocalScale.Y);
        var screenSize = scale * size;
        rect = new RectF(pivotScreen.X - (screenSize.X * Pivot.X), pivotScreen.Y - (screenSize.Y * Pivot.Y), screenSize.X, screenSize.Y);
    }

    internal void Resolve(out RectF rect, out Vector2 scale)
    {
        var parent = Owner.Parent;
        if (parent == null)
        {
            var root = Owner.Engine.RootFrame(Owner);
            ResolveFrom(root.Rect, root.Scale, root.Size, out rect, out scale);
            return;
        }

        parent.Rect.Resolve(out var parentRect, out var parentScale);
        ResolveFrom(parentRect, parentScale, parent.Rect.Size, out rect, out scale);
    }

    internal Vector2 SizeIn(Vector2 parentSize) => ((AnchorMax - AnchorMin) * parentSize) + SizeDelta;

    private Vector2 ParentSize()
    {
        var parent = Owner.Parent;
        return parent != null ? parent.Rect.Size : Owner.Engine.RootFrame(Owner).Size;
    }
}
