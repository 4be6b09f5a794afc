namespace Hush.Services.Desktop;

/// <summary>What a desktop key can be bound to.</summary>
public enum InputAction
{
    Hide,
    Strike,
    TurnLeft,
    TurnRight,
    LookUp,
    LookDown,
    Look,
    Turn,
}
