/*
 * Follows monsters from their walk to the kill, the jump scare and the loss, or to their death and
 * the win. A test writes monster and room content first, because Play loads it, then hides the
 * player to let monsters advance or looks to face them. Arrival only arms the kill; the scare
 * begins when the player looks, and the loss comes a second later. Delays are checked by stepping
 * to just before and just after the expected moment. The later tests cover ceiling, zigzag and
 * carrier monsters.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class MonsterTests : GameSceneTest
{
    /// <summary>
    /// Looked up afresh on each use, so after a death it names the next monster or throws on an
    /// empty list. Tests that kill a monster and still need it keep it in a local.
    /// </summary>
    private Monster First => Map.monsters[0];

    /// <summary>Hides until the first monster has armed its kill.</summary>
    private void HideUntilArrival(float limitSeconds = 20f)
    {
        Player.Hide();
        // Stops at the arrival or at the time limit, whichever comes first; the assertion below
        // tells the two apart, so a monster that never arrives fails the test instead of hanging
        // it.
        for (var t = 0f; t < limitSeconds && !First.isKilling; t += Host.FrameSeconds)
        {
            Host.StepFrame();
        }

        Assert.True(First.isKilling);
    }

    [Fact]
    public void A_monster_walks_at_seven_units_a_second_and_arms_its_kill_inside_seven_units()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)), ("Tall", new Vector3(-30f, 0f, 40f)));
        Play();
        var other = Map.monsters[1];
        Assert.Equal(7f, First.speed, 4);

        Player.Hide();
        // Leaves the start of the walk out of the measurement. After 1.25 s at 7 units a second
        // the monster has covered about 8.75 units from z = 30, still far from arming its kill, so
        // the measured second is plain walking.
        StepSeconds(0.25f);
        var from = First.Transform.Position;
        StepSeconds(1f);
        Assert.InRange(Vector3.Distance(from, First.Transform.Position), 7f - 0.15f, 7f + 0.15f);

        HideUntilArrival();
        Assert.True(Player.character.dead);
        // Arrival freezes the whole level, including the second monster, which is still on its
        // way.
        Assert.All(Map.monsters, m => Assert.True(m.GetComponent<Rigidbody>()!.IsKinematic));

        // Placed three units short of its target, right by the player; nothing moves any more.
        Assert.Equal(new Vector3(0f, 0f, 0f), First.Transform.Position);
        var otherAt = other.Transform.Position;
        StepSeconds(1f);
        Assert.Equal(otherAt, other.Transform.Position);

        // The scare waits for the player to look.
        Assert.False(First.GetComponentInChildren<Animator>()!.IsInState("Scare"));
        Assert.True(Player.canControl);
    }

    [Fact]
    public void Looking_at_an_arrived_monster_starts_the_jump_scare_and_loses_a_second_later()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(20f, 0f, 30f)));
        Play();
        HideUntilArrival();
        Player.Look();

        // On arrival the monster stands short of its target, so this direction points from it past
        // the player. Looking must turn the player exactly the other way, face to face with it.
        var towards = Vector3.Normalize(First.target - First.Transform.Position);
        Assert.True(Vector3.Distance(-towards, Player.Transform.Forward) < 1e-4f);
        Assert.False(Player.canControl);
        Host.StepFrame();
        Assert.True(First.GetComponentInChildren<Animator>()!.IsInState("Scare"));
        Assert.Equal(1f, First.GetComponentInChildren<Animator>()!.Speed);

        // Together with the next step this brackets the one-second delay: still playing after
        // about 0.9 s, lost after about 1.1 s.
        StepSeconds(0.9f);
        Assert.Equal(States.Playing, Game.state);
        StepSeconds(0.2f);
        Assert.Equal(States.Lose, Game.state);
        Assert.True(Visible(Game.menuLose));

        // No more control during the scare: a hide is ignored.
        Player.Hide();
        Assert.False(Player.isHiding);
    }

    [Fact]
    public void The_view_turns_to_the_face_of_a_monster_that_came_in_at_an_angle_until_the_next_level()
    {
        WriteMonster("Tall", extraFields: ", \"_face\": { \"ref\": \"Model/Face\" }");
        WriteRoom(("Tall", new Vector3(20f, 0f, 30f)));
        Play();
        HideUntilArrival();
        var face = First._face!;
        var view = Camera.Transform;

        // Beside the player's line of sight, the face starts off the middle of the view.
        Player.Look();
        // More than a tenth of the screen width off centre, which proves that the later centring
        // comes from a turn and not from the starting view.
        Assert.True(MathF.Abs(Camera.WorldToScreenPoint(face.Position).X - (World.Screen.Width / 2f)) > World.Screen.Width * 0.1f);
        StepSeconds(0.5f);
        var onScreen = Camera.WorldToScreenPoint(face.Position);
        // A point behind the camera can also project to the middle of the screen, so the depth has
        // to be positive for the checks on X and Y to mean anything.
        Assert.True(onScreen.Z > 0f);
        Assert.InRange(onScreen.X, World.Screen.Width * 0.45f, World.Screen.Width * 0.55f);
        Assert.InRange(onScreen.Y, World.Screen.Height * 0.45f, World.Screen.Height * 0.55f);
        Assert.Same(Player.Transform, view.Parent);

        StepSeconds(0.6f);
        Assert.Equal(States.Lose, Game.state);
        // The turn is held in the camera's local rotation under the player and outlasts the loss;
        // only the return to Home puts it back to identity.
        Assert.NotEqual(Quaternion.Identity, view.LocalRotation);
        Game.state = States.Home;
        Assert.Equal(Quaternion.Identity, view.LocalRotation);
    }

    [Fact]
    public void In_a_dark_room_the_monster_lights_its_own_face_a_tenth_of_a_second_into_the_scare()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)));
        Play();
        Map.RemoveLights();
        var spot = First.GetComponentInChildren<Light>()!;
        Assert.DoesNotContain(Map.GetComponentsInChildren<Light>(), l => l.Enabled);

        // Skips the walk and the look: the kill is armed and control is taken away at once, so the
        // scare's clock starts here.
        Map.KillPlayer();
        Assert.True(First.isKilling);
        Assert.False(Player.canControl);
        Assert.False(spot.Enabled);
        // Samples at 0.05 s and 0.15 s, on either side of the tenth of a second at which the face
        // is lit.
        StepSeconds(0.05f);
        Assert.False(spot.Enabled);
        StepSeconds(0.1f);
        Assert.True(spot.Enabled);
    }

    [Fact]
    public void A_ceiling_monster_crawls_above_the_player_then_drops_to_its_own_half_height()
    {
        WriteMonster("Crawler", MonsterType.CEILING, height: 6f);
        WriteRoom(("Crawler", new Vector3(0f, 0f, 40f)));
        Play();
        Assert.Equal(CeilingStart, First.Transform.Position.Y, 3);
        // Half of the height of 6 given above: the level at which the monster's target sits.
        Assert.Equal(3f, First.target.Y);
        var animator = First.GetComponentInChildren<Animator>()!;

        Player.Hide();
        // NaN marks that no descent has been seen yet, so only the first descending frame is
        // recorded, and the height is checked there while the monster is still at the ceiling.
        var descentAt = float.NaN;
        var lowest = float.MaxValue;
        for (var i = 0; i < 1200 && !First.isKilling; i++)
        {
            Host.StepFrame();
            var p = First.Transform.Position;
            if (float.IsNaN(descentAt) && animator.GetBool(Monster.IS_DESCENDING))
            {
                descentAt = p.Z;
                Assert.Equal(CeilingStart, p.Y, 3);
            }

            // The frame that arms the kill is left out, because arrival moves the monster to its
            // final place and would spoil the lowest point of the crawl.
            if (!First.isKilling)
            {
                lowest = MathF.Min(lowest, p.Y);
            }
        }

        // Within 7 units of the target along z (z = -3 + 7), then straight down until within 1.75 of y = 3.
        Assert.InRange(descentAt, 4f - 0.15f, 4f);
        // Gives 4.6 to 4.75; the 0.15 leaves room for the distance covered in a single frame.
        Assert.InRange(lowest, 3f + 1.75f - 0.15f, 3f + 1.75f);
        Assert.True(First.isKilling);
    }

    private const float CeilingStart = Monster.CEILING_HEIGHT;

    /// <summary>
    /// Each row gives the starting distance to the target, the squared distance at which jumps are
    /// sampled, and the bounds for the widest jump. 50.41 is 7.1 squared, just outside the 7 units
    /// that arm the kill. Only the last row narrows the band: it takes both a far start (98) and a
    /// close position; a near start keeps 16 to 17 even at 7.1.
    /// </summary>
    [Theory]
    [InlineData(20f, 200f, 16f, 17f)]
    [InlineData(20f, 50.41f, 16f, 17f)]
    [InlineData(98f, 200f, 16f, 17f)]
    [InlineData(98f, 50.41f, 10.5f, 11.18f)]
    public void A_zigzag_monster_jumps_across_a_band_that_narrows_only_when_close(float startDist, float d2, float atLeast, float atMost)
    {
        WriteMonster("Hunched", MonsterType.ZIGZAG);
        WriteRoom(("Hunched", new Vector3(0f, 0f, startDist - 3f)));
        Play();
        // Set directly instead of hiding the player, so that the monster may move while the test
        // steps the physics itself.
        First.move = true;

        // One physics step per frame, each from the same point on the centre line.
        var z = MathF.Sqrt(d2) - 3f;
        var widest = 0f;
        for (var i = 0; i < 300; i++)
        {
            // Put back on the centre line before each step, so X afterwards is the width of one
            // jump and not a sum of several.
            First.Transform.Position = new Vector3(0f, 0f, z);
            World.Step(World.Time.FixedDeltaTime);
            widest = MathF.Max(widest, MathF.Abs(First.Transform.Position.X));
        }

        Assert.InRange(widest, atLeast, atMost);
        Assert.False(First.isKilling);
    }

    /// <summary>A carrier with a small monster on its back that rides along frozen.</summary>
    private void WriteCarrier()
    {
        WriteMonster("Small", height: 3f);
        // The child starts with its Monster and collider disabled and its body kinematic, so it
        // cannot walk or collide while carried. Letting it go has to reverse all three.
        WriteContent("Monsters/Carrier", """
            {
              "name": "Carrier", "tag": "Monster",
              "components": [
                { "type": "Monster", "fields": { "monsterType": "LITTLE", "littleMonster": { "ref": "Little" } } },
                { "type": "Rigidbody", "fields": { "useGravity": false } },
                { "type": "CapsuleCollider", "fields": { "radius": 1.5, "height": 8, "center": [0, 4, 0] } }
              ],
              "children": [
                { "name": "Model", "components": [ { "type": "Animator" } ] },
                { "template": "Monsters/Small", "name": "Little", "position": [0, 6, -1],
                  "components": [
                    { "type": "Monster", "enabled": false },
                    { "type": "Rigidbody", "fields": { "isKinematic": true } },
                    { "type": "CapsuleCollider", "enabled": false } ] }
              ]
            }
            """);
    }

    [Fact]
    public void A_small_monster_let_go_near_a_wall_lands_in_front_of_it()
    {
        WriteCarrier();
        WriteRoom(("Carrier", new Vector3(0f, 0f, 30f)));
        // Adds a wall to the room just written, before Play loads it. The replacement depends on
        // the exact text of the children entry; if that text changed, no wall would be added and
        // the small monster would land at z = 40, outside the checked range.
        var room = File.ReadAllText(Path.Combine(ContentDir, "Maps", "Map0.json"));
        WriteContent("Maps/Map0", room.Replace(
            "\"children\": [",
            """ "children": [ { "name": "Wall", "position": [0, 5, 36], "components": [ { "type": "BoxCollider", "fields": { "size": [40, 10, 1] } } ] }, """,
            StringComparison.Ordinal));
        Play();
        var little = Map.monsters[1];
        First.Die();
        StepSeconds(1.1f);

        // The wall's face is at 35.5: the small one (radius 1) stands clear of it, within reach.
        Assert.InRange(little.Transform.Position.Z, 33f, 34.5f + 1e-3f);
        Assert.True(little.Enabled);
    }

    [Fact]
    public void A_carrier_lets_its_small_monster_go_when_it_dies_and_the_level_goes_on()
    {
        WriteCarrier();
        WriteRoom(("Carrier", new Vector3(0f, 0f, 30f)));
        Play();
        Assert.Equal(2, Map.monsters.Count);
        var carrier = First;
        var little = Map.monsters[1];
        Assert.False(little.Enabled);

        // Hiding moves the carrier; the small one rides along, frozen.
        Player.Hide();
        StepSeconds(0.5f);
        Assert.False(little.move);
        Player.Look();
        // Taken before the death, as the landing point is measured from where the carrier stood.
        var at = carrier.Transform.Position;

        carrier.Die();
        // Checked without stepping a frame: Die itself removes the carrier from the list and hands
        // the small monster over to the map.
        Assert.Equal(new[] { little }, Map.monsters);
        Assert.Same(Map.Transform, little.Transform.Parent);
        StepSeconds(1.1f);
        // Lands 10 units further along z and at floor level, although it rode 6 units up.
        Assert.True(Vector3.Distance(at + new Vector3(0f, 0f, 10f), little.Transform.Position) < 1e-3f);
        Assert.True(little.Enabled);
        Assert.True(little.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(little.GetComponent<Rigidbody>()!.IsKinematic);
        // More than two seconds after the carrier's death the level is still on, since one monster
        // remains and the win needs an empty list.
        StepSeconds(1f);
        Assert.Equal(States.Playing, Game.state);

        // It now obeys the map like the others, and its death wins the level.
        Player.Hide();
        StepSeconds(0.5f);
        Assert.True(little.move);
        Player.Look();
        little.Die();
        Assert.Equal("Untagged", little.GameObject.Tag);
        StepSeconds(0.9f);
        Assert.Equal(States.Playing, Game.state);
        StepSeconds(0.2f);
        Assert.Equal(States.Win, Game.state);
    }

    [Fact]
    public void Leaving_the_level_in_the_second_after_the_last_death_cancels_the_win()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)));
        Play();
        var last = First;
        // Held in a local because the list is empty after the first call. The second call reaches
        // a monster that is already dead and must neither throw nor bring the win about.
        last.Die();
        last.Die();
        StepSeconds(0.5f);
        Game.state = States.Home;
        // Runs to 1.5 s after the death, past the moment when the win would have come, so a win
        // left pending would show up as a changed state.
        StepSeconds(1f);
        Assert.Equal(States.Home, Game.state);
    }
}
