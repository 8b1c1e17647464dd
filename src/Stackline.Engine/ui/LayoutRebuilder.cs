namespace Stackline.Engine;

/// <summary>A component that arranges rectangles (a row or column of children) when a layout rebuild runs.</summary>
public interface ILayoutController
{
    void RebuildLayout();
}

/// <summary>Runs the layout controllers on a rectangle and below it, children first so parents see final sizes.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        foreach (var child in rect.Owner.ChildList)
        {
            if (child.ActiveInHierarchy)
            {
                ForceRebuildLayoutImmediate(child.Rect);
            }
        }

        foreach (var c in rect.Owner.ComponentList)
        {
            if (c is ILayoutController controller && c.IsActiveAndEnabled)
            {
                controller.RebuildLayout();
            }
        }
    }
}

/// <summary>Lays its active children out in a column (top to bottom) or a row (left to right) with spacing.</summary>
public sealed class StackLayout : Component, ILayoutController
{
    public bool Vertical { get; set; } = true;

    public float Spacing { get; set; } = 20f;

    public int RebuildCount { get; private set; }

    public void RebuildLayout()
    {
        RebuildCount++;
        var offset = 0f;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            var r = child.Rect;
            var childSize = r.Size;
            if (Vertical)
            {
                r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
                r.Pivot = new System.Numerics.Vector2(0.5f, 1f);
                r.AnchoredPosition = new System.Numerics.Vector2(0, -offset);
                offset += childSize.Y + Spacing;
            }
            else
            {
                r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0f, 0.5f);
                r.Pivot = new System.Numerics.Vector2(0f, 0.5f);
                r.AnchoredPosition = new System.Numerics.Vector2(offset, 0);
                offset += childSize.X + Spacing;
            }

            r.SizeDelta = childSize;
        }

    }

    protected override void OnEnable() => RebuildLayout();
}
