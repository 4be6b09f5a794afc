/*
 * Tests the gamepad state the engine keeps between host reports. Each test queues a raw frame of
 * buttons, sticks and triggers, steps the world so that it is taken in, and reads the pad back.
 * They cover edges against held buttons, the dead zone, and the flags that tell a pad in use from
 * one only plugged in.
 */
using System.Numerics;

namespace Hush.Engine.Tests.Input;

[Collection("World")]
public sealed class GamepadStateTests : WorldTest
{
    private GamepadState Pad => World.Input.Gamepad;

    /// <summary>
    /// The queued frame is seen only once the world steps, so the two always go together here.
    /// </summary>
    private void Frame(GamepadFrame frame)
    {
        Pad.Queue(frame);
        World.Step(1f / 60f);
    }

    [Fact]
    public void Buttons_go_down_and_up_once_the_sticks_rest_inside_the_dead_zone_and_the_pad_counts_as_used_from_its_first_touch()
    {
        // Stick and trigger values of 0.1 lie within the dead zone: they read as zero and do not
        // mark the pad as used.
        Frame(new GamepadFrame(true, 0, new Vector2(0.1f, -0.1f), Vector2.Zero, 0.1f, 0f));
        Assert.True(Pad.Connected);
        Assert.False(Pad.Used);
        Assert.Equal(Vector2.Zero, Pad.LeftStick);
        Assert.Equal(0f, Pad.LeftTrigger);

        var south = GamepadFrame.Bit(GamepadButton.South);
        Frame(new GamepadFrame(true, south, new Vector2(0.8f, 0f), Vector2.Zero, 0f, 0.9f));
        Assert.True(Pad.WasPressed(GamepadButton.South));
        Assert.True(Pad.IsDown(GamepadButton.South));
        Assert.True(Pad.Used);
        // Beyond the dead zone the values come through unscaled.
        Assert.Equal(new Vector2(0.8f, 0f), Pad.LeftStick);
        Assert.Equal(0.9f, Pad.RightTrigger);

        // Nothing new from the host this frame: held stays held, pressed is over.
        World.Step(1f / 60f);
        Assert.True(Pad.IsDown(GamepadButton.South));
        Assert.False(Pad.WasPressed(GamepadButton.South));

        Frame(new GamepadFrame(true, 0, Vector2.Zero, Vector2.Zero, 0f, 0f));
        Assert.True(Pad.WasReleased(GamepadButton.South));
    }

    [Fact]
    public void Pulling_out_a_pad_in_use_is_seen_once_and_leaves_nothing_held()
    {
        var east = GamepadFrame.Bit(GamepadButton.East);
        Frame(new GamepadFrame(true, east, Vector2.One, Vector2.Zero, 0f, 0f));
        // Unplugging clears buttons, stick and the used flag in the same step that reports the
        // loss.
        Frame(GamepadFrame.Unplugged);
        Assert.True(Pad.LostWhileUsed);
        Assert.True(Pad.Disconnected);
        Assert.False(Pad.IsDown(GamepadButton.East));
        Assert.Equal(Vector2.Zero, Pad.LeftStick);
        Assert.False(Pad.Used);

        // The loss is a signal for one step only; a reader that skips that step misses it.
        World.Step(1f / 60f);
        Assert.False(Pad.LostWhileUsed);

        // A pad plugged in and out untouched pauses nothing.
        Frame(new GamepadFrame(true, 0, Vector2.Zero, Vector2.Zero, 0f, 0f));
        Frame(GamepadFrame.Unplugged);
        Assert.False(Pad.LostWhileUsed);
    }
}
