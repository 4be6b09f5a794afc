namespace Hush.Engine;

/// <summary>Keys the desktop build maps to the game's controls.</summary>
public enum Key
{
    None = 0,
    Space,
    Escape,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    LeftShift,
    LeftControl,
    F1,
    F2,
    F12,
    A,
    D,
    E,
    F,
    H,
    M,
    P,
    Q,
    R,
    S,
    W,

    /// <summary>The right mouse button, held like a key (the desktop's hide control).</summary>
    MouseRight,
}
