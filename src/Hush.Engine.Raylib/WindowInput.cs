/*
 * Turns raylib's polled device state into queued events. Poll runs once per frame, before the
 * world's step in WindowHost.Frame, and compares what is down now with what the fields remember
 * from the last poll, so that changes become downs and ups. It handles touches first, because the
 * mouse is read only when there are none, then the right button, keys, gamepad and typed text.
 * Skipping polls delays releases, since a lifted finger is noticed only by its absence.
 */
using System.Numerics;
using Hush.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Hush.Engine.RaylibBackend;

/// <summary>Feeds the window's mouse, touch points and keys into the world's input state, y up.</summary>
internal sealed class WindowInput
{
    /// <summary>
    /// Touch ids are shifted by 100, so raylib's touch 0 becomes pointer 100 and cannot be taken
    /// for the mouse.
    /// </summary>
    private const int MousePointerId = 0;
    private const int TouchIdBase = 100;

    /// <summary>Every key of the game's list by its raylib namesake (the names are the same on purpose).</summary>
    private static readonly (RlKey Raylib, Key Key)[] s_keys = Enum.GetValues<Key>()
        .Where(k => k is not Key.None and not Key.MouseRight)
        .Select(k => (Enum.Parse<RlKey>(k.ToString()), k))
        .ToArray();

    /// <summary>
    /// Fingers already reported as down, kept between polls; the seen and gone collections are
    /// refilled by each poll.
    /// </summary>
    private readonly HashSet<int> _touchDown = new();
    private readonly HashSet<int> _touchSeen = new();
    private readonly List<int> _touchGone = new();
    private readonly Dictionary<int, Vector2> _touchLast = new();
    private bool _mouseDown;
    private bool _rightMouseDown;

    /// <summary>True while the right mouse button is held (a desktop way to hide).</summary>
    public bool RightMouseHeld => _rightMouseDown;

    /// <summary>
    /// Buttons missing from this table are not reported. Order does not matter, as each pair sets
    /// its own bit.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton Raylib, Hush.Engine.GamepadButton Button)[] s_pad =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, Hush.Engine.GamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, Hush.Engine.GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, Hush.Engine.GamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, Hush.Engine.GamepadButton.North),
        (Raylib_cs.GamepadButton.LeftFaceUp, Hush.Engine.GamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, Hush.Engine.GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Hush.Engine.GamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, Hush.Engine.GamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.LeftTrigger1, Hush.Engine.GamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, Hush.Engine.GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleLeft, Hush.Engine.GamepadButton.Select),
        (Raylib_cs.GamepadButton.MiddleRight, Hush.Engine.GamepadButton.Start),
    };

    /// <summary>The first gamepad: buttons by place, sticks with y up, triggers from rest (0) to full (1).</summary>
    private static void PollGamepad(GamepadState pad)
    {
        // Absence is queued as a frame of its own, so the pad's state is told of it instead of
        // hearing nothing.
        if (!Raylib.IsGamepadAvailable(0))
        {
            pad.Queue(GamepadFrame.Unplugged);
            return;
        }

        // Holds the whole set of held buttons, not changes, unlike the key events in Poll.
        var buttons = 0;
        foreach (var (rl, button) in s_pad)
        {
            if (Raylib.IsGamepadButtonDown(0, rl))
            {
                buttons |= GamepadFrame.Bit(button);
            }
        }

        float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
        // Stick y is negated because raylib counts down as positive. Negative trigger readings
        // become 0: -1 gives 0, while 0.6 stays 0.6.
        pad.Queue(new GamepadFrame(
            true,
            buttons,
            new Vector2(Axis(GamepadAxis.LeftX), -Axis(GamepadAxis.LeftY)),
            new Vector2(Axis(GamepadAxis.RightX), -Axis(GamepadAxis.RightY)),
            Math.Max(0f, Axis(GamepadAxis.LeftTrigger)),
            Math.Max(0f, Axis(GamepadAxis.RightTrigger))));
    }

    public void Poll(InputState input, float pixelScale)
    {
        var height = Raylib.GetRenderHeight();
        // Scales window units to render pixels, then flips y: with scale 2 and height 1440, the
        // point (100, 50) becomes (200, 1340).
        Vector2 ToGame(Vector2 p) => new(p.X * pixelScale, height - (p.Y * pixelScale));

        var touches = Raylib.GetTouchPointCount();
        _touchSeen.Clear();
        for (var i = 0; i < touches; i++)
        {
            var id = TouchIdBase + Raylib.GetTouchPointId(i);
            var pos = ToGame(Raylib.GetTouchPosition(i));
            _touchSeen.Add(id);
            _touchLast[id] = pos;
            // Add is true only for an id not yet down, which makes this a press; a finger already
            // down queues a move on each poll, even when still.
            if (_touchDown.Add(id))
            {
                input.QueuePointerDown(id, pos);
            }
            else
            {
                input.QueuePointerMove(id, pos);
            }
        }

        _touchGone.Clear();
        // Lifted fingers are gathered first, so the set is not changed while it is being walked.
        foreach (var id in _touchDown)
        {
            if (!_touchSeen.Contains(id))
            {
                _touchGone.Add(id);
            }
        }

        foreach (var id in _touchGone)
        {
            _touchDown.Remove(id);
            // A lifted finger is released where it was last seen, so a tap on a button is a click.
            input.QueuePointerUp(id, _touchLast.TryGetValue(id, out var at) ? at : Vector2.Zero);
            // Forgotten after use, because raylib may give the same id to a later finger.
            _touchLast.Remove(id);
        }

        // The mouse acts as one finger when no real touch is down.
        if (touches == 0)
        {
            // Skipped while fingers are down, with the remembered button state left alone, so a
            // press begun before a touch gets its release on the first poll without touches. Moves
            // are queued only while the button is held, not when hovering.
            var mouse = ToGame(Raylib.GetMousePosition());
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down && !_mouseDown)
            {
                input.QueuePointerDown(MousePointerId, mouse);
            }
            else if (down)
            {
                input.QueuePointerMove(MousePointerId, mouse);
            }
            else if (_mouseDown)
            {
                input.QueuePointerUp(MousePointerId, mouse);
            }

            _mouseDown = down;
        }

        // Sent as a key on change only. The key table leaves it out, since it has no keyboard
        // namesake to poll.
        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != _rightMouseDown)
        {
            if (right)
            {
                input.QueueKeyDown(Key.MouseRight);
            }
            else
            {
                input.QueueKeyUp(Key.MouseRight);
            }
        }

        _rightMouseDown = right;

        foreach (var (rl, key) in s_keys)
        {
            // Raylib reports a press or release only in the frame it happens, so a held key queues
            // nothing more.
            if (Raylib.IsKeyPressed(rl))
            {
                input.QueueKeyDown(key);
            }
            else if (Raylib.IsKeyReleased(rl))
            {
                input.QueueKeyUp(key);
            }
        }

        PollGamepad(input.Gamepad);

        // Raylib queues typed characters and returns 0 when none are left, so several in one frame
        // all arrive. A code point above U+FFFF becomes a two-char string.
        for (var ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
        {
            input.QueueText(char.ConvertFromUtf32(ch));
        }
    }
}
