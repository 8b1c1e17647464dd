using Stackline.Engine;

namespace Stackline.Game.DebugConsole;

/// <summary>The colours the console's status labels take by outcome, all opaque.</summary>
public static class DebugColors
{
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Orange = new(1f, 0.5f, 0f);
}
