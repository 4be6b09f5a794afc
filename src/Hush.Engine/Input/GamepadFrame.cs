using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// One reading of a gamepad as the host sees it: connected or not, the buttons held (bit n is
/// <see cref="GamepadButton"/> n), the sticks with y up, the triggers from 0 to 1.
/// </summary>
public readonly record struct GamepadFrame(bool Connected, int Buttons, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger)
{
    public static GamepadFrame Unplugged => default;

    public static int Bit(GamepadButton button) => 1 << (int)button;
}
