using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// What the input source reports for one frame. The pointer is in screen pixels with y up from the bottom edge.
/// The engine clears the per-frame lists before each poll; the object is reused, so nothing is allocated per frame.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer button (mouse left button, finger) is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Keys that went down this frame (with repeats while held, as the host reports them).</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Keys held down now.</summary>
    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> TypedCharacters { get; } = [];

    public void ClearFrameLists()
    {
        KeysPressed.Clear();
        TypedCharacters.Clear();
    }
}
