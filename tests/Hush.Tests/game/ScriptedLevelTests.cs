using Hush.Automation;

namespace Hush.Tests.Game;

/// <summary>
/// Whole levels played by script in-process: one won by a punch, one lost to a jump scare. The
/// room is the test's own: one monster straight ahead of the player, who sits at the origin facing
/// +Z; a monster arms its kill once it is within 7 units of the point 3 units behind the player.
/// </summary>
[Collection("World")]
public sealed class ScriptedLevelTests : ScriptTest
{
    [Fact]
    public void A_level_is_won_by_punching_its_only_monster()
    {
        // Wide enough that the fist reaches it while it still stands beyond its kill distance (7.5 from the point behind the player).
        WriteOneMonsterRoom(monsterZ: 4.5f, radius: 2.5f);

        RunOk("""
            expect game.state == Home
            expect game.mapReady == true
            click bPlay
            expect game.state == Playing
            expect monsters.length == 1
            expect monsters.0.alive == true
            tap
            wait 0.5
            expect monsters.0.alive == false
            expect player.dead == false
            wait 1.1
            expect game.state == Win
            expect menus.menuWin == true
            expect errors.exceptions == 0
            """);
    }

    [Fact]
    public void A_level_is_lost_to_a_jump_scare_on_the_look_after_hiding_too_long()
    {
        WriteOneMonsterRoom(monsterZ: 20f, radius: 1f);

        RunOk("""
            click bPlay
            press bHide
            expect player.hiding == true
            wait 0.2
            expect monsters.0.move == false
            wait 3
            expect monsters.0.killing == true
            expect player.dead == true
            expect game.state == Playing
            release bHide
            expect player.canControl == false
            wait 1.1
            expect game.state == Lose
            expect menus.menuLose == true
            expect buttons.bHide == false
            """);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(-14f, 22f)]
    [InlineData(9f, 12f)]
    public void The_soak_bot_hides_until_the_monster_is_in_reach_then_aims_and_punches_it(float x, float z)
    {
        // A narrow monster: only a punch aimed at it lands, and only between its reach and its kill distance.
        WriteOneMonsterRoom(monsterZ: z, radius: 1f, monsterX: x);

        var report = new SoakBot(Session, levels: 1).Run();

        Assert.True(report.Stuck is null, report.Stuck);
        Assert.Equal((1, 0, 0), (report.Wins, report.Losses, report.Abandoned));
        Assert.Equal(0, report.Exceptions);
    }

    private void WriteOneMonsterRoom(float monsterZ, float radius, float monsterX = 0f)
    {
        var x = monsterX.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var z = monsterZ.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var r = radius.ToString(System.Globalization.CultureInfo.InvariantCulture);
        WriteContent("Monsters/Plain", $$"""
            {
              "name": "Plain", "tag": "Monster",
              "components": [
                { "type": "Monster", "fields": { "monsterType": "NORMAL" } },
                { "type": "Rigidbody", "fields": { "useGravity": false, "freezeRotation": true } },
                { "type": "CapsuleCollider", "fields": { "radius": {{r}}, "height": 6, "center": [0, 3, 0] } }
              ],
              "children": [
                { "name": "Model", "components": [
                    { "type": "Animator", "fields": { "controller": {
                        "name": "Plain", "defaultState": "Idle",
                        "parameters": [ { "name": "cycle", "type": "Float" }, { "name": "isDescending", "type": "Bool" }, { "name": "Scare", "type": "Trigger" } ],
                        "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Scare", "length": 0.3 } ],
                        "states": [ { "name": "Idle", "clip": "Idle", "cycleOffsetParameter": "cycle" }, { "name": "Scare", "clip": "Scare" } ],
                        "anyStateTransitions": [ { "to": "Scare", "conditions": [ { "parameter": "Scare", "mode": "If" } ] } ] } } } ] }
              ]
            }
            """);
        WriteContent("Maps/Map0", $$"""
            {
              "name": "Map0",
              "components": [ { "type": "Map" } ],
              "children": [
                { "name": "Sun", "components": [ { "type": "Light", "fields": { "type": "Directional" } } ] },
                { "template": "Monsters/Plain", "name": "M0", "position": [{{x}}, 0, {{z}}] }
              ]
            }
            """);
        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
    }
}
