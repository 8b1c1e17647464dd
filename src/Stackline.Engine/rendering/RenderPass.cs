/*
 * Lays the open scenes out into one flat list, which Draw reads forwards and HitTest backwards, so
 * what is drawn last is hit first. Layout rebuilds the list from the sorted roots, and Visit
 * recurses through their children. Draw runs Layout itself, but HitTest reads whatever the last
 * Layout left, so its answer is only as fresh as that call.
 */
using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// Walks the open scenes in drawing order (canvases by sorting order, then tree order: parents before
/// children, earlier siblings first), resolving rectangles, group alphas and hit switches into a flat list
/// that both drawing and hit testing use. Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
internal sealed class RenderPass
{
    private readonly GameEngine _engine;
    private readonly List<ScreenObject> _roots = [];
    private readonly List<Entry> _entries = [];

    public RenderPass(GameEngine engine)
    {
        _engine = engine;
    }

    public void Layout()
    {
        _entries.Clear();
        CollectRoots();
        foreach (var root in _roots)
        {
            if (!root.ActiveSelf || root.IsDestroyed)
            {
                continue;
            }

            var frame = _engine.RootFrame(root);
            Visit(root, frame.Rect, frame.Scale, frame.Size, 1f, true);
        }
    }

    public void Draw(IRenderer renderer)
    {
        Layout();
        var screenHeight = _engine.Screen.Height;
        foreach (var e in _entries)
        {
            // Only drawing skips these: HitTest does not look at alpha, so a fully transparent
            // object can still be hit.
            if (e.Alpha <= 0f)
            {
                continue;
            }

            // Layout is y up; the renderer draws y down.
            var r = e.Rect;
            // The top edge becomes the new Y: on a screen 600 high, a rectangle with YMax 150
            // starts 450 down.
            var flipped = new RectF(r.X, screenHeight - r.YMax, r.Width, r.Height);
            foreach (var c in e.Object.ComponentList)
            {
                if (c is Graphic g && g.Enabled && g.Stage != ComponentStage.Destroyed)
                {
                    g.Draw(renderer, flipped, e.Scale, e.Alpha);
                }
            }
        }
    }

    public ScreenObject? HitTest(Vector2 p)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.BlocksRaycasts || !e.Rect.Contains(p))
            {
                continue;
            }

            // Without a live, enabled graphic that takes raycasts the entry is passed over, and
            // the search goes on to what lies beneath it.
            foreach (var c in e.Object.ComponentList)
            {
                if (c is Graphic { RaycastTarget: true, Enabled: true } g && g.Stage != ComponentStage.Destroyed)
                {
                    return e.Object;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Alpha and blocks are passed by value, so a group reaches its own object and descendants but
    /// not its siblings. Nested groups multiply, 0.5 inside 0.5 giving 0.25, and once one turns
    /// blocks off no deeper group can turn it on again.
    /// </summary>
    private void Visit(ScreenObject o, in RectF parentRect, Vector2 parentScale, Vector2 parentSize, float alpha, bool blocks)
    {
        o.Rect.ResolveFrom(parentRect, parentScale, parentSize, out var rect, out var scale);
        foreach (var c in o.ComponentList)
        {
            if (c is CanvasGroup g && g.Enabled && g.Stage != ComponentStage.Destroyed)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }

        _entries.Add(new Entry(o, rect, scale.Y, alpha, blocks));
        var size = o.Rect.SizeIn(parentSize);
        foreach (var child in o.ChildList)
        {
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, rect, scale, size, alpha, blocks);
            }
        }
    }

    private void CollectRoots()
    {
        _roots.Clear();
        var active = _engine.Scenes.Active;
        if (active != null)
        {
            _roots.AddRange(active.RootList);
        }

        // Added after the active scene's roots, so at an equal sorting order kept objects are
        // drawn on top.
        _roots.AddRange(_engine.Scenes.Persistent.RootList);

        // Stable insertion sort by canvas sorting order: few roots, and no allocation.
        for (var i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            var order = SortingOrder(item);
            var j = i - 1;
            // The strict comparison is what keeps ties in place: orders 0, 5, 0 become 0, 0, 5
            // with the first 0 still first.
            while (j >= 0 && SortingOrder(_roots[j]) > order)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }

            _roots[j + 1] = item;
        }
    }

    /// <summary>
    /// A root without a canvas sorts as 0, so a negative order goes beneath it.
    /// </summary>
    private static int SortingOrder(ScreenObject root) => root.GetComponent<Canvas>()?.SortingOrder ?? 0;

    private readonly record struct Entry(ScreenObject Object, RectF Rect, float Scale, float Alpha, bool BlocksRaycasts);
}
