/*
 * Follows the bare-handed punch from the tap to the kill, the camera shake and the win. Every test
 * starts from InReach, which builds the two-monster room and hands back the near one, then steps
 * time and reads Map.monsters, the animator and Game.state. A killed monster leaves Map.monsters
 * well before its object is destroyed, so the two are checked apart.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Items;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("World")]
public sealed class CharacterTests : GameSceneTest
{
    /// <summary>A monster standing eight units ahead, within the fist's reach; another far away.</summary>
    private Monster InReach()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 8f)), ("Tall", new Vector3(0f, 0f, 50f)));
        Play();
        return Map.monsters[0];
    }

    private Collider Hand => Player.character._handCollider;

    [Fact]
    public void A_punch_kills_what_the_fist_reaches_while_the_hand_is_live_and_shakes_the_camera()
    {
        var monster = InReach();
        StepSeconds(0.5f);
        Assert.False(Hand.Enabled);
        Assert.Equal(2, Map.monsters.Count);

        Touch(new Vector2(300f, 600f));
        // Overwritten after each frame, so it ends up holding the hand's state in the very frame
        // the monster left the list.
        var liveAtDeath = false;
        for (var i = 0; i < 12 && Map.monsters.Contains(monster); i++)
        {
            Host.StepFrame();
            liveAtDeath = Hand.Enabled;
        }

        Assert.True(liveAtDeath);
        Assert.Equal("Untagged", monster.GameObject.Tag);
        Assert.DoesNotContain(monster, Map.monsters);
        Assert.True(Tween.IsTweening(Cam.vlCamera.Transform));
        var eye = new Vector3(0f, EyeHeight, 0f);
        Assert.InRange(Vector3.Distance(eye, Cam.vlCamera.Transform.LocalPosition), 0f, 2f);

        // The strike ends: the hand goes dead and the camera settles.
        StepSeconds(0.4f);
        Assert.False(Hand.Enabled);
        Assert.True(Vector3.Distance(eye, Cam.vlCamera.Transform.LocalPosition) < 1e-4f);

        // Flung ahead, gone when it lands 2.5 s after the punch.
        Assert.True(monster.Transform.Position.Z > 20f);
        // With the 0.4 s above, this makes 2.3 s after the kill, and the next step 2.55 s, one on
        // each side of the landing.
        StepSeconds(1.9f);
        Assert.True(monster != null);
        StepSeconds(0.25f);
        // The variable still holds its reference; the engine's equality reports a destroyed object
        // as null.
        Assert.True(monster == null);
        // The far monster is still alive, so one kill does not win.
        Assert.Equal(States.Playing, Game.state);
    }

    [Fact]
    public void Outside_the_strike_the_hand_kills_nothing_and_a_second_tap_waits_for_the_end()
    {
        var monster = InReach();
        var body = Player.character;
        // Beginning and ending a touch without Tap must not start a strike.
        body.OnBeginTap();
        body.OnEndTap();
        StepSeconds(0.2f);
        Assert.Contains(monster, Map.monsters);

        // Mid-strike a new tap is refused; the strike still kills once the hand is live.
        body.Tap();
        Host.StepFrame();
        Assert.True(body.animator.IsInState("Punch"));
        body.Tap();
        Assert.False(body.animator.GetBool(Character.TAP));
        StepSeconds(0.5f);
        Assert.DoesNotContain(monster, Map.monsters);
        body.Tap();
        Assert.True(body.animator.GetBool(Character.TAP));
    }

    /// <summary>
    /// Lamp is the control case: the same tap kills there, so the mode alone makes the difference.
    /// </summary>
    [Theory]
    [InlineData(Mode_e.Taser, false)]
    [InlineData(Mode_e.Lamp, true)]
    public void With_the_stun_gun_the_hand_kills_nothing(Mode_e mode, bool kills)
    {
        var monster = InReach();
        Game.mode = mode;
        Player.character.Tap();
        StepSeconds(0.5f);
        Assert.Equal(kills, !Map.monsters.Contains(monster));
    }

    [Fact]
    public void A_caught_player_punches_nothing()
    {
        var monster = InReach();
        Player.character.dead = true;
        Player.character.Tap();
        StepSeconds(0.5f);
        Assert.Contains(monster, Map.monsters);
        Assert.Equal("Monster", monster.GameObject.Tag);
    }

    [Fact]
    public void The_last_death_wins_a_second_later()
    {
        var monster = InReach();
        // Killing the far monster first makes the punch deliver the last death.
        Map.monsters[1].Die();
        Player.character.Tap();
        StepSeconds(0.3f);
        Assert.Empty(Map.monsters);
        // The checks fall 0.9 s and 1.1 s after the tap, around the one-second delay.
        StepSeconds(0.6f);
        Assert.Equal(States.Playing, Game.state);
        StepSeconds(0.2f);
        Assert.Equal(States.Win, Game.state);
        // The win does not wait for the flung body to be removed.
        Assert.True(monster != null);
    }
}
