using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>The canvas size in units and whether it is taller than wide.</summary>
public readonly record struct LayoutFrame(Vector2 Size, bool Portrait)
{
    public float HalfWidth => Size.X / 2f;

    public float HalfHeight => Size.Y / 2f;
}

/// <summary>
/// Re-arranges the menus whenever the window changes shape: each panel registers how it lays itself out,
/// and every arrangement runs again when the canvas size in units changes.
/// </summary>
public sealed class MenuLayout : Component
{
    private readonly List<Action<LayoutFrame>> _arrangers = [];
    private Vector2 _lastSize = new(-1, -1);

    public LayoutFrame Current { get; private set; }

    public void Add(Action<LayoutFrame> arrange) => _arrangers.Add(arrange);

    public static void Place(ScreenObject o, float x, float y, float width, float height)
    {
        o.Rect.AnchorMin = new Vector2(0.5f, 0.5f);
        o.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        o.Rect.AnchoredPosition = new Vector2(x, y);
        o.Rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Moves an object keeping its size (buttons whose size the orientation component sets).</summary>
    public static void Move(ScreenObject o, float x, float y)
    {
        o.Rect.AnchorMin = new Vector2(0.5f, 0.5f);
        o.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        o.Rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Lays everything out now for the current window.</summary>
    public void Arrange()
    {
        var canvas = GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var size = new Vector2(Engine.Screen.Width / scale, Engine.Screen.Height / scale);
        _lastSize = size;
        Current = new LayoutFrame(size, size.Y > size.X);
        foreach (var arrange in _arrangers)
        {
            arrange(Current);
        }
    }

    protected override void Awake() => Arrange();

    protected override void Update(float deltaTime)
    {
        var canvas = GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var size = new Vector2(Engine.Screen.Width / scale, Engine.Screen.Height / scale);
        if (Vector2.DistanceSquared(size, _lastSize) > 0.25f)
        {
            Arrange();
        }
    }
}
