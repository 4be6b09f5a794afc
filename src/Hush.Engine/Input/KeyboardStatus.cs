namespace Hush.Engine;

/// <summary>Where an on-screen keyboard is in its life: shown, then confirmed, cancelled or closed from outside.</summary>
public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}
