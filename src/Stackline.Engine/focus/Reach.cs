namespace Stackline.Engine;

/// <summary>Whether the pointer could reach an object now: on screen, and not covered by a panel drawn over it.</summary>
public static class Reach
{
    /// <summary>
    /// The centre of the object's rectangle lies in the window and a press there would land on the object or on
    /// something inside it (a label, a knob), after the frame's last layout.
    /// </summary>
    public static bool IsUncovered(ScreenObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return false;
        }

        var centre = o.Rect.ScreenRect.Center;
        var screen = o.Engine.Screen;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.Width || centre.Y >= screen.Height)
        {
            return false;
        }

        for (var hit = o.Engine.HitTest(centre); hit != null; hit = hit.Parent)
        {
            if (hit == o)
            {
                return true;
            }
        }

        return false;
    }
}
