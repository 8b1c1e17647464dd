using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>Screen positions of rectangles: the point of a rectangle's pivot, in screen pixels with y up.</summary>
public static class ScreenPoints
{
    public static Vector2 PivotOf(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * rect.Pivot.X), r.Y + (r.Height * rect.Pivot.Y));
    }

    /// <summary>Moves a rectangle so that its pivot lands on a screen point (its parent's scale taken into account).</summary>
    public static void MoveTo(RectTransform rect, Vector2 screenPoint)
    {
        var current = PivotOf(rect);
        var parentScale = rect.Owner.Parent?.Rect.ScreenScale ?? Vector2.One;
        if (parentScale.X == 0f || parentScale.Y == 0f)
        {
            return;
        }

        rect.AnchoredPosition += (screenPoint - current) / parentScale;
    }

    /// <summary>Moves a rectangle so that its pivot lands on the centre of <paramref name="target"/>.</summary>
    public static void CentreOver(RectTransform rect, RectTransform target) => MoveTo(rect, target.ScreenRect.Center);
}
