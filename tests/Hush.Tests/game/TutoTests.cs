/*
 * Drives the first room's tutorial on the real scene and checks which of its six panels is up
 * after each gesture. Each test calls Play to boot, tap the home button and reach the Playing
 * state, then sends gestures and steps time by hand. ShownStep turns the panels' visibility into
 * one index, so progress reads as a number. The waits sit just under or over the panels' delays,
 * so changing a delay means changing them too.
 */
using Hush.Engine;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The first room's tutorial, on the shipped scene: its panels follow the player's gestures and its monster never arrives.</summary>
[Collection("World")]
public sealed class TutoTests : RealSceneTest
{
    private Tuto Tuto => Game.map.GetComponent<Tuto>()!;

    private GameObject[] Steps => [Tuto._step0, Tuto._step1, Tuto._step2, Tuto._step3, Tuto._step4, Tuto._step5];

    /// <summary>The index of the one panel shown, or -1 when none is.</summary>
    private int ShownStep()
    {
        // A panel counts only when its parents are active too, so a hidden canvas gives -1 even if
        // a panel's own flag is on.
        var shown = Steps.Select((s, i) => (s, i)).Where(p => p.s.ActiveInHierarchy).Select(p => p.i).ToArray();
        Assert.True(shown.Length <= 1, $"panels {string.Join(", ", shown)} show at once");
        return shown.Length == 0 ? -1 : shown[0];
    }

    private void Play()
    {
        Boot();
        Host.StepFrames(2);
        Assert.False(Tuto._canvas.ActiveSelf);
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Assert.Equal(States.Playing, Game.state);
    }

    [Fact]
    public void The_panels_follow_drag_hide_look_hide_look_drag_each_after_its_delay()
    {
        Play();
        Assert.True(Tuto._canvas.ActiveSelf);
        Assert.Equal(0, ShownStep());

        // A hide before any drag does nothing.
        Game.map.OnPlayerInput(Input_e.HOLD);
        // Longer than the longest delay in the script below, so a hide that counted would have
        // changed the panel by now.
        Host.StepSeconds(1.2f);
        Assert.Equal(0, ShownStep());

        (Input_e Input, float Before, float After)[] script =
        [
            (Input_e.PAN, 0.45f, 0.1f),
            (Input_e.HOLD, 0.95f, 0.1f),
            (Input_e.RELEASE, 0.95f, 0.1f),
            (Input_e.HOLD, 0.45f, 0.1f),
            (Input_e.RELEASE, 0.45f, 0.1f),
        ];
        // Input i is sent while panel i is up: the panel must outlast Before and be replaced by
        // the end of After. The first drag must bring panel 1 between 0.45 and 0.55 seconds later.
        for (var i = 0; i < script.Length; i++)
        {
            Game.map.OnPlayerInput(script[i].Input);
            Host.StepSeconds(script[i].Before);
            Assert.Equal(i, ShownStep());
            Host.StepSeconds(script[i].After);
            Assert.Equal(i + 1, ShownStep());
        }

        Game.map.OnPlayerInput(Input_e.PAN);
        Host.StepFrame();
        Assert.Equal(-1, ShownStep());
        Assert.True(Tuto._canvas.ActiveSelf);
    }

    [Fact]
    public void The_panels_wait_behind_the_item_picker_and_its_gestures_do_not_count()
    {
        Play();
        Game.menuPickItem.GameObject.SetActive(true);
        Host.StepFrame();
        Assert.False(Tuto._canvas.ActiveInHierarchy);
        Game.map.OnPlayerInput(Input_e.PAN);
        // A drag that counted would have brought panel 1 within 0.55 seconds, so finding panel 0
        // below proves it was ignored.
        Host.StepSeconds(0.6f);

        Game.menuPickItem.GameObject.SetActive(false);
        Host.StepFrame();
        Assert.True(Tuto._canvas.ActiveInHierarchy);
        Assert.Equal(0, ShownStep());
    }

    [Fact]
    public void A_look_before_its_panel_shows_is_not_counted()
    {
        Play();
        Game.map.OnPlayerInput(Input_e.PAN);
        Host.StepSeconds(0.6f);
        Game.map.OnPlayerInput(Input_e.HOLD);
        // Panel 2 comes about one second after the hide, so this release lands before it shows and
        // must not advance the tutorial to panel 3.
        Host.StepSeconds(0.3f);
        Game.map.OnPlayerInput(Input_e.RELEASE);
        Host.StepSeconds(2f);
        Assert.Equal(2, ShownStep());

        Game.map.OnPlayerInput(Input_e.HOLD);
        Game.map.OnPlayerInput(Input_e.RELEASE);
        Host.StepSeconds(1.1f);
        Assert.Equal(3, ShownStep());
    }

    [Fact]
    public void Its_monster_stops_short_of_the_player_and_the_overlay_goes_with_the_win()
    {
        Play();
        var safe = Tuto._monster;

        // The first room holds only the monster the tutorial keeps at a distance.
        Assert.Equal([safe], Game.map.monsters);
        var finger = Press(Game.menuGame.bHide);
        Host.StepSeconds(20f);
        // The monster still has its move flag set, yet stands at Z 7 after 20 seconds of hiding.
        Assert.True(safe.move);
        Assert.InRange(safe.Transform.Position.Z, 7f - 1e-3f, 7f + 1e-3f);
        Assert.False(safe.isKilling);
        Lift(finger, Game.menuGame.bHide);
        Host.StepFrames(2);
        Assert.Equal(States.Playing, Game.state);

        safe.Die();
        Host.StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
        Assert.False(Tuto._canvas.ActiveSelf);
        Assert.Empty(Errors());
    }
}
