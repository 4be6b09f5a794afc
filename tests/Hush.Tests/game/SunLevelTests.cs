/*
 * Plays the sun level through its cycle of turning away and looking round, and follows its endings
 * into the lose menu, the win menu and the next home. Tests start with BootSun and then Play,
 * which leaves the figure turning its back. Most then write timeBeforeTurn, the countdown to the
 * next look, to bring that look forward or put it off. Walking is deadly only while canKill is
 * set, so the order of stepping frames and reading state matters throughout.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Special;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The sun level as shipped, played at level 6 with the move button held by a finger.</summary>
[Collection("World")]
public sealed class SunLevelTests : RealSceneTest
{
    /// <summary>
    /// Read from the game on each use, so after a loss it gives the rebuilt level, and after a win
    /// and a return home it gives null. The helpers below that go through it follow along.
    /// </summary>
    private MapSun Sun => Game.mapSun;

    private PlayerSun Walker => Sun.GetComponentInChildren<PlayerSun>()!;

    private Hush.Engine.UI.Button Move => Game.menuGame.bMove;

    private Light SunLight => Sun._directionLight;

    [Fact]
    public void It_waits_facing_the_player_until_play_then_turns_its_back_and_lets_the_player_walk()
    {
        BootSun();
        Host.StepSeconds(5);
        // The light tells the phases apart: colour 1 while waiting for play, colour 0 once its
        // back is turned or turning, colour 2 when it can kill.
        Assert.Equal(Sun.lightColor[1], SunLight.color);
        Assert.False(Move.GameObject.ActiveSelf);
        // The room's own player is switched off here; the level has its own walker, whose camera
        // becomes the main one.
        Assert.False(VLBehaviour.PLAYER.GameObject.ActiveSelf);
        Assert.False(VLBehaviour.PLAYER.canControl);
        Assert.False(Game.menuGame.itemPicker.GameObject.ActiveSelf);
        Assert.Same(Walker.GetComponentInChildren<Camera>(), Camera.Main);
        // The walker advances towards +Z, so a figure looking along -Z is looking at the player.
        Assert.True(FigureForward().Z < -0.99f, "facing the player while it waits");

        Play();
        Assert.True(Move.GameObject.ActiveSelf);
        Assert.False(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.Equal(Sun.lightColor[0], SunLight.color);
        // Play has already stepped some frames, so the countdown may be slightly below MIN_TIME;
        // the 0.1 allows for that.
        Assert.InRange(Sun.timeBeforeTurn, MapSun.MIN_TIME - 0.1f, MapSun.MAX_TIME);
        Host.StepSeconds(MapSun.TURN_BACK_DURATION + 0.1f);
        Assert.True(FigureForward().Z > 0.99f, "its back to the player");

        var finger = Press(Move);
        Host.StepSeconds(1f);
        Assert.True(Walker.isMoving);
        Assert.InRange(Walker.Transform.Position.Z, 29f, 32f);
        Lift(finger, Move);
        var stopped = Walker.Transform.Position.Z;
        Host.StepSeconds(0.5f);
        // Exact equality is meant: once the finger lifts, the walker must not glide on at all.
        Assert.Equal(stopped, Walker.Transform.Position.Z);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Moving_through_both_turns_is_safe_and_moving_once_it_faces_the_player_gets_the_player_shot_then_the_loss_rebuilds_it()
    {
        BootSun();
        Play();
        var finger = Press(Move);
        Host.StepSeconds(0.5f);

        // The turn away is under way: still walking. Then make it look round soon.
        Sun.timeBeforeTurn = 0.05f;
        var frames = 0;
        // The limit of 200 frames stops the test from hanging if the figure never looks round; the
        // canKill check after the loop then fails.
        while (!Sun.canKill && frames++ < 200)
        {
            Assert.True(Walker.isAlive);
            Assert.True(Walker.isMoving, "walking through the turn towards the player is safe");
            Host.StepFrame();
        }

        // The turn completes after the frame's updates; the walker's next step is the shot.
        Assert.True(Sun.canKill);
        Assert.Equal(Sun.lightColor[2], SunLight.color);
        // Taken when canKill is already set but before the walker's next update. The unchanged
        // position one frame later shows that the shot comes instead of a step, not after one.
        var lastSafe = Walker.Transform.Position.Z;
        Host.StepFrame();
        Assert.Equal(lastSafe, Walker.Transform.Position.Z);
        Assert.False(Walker.isAlive);
        Assert.False(Walker.isMoving);
        Assert.False(Move.GameObject.ActiveSelf);
        Assert.Equal(MapSun.MUZZLE_INTENSITY, Sun.gunMuzzle.intensity);
        Assert.True(FigureForward().Z < -0.99f);
        Assert.NotNull(Sun.Transform.Find("SunBullet"));
        // The button is already hidden, but the finger is still down and has to be lifted before
        // the menus are tapped.
        Lift(finger, Move);

        // The loss comes with a delay after the shot, and by then the muzzle flash and the bullet
        // must be gone.
        Host.StepSeconds(1.1f);
        Assert.Equal(States.Lose, Game.state);
        Assert.Equal(0f, Sun.gunMuzzle.intensity);
        Assert.Null(Sun.Transform.Find("SunBullet"));

        Tap(Game.menuLose.bRetry);
        Host.StepFrames(3);
        Assert.Equal(States.Home, Game.state);
        Assert.True(Game.mapSun != null);
        Assert.Equal(6, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.Empty(Errors());
    }

    [Fact]
    public void Standing_still_while_it_looks_is_safe_and_it_turns_its_back_again()
    {
        BootSun();
        Play();
        Sun.timeBeforeTurn = 0.01f;
        // Long enough for the slowest turn to finish. Together with the next wait it comes to
        // MAX_TIME plus 0.1 seconds, by which time the figure has turned away again.
        Host.StepSeconds(MapSun.MAX_FRONT_TURN + 0.1f);
        Assert.True(Sun.canKill);

        Host.StepSeconds(MapSun.MAX_TIME - MapSun.MAX_FRONT_TURN);
        Assert.False(Sun.canKill);
        Assert.Equal(Sun.lightColor[0], SunLight.color);
        Assert.True(Walker.isAlive);
        Assert.Equal(States.Playing, Game.state);
    }

    [Fact]
    public void Reaching_it_scares_it_and_wins_without_advancing_the_level_and_the_next_home_builds_the_room()
    {
        BootSun();
        Play();
        Host.StepSeconds(MapSun.TURN_BACK_DURATION);
        // Puts the next look far beyond the end of the test, so the walk cannot end in a shot.
        Sun.timeBeforeTurn = 100f;
        var target = Walker.target.Position;
        Walker.Transform.Position = new Vector3(0f, 0f, target.Z - 8f);
        var finger = Press(Move);
        Host.StepSeconds(0.5f);

        Assert.False(Walker.isEnemyAlive);
        Assert.False(Walker.isMoving);
        Assert.False(Move.GameObject.ActiveSelf);
        // The walker stops between 1 and 1.6 units further on than range short of the target, not
        // exactly at range.
        Assert.InRange(Walker.Transform.Position.Z, target.Z - Walker.range + 1f, target.Z - Walker.range + 1.6f);
        Assert.Equal(1f, Walker.GetComponent<Animator>()!.Speed);
        Lift(finger, Move);

        Host.StepSeconds(1f);
        Assert.Equal(States.Win, Game.state);
        Assert.True(Game.menuWin.GameObject.ActiveInHierarchy);
        // The level number stays at 6, so it is the special-map flag that makes the next home
        // build Map5 instead of the sun again.
        Assert.Equal(6, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.True(VLBehaviour.DATAMANAGER.IsSpecialMapDone());

        Game.state = States.Home;
        Host.StepFrames(3);
        Assert.True(Game.mapSun == null);
        Assert.Equal("Map5", Game.map.GameObject.Name);
        Assert.True(VLBehaviour.PLAYER.GameObject.ActiveSelf);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Both walks pass the target's Z, so a reach measured along Z alone would succeed twice.
    /// Sideways, 1.9 units is near enough and 2.5 is not.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.5f, false)]
    public void The_reach_is_measured_in_three_dimensions(float sideways, bool reached)
    {
        BootSun();
        Play();
        Sun.timeBeforeTurn = 100f;
        var target = Walker.target;
        target.Position = new Vector3(sideways, 0f, target.Position.Z);
        Walker.Transform.Position = new Vector3(0f, 0f, target.Position.Z - 6f);
        var finger = Press(Move);
        Host.StepSeconds(0.6f);
        Lift(finger, Move);

        Assert.Equal(!reached, Walker.isEnemyAlive);
        if (!reached)
        {
            // Starting 6 units short and ending more than 2 beyond means over 8 units in 0.6
            // seconds, so the miss is not for lack of walking time.
            Assert.True(Walker.Transform.Position.Z > target.Position.Z + 2f, "walked on past it");
        }
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.MouseRight)]
    public void A_held_key_holds_the_move_button_on_the_desktop(Key key)
    {
        BootSun();
        Play();
        World.Input.QueueKeyDown(key);
        Host.StepSeconds(0.5f);
        Assert.True(Walker.isMoving);

        // A finger joining and leaving while the key is held does not stop the walk.
        var finger = Press(Move);
        Lift(finger, Move);
        Assert.True(Walker.isMoving);

        World.Input.QueueKeyUp(key);
        // The key release is only queued, so frames must run before the walker can react to it.
        Host.StepFrames(2);
        Assert.False(Walker.isMoving);
    }

    [Fact]
    public void Its_first_play_explains_it_and_its_danger_shows_by_shape_motion_and_a_caption_not_colour_alone()
    {
        // Must be on for the caption board to be checked; set before the boot, so it holds for the
        // whole level.
        Hush.Services.Feedback.Comfort.Captions = true;
        BootSun();
        Play();
        Assert.True(Sun._hint!.ActiveInHierarchy);
        Assert.Equal("Hold Move to walk. Stop when it turns.", Sun._hint.GetComponentInChildren<Hush.Engine.UI.Text>()!.Text);
        Assert.False(Sun._warning!.ActiveInHierarchy);

        // Turned directly instead of through the countdown, so the moment of danger is known.
        Sun.TurnFront();
        Host.StepSeconds(1.6f);
        Assert.True(Sun.canKill);
        Assert.True(Sun._warning.ActiveInHierarchy);
        // The warning moves by changing its scale, so two readings 0.2 seconds apart must differ.
        var scale0 = Sun._warning.Transform.LocalScale;
        Host.StepSeconds(0.2f);
        Assert.NotEqual(scale0, Sun._warning.Transform.LocalScale);
        var board = Game.GetComponentInChildren<Hush.Menus.CaptionBoard>(includeInactive: true)!;
        Assert.True(board.tAhead.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Equal("a laugh", board.tAhead.Text);

        Sun.TurnBack();
        Host.StepFrame();
        Assert.False(Sun._warning.ActiveInHierarchy);

        // Once seen, the panel stays away.
        Game.state = States.Lose;
        Game.state = States.Home;
        Host.StepFrames(3);
        Play();
        Assert.False(Game.mapSun._hint!.ActiveInHierarchy);
    }

    /// <summary>
    /// Fails at once if level 6 does not bring up the sun, before a later step trips over a null.
    /// </summary>
    private void BootSun()
    {
        Boot(level: 6);
        Assert.True(Sun != null);
    }

    /// <summary>
    /// Expects the home menu to be showing, since it taps that menu's play button, and returns with
    /// the level in play.
    /// </summary>
    private void Play()
    {
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Assert.Equal(States.Playing, Game.state);
    }

    /// <summary>Where the figure's face points, in the world.</summary>
    private Vector3 FigureForward() => Sun.enemy.Find("Upright/Figure")!.Forward;
}
