using System.Numerics;

namespace Stackline.Engine;

/// <summary>Pointer and keyboard state set by a test; keys and characters queued here arrive on the next frame.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly List<Key> _pressed = [];
    private readonly List<char> _typed = [];

    /// <summary>Screen pixels, y up from the bottom edge.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public HashSet<Key> KeysHeld { get; } = [];

    public string Clipboard { get; set; } = string.Empty;

    public void QueueKey(Key key) => _pressed.Add(key);

    public void QueueText(string text) => _typed.AddRange(text);

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = PointerPosition;
        frame.PointerHeld = PointerHeld;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(KeysHeld);
        frame.KeysPressed.AddRange(_pressed);
        frame.TypedCharacters.AddRange(_typed);
        _pressed.Clear();
        _typed.Clear();
    }

    public string GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text;
}
