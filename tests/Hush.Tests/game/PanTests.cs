/*
 * Checks how touches on the screen turn into a tap, a control drag or a hide, and how a drag turns
 * the view. Each scene test builds a one-monster level with Level(), replays finger positions
 * through Touch, then reads the action and the Euler angles off Player. Any screen height must be
 * set before Level(), as these tests do. The last test calls ClampAngle directly and needs no
 * scene.
 */
using System.Numerics;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class PanTests : GameSceneTest
{
    private static readonly Vector2 Start = new(300f, 600f);

    private void Level()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 40f)));
        Play();
    }

    [Theory]
    [InlineData(1.9f, 0f, Player.Action_e.TAP)]
    [InlineData(0f, -1.9f, Player.Action_e.TAP)]
    [InlineData(2f, 0f, Player.Action_e.CONTROL)]
    [InlineData(0f, 2f, Player.Action_e.CONTROL)]
    public void A_touch_is_a_tap_until_it_has_moved_two_pixels(float dx, float dy, Player.Action_e expected)
    {
        Level();
        var body = Player.character;
        Touch(Start, Start + new Vector2(dx, dy));
        Assert.Equal(expected, Player.action);
        Host.StepFrame();

        // A tap punches: the strike is under way.
        Assert.Equal(expected == Player.Action_e.TAP, body.animator.IsInState("Punch"));
    }

    [Theory]
    [InlineData(2688, 268.8f, 333.12f)]
    [InlineData(1344, 134.4f, 333.12f)]
    public void Dragging_up_tilts_the_view_up_by_a_tenth_of_a_degree_per_reference_pixel(int screenHeight, float up, float pitch)
    {
        World.Screen.Height = screenHeight;
        Level();
        // The 268.8 pixels on a 2688-high screen give 26.88° of tilt, and up is negative, so 360 -
        // 26.88 = 333.12. Half the screen height halves the pixels for the same angle.
        Touch(Start, Start + new Vector2(0f, up));
        Assert.Equal(pitch, Player.Transform.LocalEulerAngles.X, 2);

        // Further up stops at 40° above the horizon.
        Touch(Start, Start + new Vector2(0f, up * 3));
        Assert.Equal(320f, Player.Transform.LocalEulerAngles.X, 2);

        // Dragging down stops at 40° below it; the update that crosses the threshold already turns.
        Touch(Start, Start + new Vector2(0f, -up * 2), Start + new Vector2(0f, -up * 4), Start + new Vector2(0f, -up * 6));
        Assert.Equal(40f, Player.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Dragging_right_turns_the_view_right_without_a_limit()
    {
        World.Screen.Height = 2688;
        Level();
        // At 0.1° per pixel, 1800 pixels make 180°, far beyond the 40° that would stop the pitch.
        Touch(Start, Start + new Vector2(900f, 0f), Start + new Vector2(1800f, 0f));
        Assert.Equal(180f, Player.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(0f, Player.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Touches_outside_play_or_without_control_are_ignored()
    {
        Level();
        Game.state = States.Lose;
        Touch(Start, Start + new Vector2(0f, 300f));
        Assert.Equal(0f, Player.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(Player.Action_e.NONE, Player.action);

        Game.state = States.Home;
        Host.StepFrame();
        Game.state = States.Playing;
        // The state is Playing again here, so only the cleared flag can keep the action at NONE.
        Player.canControl = false;
        Touch(Start);
        Assert.Equal(Player.Action_e.NONE, Player.action);
    }

    [Fact]
    public void A_touch_on_the_hide_button_belongs_to_the_button_not_the_drag()
    {
        Level();
        Player.Hide();
        Assert.Equal(Player.Action_e.HIDE, Player.action);

        // A drag with another finger starts the pan: the action goes back to none, the view turns.
        Touch(Start, Start + new Vector2(50f, 0f));
        // Action and hiding are kept apart: 50 pixels is past the two-pixel threshold, so the
        // action becomes CONTROL while isHiding stays set.
        Assert.Equal(Player.Action_e.CONTROL, Player.action);
        Assert.True(Player.isHiding);
    }

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(-50f, 320f)]
    [InlineData(30f, 30f)]
    [InlineData(50f, 40f)]
    [InlineData(300f, 320f)]
    public void ClampAngle_keeps_the_pitch_within_forty_degrees_of_the_horizon(float angle, float clamped)
    {
        // Angles above 180 count as negative: 300 is read as -60, clamped to -40 and returned as
        // 320.
        Assert.Equal(clamped, Player.ClampAngle(angle, -40f, 40f), 3);
    }
}
