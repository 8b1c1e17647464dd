namespace Stackline.Engine;

/// <summary>Keys the game reads. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    A,
    C,
    V,
    X,
    F1,
    F2,
}
