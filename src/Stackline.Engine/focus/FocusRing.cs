using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// The keyboard focus drawn around a control: a bright band between two dark lines, just outside the control's
/// visible picture. One of the two tones stands out on any background, light or dark, of any skin.
/// </summary>
public sealed class FocusRing : Graphic
{
    public static readonly Color Bright = Color.FromRgb(0xFFD447);
    public static readonly Color Dark = Color.FromRgb(0x101010);

    /// <summary>Band and line widths and the gap to the control, in the ring's canvas units.</summary>
    public const float Band = 6f;
    public const float Line = 3f;
    public const float Gap = 4f;

    /// <summary>The ring's wide middle band: the menus' yellow unless a screen gives its focus a look of its own.</summary>
    public Color BandColor { get; set; } = Bright;

    /// <summary>What the ring is drawn around (a control, a card's place); none hides it.</summary>
    public ScreenObject? Target { get; set; }

    /// <summary>A ring of its own, drawn over everything else of the scene's screens and taking no pointer hits.</summary>
    public static FocusRing Create(Scene scene)
    {
        var o = scene.CreateObject("FocusRing");
        o.Rect.Stretch();
        o.AddComponent<Canvas>().SortingOrder = int.MaxValue;
        var ring = o.AddComponent<FocusRing>();
        ring.RaycastTarget = false;
        return ring;
    }

    /// <summary>
    /// Where the ring goes, in pixels with y up: a control's visible picture (an icon button's face; a slider's
    /// track with its knob), else the object's rectangle.
    /// </summary>
    public static RectF Around(ScreenObject o)
    {
        var control = o.GetComponent<Selectable>();
        var r = control?.TargetGraphic is { } g && g.Owner.ActiveInHierarchy ? g.Owner.Rect.ScreenRect : o.Rect.ScreenRect;
        if (control is Slider { Handle: { } knob } && knob.Owner.ActiveInHierarchy)
        {
            var k = knob.ScreenRect;
            var (x, y) = (MathF.Min(r.X, k.X), MathF.Min(r.Y, k.Y));
            r = new RectF(x, y, MathF.Max(r.XMax, k.XMax) - x, MathF.Max(r.YMax, k.YMax) - y);
        }

        return r;
    }

    protected internal override void Draw(IRenderer renderer, RectF screenRect, float scale, float groupAlpha)
    {
        if (Target is not { } target || !target.ActiveInHierarchy)
        {
            return;
        }

        var r = Around(target);
        var flipped = new RectF(r.X, Engine.Screen.Height - r.YMax, r.Width, r.Height);
        var unit = MathF.Max(0.5f, scale);
        var gap = MathF.Max(2f, Gap * unit);
        var line = MathF.Max(1f, Line * unit);
        var band = MathF.Max(2f, Band * unit);
        Frame(renderer, Grow(flipped, gap + line + band + line), line, Dark.WithAlpha(0.9f * groupAlpha));
        Frame(renderer, Grow(flipped, gap + line + band), band, BandColor.WithAlpha(groupAlpha));
        Frame(renderer, Grow(flipped, gap + line), line, Dark.WithAlpha(0.9f * groupAlpha));
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    /// <summary>A hollow rectangle: four bars of the given width along the inside of <paramref name="outer"/>.</summary>
    private static void Frame(IRenderer renderer, RectF outer, float width, Color color)
    {
        renderer.DrawRectangle(new RectF(outer.X, outer.Y, outer.Width, width), color);
        renderer.DrawRectangle(new RectF(outer.X, outer.YMax - width, outer.Width, width), color);
        renderer.DrawRectangle(new RectF(outer.X, outer.Y + width, width, outer.Height - (2 * width)), color);
        renderer.DrawRectangle(new RectF(outer.XMax - width, outer.Y + width, width, outer.Height - (2 * width)), color);
    }
}
