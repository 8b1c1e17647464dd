namespace Stackline.Engine;

/// <summary>The keyboard as of the current frame.</summary>
public sealed class Keyboard
{
    private readonly InputFrame _frame;

    internal Keyboard(InputFrame frame)
    {
        _frame = frame;
    }

    public bool IsHeld(Key key) => _frame.KeysHeld.Contains(key);

    public bool WasPressed(Key key) => _frame.KeysPressed.Contains(key);

    public IReadOnlyList<Key> PressedThisFrame => _frame.KeysPressed;

    public IReadOnlyList<char> TypedThisFrame => _frame.TypedCharacters;

    public bool ControlHeld => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl);

    /// <summary>
    /// Shift is down, or went down this frame: a quick Shift+Tab (a script's, or a fast hand's) can press and let go
    /// of Shift between two frames, so the frame sees it only among the pressed keys.
    /// </summary>
    public bool ShiftHeld => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift) || WasPressed(Key.LeftShift) || WasPressed(Key.RightShift);

    /// <summary>
    /// The person steers by keys: set by a key that moves or uses a focus (arrows, Tab, Enter, Space), cleared when
    /// the pointer moves or presses. A keyboard focus is drawn only while it is set.
    /// </summary>
    public bool Steering { get; private set; }

    /// <summary>This frame's key started the steering: it shows where the focus is rather than acting on it.</summary>
    public bool SteeringStarted { get; private set; }

    internal void PointerUsed() => Steering = false;

    internal void NoteKeys()
    {
        var before = Steering;
        foreach (var key in _frame.KeysPressed)
        {
            if (key is Key.Left or Key.Right or Key.Up or Key.Down or Key.Tab or Key.Enter or Key.Space)
            {
                Steering = true;
            }
        }

        SteeringStarted = Steering && !before;
    }
}
