using System.Numerics;
using Raylib_cs;

namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Mouse as the pointer, the keyboard, and the clipboard, read from Raylib once per frame; the window system's button
/// events, where they can be had, put back the clicks that came and went between two frames.
/// </summary>
internal sealed class RaylibInput(X11ButtonEvents? buttonEvents) : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Space, KeyboardKey.Space),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.A, KeyboardKey.A), (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
    ];

    private static readonly Vector2 OffWindow = new(-100000f, -100000f);

    private readonly HashSet<KeyboardKey> _tapped = [];
    private readonly QuickClickRecovery _clicks = new();

    public void Poll(InputFrame frame)
    {
        var mouse = Raylib.GetMousePosition();
        if (buttonEvents != null)
        {
            buttonEvents.Drain(out var presses, out var releases);
            _clicks.Count(presses, releases);
            if (!Raylib.IsCursorOnScreen())
            {
                _clicks.Forget();
            }
        }

        frame.PointerHeld = _clicks.Held(Raylib.IsMouseButtonDown(MouseButton.Left));

        // Raylib's y runs down; the engine's pointer runs up from the bottom edge. A cursor that is not over the
        // window (or has not entered it yet: Raylib then reports the window's centre) hovers nothing, unless it is
        // dragging something out of the window.
        frame.PointerPosition = Raylib.IsCursorOnScreen() || frame.PointerHeld
            ? new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y)
            : OffWindow;
        frame.KeysHeld.Clear();

        // A key pressed and let go between two frames never shows as down; Raylib's queue of pressed keys still has it.
        _tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            _tapped.Add((KeyboardKey)k);
        }

        foreach (var (key, rl) in KeyMap)
        {
            if (Raylib.IsKeyDown(rl))
            {
                frame.KeysHeld.Add(key);
            }

            if (_tapped.Contains(rl) || Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl))
            {
                frame.KeysPressed.Add(key);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0xFFFF)
            {
                frame.TypedCharacters.Add((char)c);
            }
        }
    }

    /// <summary>Whether the key went down since the last frame, a press and release between two frames included.</summary>
    public bool WasPressed(KeyboardKey key) => _tapped.Contains(key) || Raylib.IsKeyPressed(key);

    public string GetClipboardText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void Dispose() => buttonEvents?.Dispose();
}
