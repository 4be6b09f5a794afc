using System.Numerics;
using Hush.Engine;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// The first level as a newcomer meets it on the shipped scene: doing only what each panel says,
/// half a second after it shows, wins the level, and nothing else in the room can catch them.
/// </summary>
[Collection("World")]
public sealed class FirstLevelTests : RealSceneTest
{
    /// <summary>How long a person takes to read a panel and act on it.</summary>
    private const float REACTION = 0.5f;

    private Tuto Tuto => Game.map.GetComponent<Tuto>()!;

    private GameObject[] Steps => [Tuto._step0, Tuto._step1, Tuto._step2, Tuto._step3, Tuto._step4, Tuto._step5];

    private int Shown() => Array.FindIndex(Steps, s => s.ActiveInHierarchy);

    /// <summary>Steps the game until panel <paramref name="step"/> shows (failing after 5 s), then waits the reaction time.</summary>
    private void ReadPanel(int step)
    {
        for (var i = 0; i < 300 && Shown() != step; i++)
        {
            Host.StepFrame();
        }

        Assert.Equal(step, Shown());
        Host.StepSeconds(REACTION);
        Assert.Equal(States.Playing, Game.state);
    }

    /// <summary>A finger dragged from the middle of the screen by <paramref name="dx"/> pixels over 0.4 s.</summary>
    private void Drag(float dx)
    {
        var centre = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.4f);
        World.Input.QueuePointerDown(90, centre);
        Host.StepFrame();
        const int frames = 24;
        for (var i = 1; i <= frames; i++)
        {
            World.Input.QueuePointerMove(90, centre + new Vector2(dx * i / frames, 0f));
            Host.StepFrame();
        }

        World.Input.QueuePointerUp(90, centre + new Vector2(dx, 0f));
        Host.StepFrame();
    }

    /// <summary>The drag a player makes to bring the monster to the middle of the view.</summary>
    private void AimAt(Monster monster)
    {
        var to = monster.Transform.Position - VLBehaviourPlayer.Transform.Position;
        var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        var turn = yaw - VLBehaviourPlayer.Transform.EulerAngles.Y;
        turn = ((turn % 360f) + 540f) % 360f - 180f;
        Drag(turn / 0.1f * (World.Screen.Height / 2688f));
    }

    private static Player VLBehaviourPlayer => Hush.Core.VLBehaviour.PLAYER;

    private void Hold(Action whileHolding)
    {
        var finger = Press(Game.menuGame.bHide);
        whileHolding();
        Lift(finger, Game.menuGame.bHide);
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(-250f)]
    public void A_newcomer_who_does_what_each_panel_says_wins_the_first_level(float lookAround)
    {
        Boot();
        Host.StepSeconds(1f);
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Assert.Equal(States.Playing, Game.state);
        Assert.Single(Game.map.monsters);
        var monster = Game.map.monsters[0];

        ReadPanel(0); // Drag to look around
        Drag(lookAround);
        ReadPanel(1); // Hold to hide
        Hold(() => ReadPanel(2)); // Release to look
        ReadPanel(3); // Hold to hide again
        Hold(() => ReadPanel(4)); // Release to look, then tap it to strike
        ReadPanel(5); // Tap to strike
        AimAt(monster);
        Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f));

        Host.StepSeconds(2f);
        Assert.Equal(States.Win, Game.state);
        Assert.False(VLBehaviourPlayer.character.dead);
    }

    [Fact]
    public void Hiding_for_as_long_as_one_likes_never_lets_the_room_catch_the_player()
    {
        Boot();
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Hold(() => Host.StepSeconds(30f));
        Host.StepSeconds(1.5f);
        Assert.Equal(States.Playing, Game.state);
        Assert.All(Game.map.monsters, m => Assert.False(m.isKilling));

        // Waiting out of reach wins nothing, but the monster now stands where a tap reaches it.
        AimAt(Game.map.monsters[0]);
        Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f));
        Host.StepSeconds(2f);
        Assert.Equal(States.Win, Game.state);
    }

    [Fact]
    public void Only_looking_around_never_runs_the_torch_dry_until_the_lesson_is_over()
    {
        Boot();
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        var lamp = VLBehaviourPlayer.GetComponentInChildren<Hush.Items.Lamp>()!;

        // Doing only what the first panel asks, for far longer than a full torch lasts.
        for (var i = 0; i < 30; i++)
        {
            Drag(i % 2 == 0 ? 120f : -120f);
            Host.StepSeconds(0.5f);
        }

        Assert.Equal(States.Playing, Game.state);
        Assert.Equal(0.4f, lamp._fill.FillAmount, 2);
        Assert.False(lamp._dangerHard.ActiveSelf);

        // Once every panel has been answered the torch's own rules hold again: it runs dry and lets the monster in.
        Hold(() => ReadPanel(2));
        ReadPanel(3);
        Hold(() => ReadPanel(4));
        ReadPanel(5);
        Drag(60f);
        Assert.Equal(-1, Shown());
        Host.StepSeconds(5f);
        Assert.Equal(States.Lose, Game.state);
    }

    private void Tap(Vector2 at)
    {
        World.Input.QueuePointerDown(91, at);
        Host.StepFrame();
        World.Input.QueuePointerUp(91, at);
        Host.StepFrame();
    }
}
