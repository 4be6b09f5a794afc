using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// The first gamepad, read once a frame in the input phase like the keys: what is held, what went
/// down or up this frame, the sticks and triggers, and whether it was plugged in or pulled out.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick and trigger travel below this counts as rest (worn sticks drift).</summary>
    public const float DeadZone = 0.2f;

    private GamepadFrame _now;
    private GamepadFrame _before;
    private GamepadFrame? _pending;

    public bool Connected => _now.Connected;

    /// <summary>True in the frame the pad went away.</summary>
    public bool Disconnected => _before.Connected && !_now.Connected;

    /// <summary>True in the frame a pad that was in use went away (a level played with it should pause).</summary>
    public bool LostWhileUsed { get; private set; }

    /// <summary>True once any button or stick was used since it was plugged in.</summary>
    public bool Used { get; private set; }

    public Vector2 LeftStick => Rest(_now.LeftStick);

    public Vector2 RightStick => Rest(_now.RightStick);

    public float LeftTrigger => _now.LeftTrigger >= DeadZone ? _now.LeftTrigger : 0f;

    public float RightTrigger => _now.RightTrigger >= DeadZone ? _now.RightTrigger : 0f;

    public bool IsDown(GamepadButton button) => (_now.Buttons & GamepadFrame.Bit(button)) != 0;

    public bool WasPressed(GamepadButton button) => IsDown(button) && (_before.Buttons & GamepadFrame.Bit(button)) == 0;

    public bool WasReleased(GamepadButton button) => !IsDown(button) && (_before.Buttons & GamepadFrame.Bit(button)) != 0;

    /// <summary>The host's latest reading; the last one queued in a frame wins.</summary>
    public void Queue(GamepadFrame frame) => _pending = frame;

    internal void BeginFrame()
    {
        var wasUsed = Used;
        _before = _now;
        if (_pending is { } next)
        {
            _now = next.Connected ? next : GamepadFrame.Unplugged;
            _pending = null;
        }

        LostWhileUsed = wasUsed && _before.Connected && !_now.Connected;
        if (!_now.Connected)
        {
            Used = false;
        }
        else if (_now.Buttons != 0 || LeftStick != Vector2.Zero || RightStick != Vector2.Zero || LeftTrigger > 0f || RightTrigger > 0f)
        {
            Used = true;
        }
    }

    private static Vector2 Rest(Vector2 stick) => stick.Length() >= DeadZone ? stick : Vector2.Zero;
}
