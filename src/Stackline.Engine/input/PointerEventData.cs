using System.Numerics;

namespace Stackline.Engine;

/// <summary>The pointer's state handed to pointer handlers. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public ScreenObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged (or that would be dragged once the pointer moves far enough).</summary>
    public ScreenObject? PointerDrag { get; internal set; }

    /// <summary>The topmost hit object under the pointer.</summary>
    public ScreenObject? PointerCurrent { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>True while the primary button is held.</summary>
    public bool IsPressed { get; internal set; }
}
