/*
 * Checks look mode, where a button turns the player from monster to monster and the player's
 * facing decides which monsters may walk. Each test builds its level through LookLevel, clicks the
 * button or sets the facing, steps the host so that turns and move flags catch up, then measures
 * the outcome.
 */
using System.Numerics;
using Hush.Items;
using Hush.Level;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class LookModeTests : GameSceneTest
{
    private void LookLevel(params Vector3[] positions)
    {
        WriteMonster("Tall");
        WriteRoom(positions.Select(p => ("Tall", p)).ToArray());
        Play();
        // Set between Play and SetupGame, so that the setup runs with look mode in force.
        Game.mode = Mode_e.Look;
        Map.SetupGame();
    }

    private float AngleTo(Vector3 point)
    {
        var to = Vector3.Normalize(point - Player.Transform.Position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN
        // and the angle checks would fail.
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, Player.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void The_look_button_turns_to_the_next_monster_after_the_first()
    {
        LookLevel(new Vector3(-20f, 0f, 30f), new Vector3(25f, 0f, 10f), new Vector3(0f, 0f, -30f));
        var m = Map.monsters;
        Assert.True(AngleTo(m[0].Transform.Position) < 0.1f);
        // Monster 0 is faced from the start, so the first click goes to 1, and the one after 2
        // wraps round to 0.
        foreach (var expected in new[] { 1, 2, 0, 1 })
        {
            Click(Game.menuGame.bLook);
            StepSeconds(0.3f);
            Assert.True(AngleTo(m[expected].Transform.Position) < 0.5f, $"not looking at monster {expected}");
        }

        // Without control the click is ignored and the view stays on monster 1, where the loop
        // ended.
        Player.canControl = false;
        Click(Game.menuGame.bLook);
        StepSeconds(0.3f);
        Assert.True(AngleTo(m[1].Transform.Position) < 0.5f);
    }

    [Fact]
    public void With_one_monster_the_look_button_turns_away_and_back()
    {
        LookLevel(new Vector3(10f, 0f, 30f));
        var at = Map.monsters[0].Transform.Position;
        Click(Game.menuGame.bLook);
        StepSeconds(0.3f);
        Assert.True(AngleTo(-at) < 0.5f);
        Click(Game.menuGame.bLook);
        StepSeconds(0.3f);
        Assert.True(AngleTo(at) < 0.5f);
    }

    [Fact]
    public void In_look_mode_monsters_ahead_freeze_and_the_others_advance()
    {
        LookLevel(new Vector3(0f, 0f, 30f), new Vector3(20f, 0f, 0f), new Vector3(0f, 0f, -30f));
        Player.Transform.Forward = Vector3.UnitZ;
        Host.StepFrame();
        Assert.False(Map.monsters[0].move);
        // At 90 degrees from the facing, a monster still counts as ahead.
        Assert.False(Map.monsters[1].move);
        Assert.True(Map.monsters[2].move);

        Player.Transform.Forward = -Vector3.UnitZ;
        Host.StepFrame();
        Assert.True(Map.monsters[0].move);
        Assert.False(Map.monsters[2].move);
    }

    [Fact]
    public void A_monster_dying_sends_the_look_button_back_to_the_second_of_those_left()
    {
        LookLevel(new Vector3(-20f, 0f, 30f), new Vector3(25f, 0f, 10f), new Vector3(0f, 0f, -30f), new Vector3(30f, 0f, 30f));
        Click(Game.menuGame.bLook);
        Click(Game.menuGame.bLook);
        StepSeconds(0.3f);
        // Copied before the death because Die takes the monster out of the list. The survivors are
        // the former 0, 1 and 3, so left[1] is monster 1, not the 3 that would follow 2.
        var left = Map.monsters.Where((_, i) => i != 2).ToArray();

        Map.monsters[2].Die();
        Click(Game.menuGame.bLook);
        StepSeconds(0.3f);

        Assert.True(AngleTo(left[1].Transform.Position) < 0.5f);
    }
}
