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
}
