using Stackline.Engine;

namespace Stackline.Game.Tests.Shell;

/// <summary>
/// Reads what a frame would show and lists every layout fault: a drawn element off the window, a drawn element
/// outside the drawn element it sits in, two visible siblings over each other. A sibling is compared by everything
/// drawn under it (a group object has no picture of its own). A sibling that fills its parent, or is named in
/// <paramref name="covering"/>, covers what lies under it by design and is exempt towards its siblings.
/// </summary>
public static class LayoutAudit
{
    private const float Slack = 1.5f;

    // A slider's knob is centred on its track's ends.
    private static readonly HashSet<string> StandsOut = ["Handle"];

    public static List<string> Faults(GameEngine engine, IReadOnlySet<string>? covering = null)
    {
        covering ??= new HashSet<string>();
        var window = new RectF(0, 0, engine.Screen.Width, engine.Screen.Height);
        var faults = new List<string>();
        foreach (var scene in engine.Scenes.OpenScenes())
        {
            foreach (var root in scene.Roots)
            {
                Walk(root, null, window, covering, faults);
            }
        }

        return faults;
    }

    private static void Walk(ScreenObject o, ScreenObject? drawnAncestor, RectF window, IReadOnlySet<string> covering, List<string> faults)
    {
        if (!Visible(o))
        {
            return;
        }

        if (Draws(o))
        {
            var rect = o.Rect.ScreenRect;
            if (!Overlap(rect, window))
            {
                // Wholly out of the window: slid out of sight on purpose (a hidden hand); nothing of it shows.
            }
            else if (!Inside(rect, window))
            {
                faults.Add($"{Path(o)} {Show(rect)} leaves the window {Show(window)}");
            }
            else if (drawnAncestor != null && !StandsOut.Contains(o.Name) && !Inside(rect, drawnAncestor.Rect.ScreenRect))
            {
                faults.Add($"{Path(o)} {Show(rect)} leaves {Path(drawnAncestor)} {Show(drawnAncestor.Rect.ScreenRect)}");
            }

            drawnAncestor = o;
        }

        // The parts of an icon are one drawing.
        var shown = o.Name == "Icon" ? [] : o.Children.Where(c => Visible(c) && !Hidden(c) && !Covers(c, covering)).Select(c => (Child: c, Area: Footprint(c))).Where(c => c.Area is not null).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                if (Overlap(shown[i].Area!.Value, shown[j].Area!.Value))
                {
                    faults.Add($"{Path(shown[i].Child)} {Show(shown[i].Area!.Value)} overlaps {shown[j].Child.Name} {Show(shown[j].Area!.Value)}");
                }
            }
        }

        foreach (var child in o.Children.Where(c => !Hidden(c)))
        {
            Walk(child, drawnAncestor, window, covering, faults);
        }
    }

    /// <summary>Under an opaque sibling drawn later that fills the parent: nothing of it can be seen.</summary>
    private static bool Hidden(ScreenObject o)
    {
        var siblings = o.Parent?.Children ?? o.Scene.Roots;
        for (var i = siblings.Count - 1; i >= 0 && siblings[i] != o; i--)
        {
            var s = siblings[i];
            if (Visible(s) && Fills(s) && s.GetComponent<Graphic>() is { Enabled: true } g and not Text && g.Color.A >= 0.9f)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Fills(ScreenObject o) =>
        o.Rect.AnchorMin == System.Numerics.Vector2.Zero && o.Rect.AnchorMax == System.Numerics.Vector2.One && o.Rect.SizeDelta.X >= -0.5f && o.Rect.SizeDelta.Y >= -0.5f;

    private static bool Visible(ScreenObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return false;
        }

        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { Enabled: true } group && group.Alpha <= 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Draws(ScreenObject o) =>
        o.GetComponent<Graphic>() is { Enabled: true } g && g.Color.A > 0.01f && g switch
        {
            Text t => !string.IsNullOrWhiteSpace(t.Value),
            _ => true,
        };

    private static bool Covers(ScreenObject o, IReadOnlySet<string> covering) =>
        covering.Contains(o.Name) || Fills(o);

    /// <summary>The box around everything drawn in the subtree, or none when nothing is.</summary>
    private static RectF? Footprint(ScreenObject o)
    {
        if (!Visible(o))
        {
            return null;
        }

        RectF? area = Draws(o) ? o.Rect.ScreenRect : null;
        foreach (var child in o.Children)
        {
            if (Footprint(child) is { } c)
            {
                area = area is { } a ? Union(a, c) : c;
            }
        }

        return area;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack
        && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > Slack
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > Slack;

    private static string Path(ScreenObject o) => o.Parent == null ? o.Name : $"{Path(o.Parent)}/{o.Name}";

    private static string Show(RectF r) => FormattableString.Invariant($"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]");
}
