/*
 * Plays the three close-range items on their shipped bodies and checks their timing frame by
 * frame. PlayWith writes the room, starts play, sets the mode and returns the held item, in that
 * order; a test then taps or hides and uses StepUntil to stop at the frame where something
 * happens. Later checks are measured in game time from that frame. The cutting test also runs the
 * slicer itself and compares its pieces with those the sword leaves, using IsClosed to look for
 * holes.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Items;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The light sword, the stun gun and the capture ball, held on their shipped bodies in a room of monsters.</summary>
[Collection("World")]
public sealed class CloseCombatItemTests : ItemSceneTest
{
    /// <summary>
    /// Must match the mainColor that WriteTallMonster writes, since the ball's tint is compared
    /// with it.
    /// </summary>
    private static readonly Color Crimson = new(0.9f, 0.2f, 0.3f, 1f);

    /// <summary>A room with the given monsters (templates and places, in roster order), played with <paramref name="mode"/> in hand.</summary>
    private T PlayWith<T>(Mode_e mode, string body, params (string Template, Vector3 Position)[] monsters)
        where T : IMode
    {
        WriteRoom(monsters);
        Play(sound: true);
        Game.mode = mode;
        return Hold<T>(body);
    }

    /// <summary>A test monster 16 high, so that a thrown ball meets it at any height it flies at, in the given colour.</summary>
    private void WriteTallMonster(string name) =>
        WriteMonster(name, height: 16f, extraFields: ", \"mainColor\": [0.9, 0.2, 0.3, 1]");

    /// <summary>
    /// Tests the condition before each step, so nothing is stepped when it already holds. The limit
    /// is counted in sixtieths: 0.5 s allows about 30 steps. The condition is evaluated once more
    /// at the end, so one that comes true on the last step still passes.
    /// </summary>
    private static void StepUntil(Func<bool> done, float seconds, Action step)
    {
        for (var t = 0f; t < seconds && !done(); t += 1f / 60f)
        {
            step();
        }

        Assert.True(done(), "not within " + seconds + " s");
    }

    private void StepUntil(Func<bool> done, float seconds = 3f) => StepUntil(done, seconds, Host.StepFrame);

    [Fact]
    public void Hiding_midway_through_the_blade_growing_shrinks_it_from_where_it_stood_and_its_volume_goes_out_only_at_zero()
    {
        var saber = PlayWith<Lightsaber>(Mode_e.Lightsaber, "Lightsaber");
        Assert.True(saber._saberCollider.ActiveSelf);
        Assert.True(saber._saberLine.GameObject.ActiveSelf);

        // Stops partway through the growth; the wide bands below leave room for frame rounding.
        StepSeconds(0.2f);
        Assert.True(Player.character.animator.GetBool(Lightsaber.LIGHTSABER));
        Assert.True(Player.character.animator.IsInState("Guard"));
        var grown = saber.currentScale;
        Assert.InRange(grown, Lightsaber.LENGTH * 0.25f, Lightsaber.LENGTH * 0.55f);
        Assert.Equal(grown, saber._saberLine.endPos.Y, 3);
        Assert.InRange(saber._light.range, Lightsaber.RANGE * 0.25f, Lightsaber.RANGE * 0.55f);

        Player.Hide();
        Host.StepFrame();
        Host.StepFrame();
        // Two frames after hiding, the blade is still close to the length it had, so the shrink
        // starts from there and not from full length.
        Assert.InRange(saber.currentScale, grown * 0.85f, grown);

        // A straight line from where it stood down to zero over the tween time.
        StepSeconds(Lightsaber.TWEEN_TIME / 2f);
        // Half the tween time leaves half of the starting length, less the two frames already
        // stepped, hence a band around 0.5.
        Assert.InRange(saber.currentScale, grown * 0.3f, grown * 0.62f);
        Assert.True(saber._saberCollider.ActiveSelf);
        Assert.True(saber._saberLine.GameObject.ActiveSelf);

        // The extra 0.05 s carries the tween past its end, where the scale must be exactly zero
        // and not merely close.
        StepSeconds((Lightsaber.TWEEN_TIME / 2f) + 0.05f);
        Assert.Equal(0f, saber.currentScale);
        Assert.Equal(0f, saber._light.range);
        Assert.Equal(0f, saber._lightScaler.LocalScale.Y, 3);
        Assert.False(saber._saberCollider.ActiveSelf);
        Assert.False(saber._saberLine.GameObject.ActiveSelf);

        // Looking again lights it to its full length.
        Player.Look();
        StepSeconds(Lightsaber.TWEEN_TIME + 0.05f);
        Assert.Equal(Lightsaber.LENGTH, saber.currentScale);
        Assert.Equal(Lightsaber.RANGE, saber._light.range);
        Assert.True(saber._saberCollider.ActiveSelf);
    }

    [Fact]
    public void A_caught_player_lights_the_blade_without_its_volume()
    {
        var saber = PlayWith<Lightsaber>(Mode_e.Lightsaber, "Lightsaber");
        Player.Hide();
        // Long enough for the blade to go out completely, so the checks below see only what On
        // does.
        StepSeconds(0.8f);
        Player.character.dead = true;

        // Called directly rather than through Player.Look, with the player already marked dead.
        saber.On();
        StepSeconds(0.6f);
        Assert.Equal(Lightsaber.LENGTH, saber.currentScale);
        Assert.True(saber._saberLine.GameObject.ActiveSelf);
        Assert.False(saber._saberCollider.ActiveSelf);
    }

    [Fact]
    public void The_slash_cuts_a_monster_in_reach_and_the_room_is_won()
    {
        CopyShippedContent("Monsters/Tall");
        var saber = PlayWith<Lightsaber>(Mode_e.Lightsaber, "Lightsaber", ("Tall", new Vector3(0f, 0f, 7f)));
        var monster = Map.monsters[0];
        Aim(monster.Transform.Position + new Vector3(0f, 5f, 0f));
        // Gives the blade time to reach full length before the slash.
        StepSeconds(0.6f);

        saber.Tap();
        StepUntil(() => Map.monsters.Count == 0, 1f);
        StepSeconds(0.3f);
        // Inactive objects are included, so a piece that has been switched off still counts.
        var pieces = monster.Transform.Find("Model")!.GetComponentsInChildren<SlicedPart>(includeInactive: true);
        Assert.Equal(2, pieces.Length);
        StepSeconds(1f);
        Assert.Equal(States.Win, Game.state);
    }

    /// <summary>A sliceable monster: a round body low down, many vertices, with a thin post rising through the cut.</summary>
    private void WriteCuttableMonster(string name) =>
        WriteContent($"Monsters/{name}", $$"""
            {
              "name": "{{name}}", "tag": "Monster",
              "components": [
                { "type": "Monster", "fields": { "_spot": { "ref": "Model/Spot" } } },
                { "type": "Rigidbody", "fields": { "useGravity": false, "freezeRotation": true } },
                { "type": "CapsuleCollider", "fields": { "radius": 1, "height": 8, "center": [0, 4, 0] } }
              ],
              "children": [
                { "name": "Model", "components": [ { "type": "Animator" } ], "children": [
                    { "name": "Body", "components": [
                        { "type": "PrimitiveMesh", "fields": {
                            "parts": [
                              { "shape": "Sphere", "position": [0, 1, 0], "scale": [2, 2, 2], "segments": 24, "rings": 16 },
                              { "shape": "Cylinder", "position": [0, 4, 0], "scale": [0.5, 2, 0.5], "segments": 8 } ],
                            "surfaces": [ { "name": "Skin" } ] } },
                        { "type": "Sliceable", "fields": { "pieceComponents": ["SlicedPart", "HideVerticesLow"] } } ] },
                    { "name": "Spot", "components": [ { "type": "Light", "enabled": false } ] } ] }
              ]
            }
            """);

    [Fact]
    public void A_cut_monster_falls_in_two_closed_pieces_as_the_slicer_counts_them_and_the_small_one_hides_after_a_tenth()
    {
        WriteCuttableMonster("Post");
        PlayWith<Lightsaber>(Mode_e.Lightsaber, "Lightsaber", ("Post", new Vector3(0f, 0f, 30f)));
        var monster = Map.monsters[0];
        var body = monster.GetComponentInChildren<Sliceable>()!;
        var whole = body.GetComponent<MeshFilter>()!.Mesh!;
        var model = body.Transform.Parent;

        // The cut the sword makes, in the body's own space, counted by the slicer itself.
        var c = monster.Transform.Position + new Vector3(0f, 4.15f, 0f);
        var n = Vector3.Normalize(new Vector3(-0.7f, 0.7f, -0.3f));
        var localNormal = Vector3.Normalize(body.Transform.InverseTransformDirection(n));
        // A Plane holds the points where the dot product with the normal plus D is zero, so D is
        // the negated dot product: for an upward normal and a point at height 4.15, D is -4.15.
        var local = new Plane(localNormal, -Vector3.Dot(localNormal, body.Transform.InverseTransformPoint(c)));
        // Run before the kill, on the uncut mesh, to get the vertex counts the sword's pieces must
        // match.
        Assert.True(MeshSlicer.Slice(whole, local, out var expectedUpper, out var expectedLower, whole.SubMeshCount));

        GameObject? upper = null, lower = null;
        // Subscribed before the kill so that the event cannot be missed; it supplies both pieces.
        body.Sliced += (a, b) => (upper, lower) = (a, b);
        Player.character.LightsaberTapKill(monster.GetComponent<Collider>()!);
        Assert.DoesNotContain(monster, Map.monsters);
        // The monster leaves the roster straight away, but the cut may come some frames later, so
        // the clock for the hiding check starts here.
        StepUntil(() => upper != null, 0.5f);
        var cutAt = Time.GameTime;

        Assert.Equal(expectedUpper.VertexCount, upper!.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.Equal(expectedLower.VertexCount, lower!.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.All(new[] { upper, lower }, p =>
        {
            Assert.True(IsClosed(p.GetComponent<MeshFilter>()!.Mesh!), p.Name + " is open");
            Assert.NotNull(p.GetComponent<SlicedPart>());
            Assert.Same(model, p.Transform.Parent);
        });
        // The cut face is the last material. Both pieces share one instance, so its glow fades on
        // both together.
        var face = upper.GetComponent<MeshRenderer>()!.CurrentMaterials[^1];
        Assert.Equal(SlicedPart.CUT_FACE, face.Name);
        Assert.Same(face, lower.GetComponent<MeshRenderer>()!.CurrentMaterials[^1]);
        // Half of VERTICEX_COUNT separates the two pieces: the upper lies below it and gets
        // hidden, the lower does not and stays.
        Assert.True(upper.GetComponent<MeshFilter>()!.Mesh!.VertexCount < HideVerticesLow.VERTICEX_COUNT / 2);
        Assert.True(lower.GetComponent<MeshFilter>()!.Mesh!.VertexCount >= HideVerticesLow.VERTICEX_COUNT / 2);

        // Still visible at 0.07 s and gone by 0.14 s, which brackets a tenth of a second with a
        // few frames to spare.
        StepUntil(() => Time.GameTime - cutAt >= 0.07f, 1f);
        Assert.True(upper.ActiveSelf);
        StepUntil(() => !upper.ActiveSelf, 0.1f);
        Assert.InRange(Time.GameTime - cutAt, 0.09f, 0.14f);
        Assert.True(lower.ActiveSelf);

        // The cut faces glow and cool off.
        Assert.True(face.EmissionColor.B > 0.3f);
        StepSeconds(1f);
        Assert.Equal(Color.Black, face.EmissionColor);
    }

    /// <summary>Every edge, by position, is shared by exactly two triangles.</summary>
    private static bool IsClosed(Mesh mesh)
    {
        // Counts how many triangles use each edge. Edges are keyed by position and not by index,
        // because a mesh repeats a vertex wherever its normal or texture coordinate changes;
        // rounding to four decimals joins points that differ only by float error.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var p = mesh.Positions.ToArray();
        Vector3 Key(int i) => new(MathF.Round(p[i].X, 4), MathF.Round(p[i].Y, 4), MathF.Round(p[i].Z, 4));
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                for (var e = 0; e < 3; e++)
                {
                    var a = Key(tris[t + e]);
                    // The remainder wraps the last corner back to the first: the edges are 0-1,
                    // 1-2 and 2-0.
                    var b = Key(tris[t + ((e + 1) % 3)]);
                    // An edge whose ends round to the same point has no length and would upset the
                    // count.
                    if (a == b)
                    {
                        continue;
                    }

                    // Orders the two ends by X, then Y, then Z, because neighbouring triangles
                    // walk a shared edge in opposite directions. From (1,0,0) to (0,0,0) and back
                    // again both give the key that starts with (0,0,0).
                    var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            }
        }

        // A count of one marks the rim of a hole, and three or more means surfaces meeting in one
        // edge. A mesh without edges is not closed.
        return edges.Count > 0 && edges.Values.All(v => v == 2);
    }

    [Fact]
    public void One_tase_kills_both_monsters_in_its_volume_each_leaving_its_skeleton_for_a_second()
    {
        CopyShippedContent("Monsters/Tall");
        CopyShippedContent("Monsters/Hunched");
        var taser = PlayWith<Taser>(
            Mode_e.Taser,
            "Taser",
            ("Tall", new Vector3(-1.6f, 0f, 7f)),
            ("Hunched", new Vector3(1.6f, 0f, 8f)),
            ("Tall", new Vector3(0f, 0f, 40f)));
        // Copied to an array because Take is lazy: read again after the kill, it would yield the
        // monster that is left.
        var near = Map.monsters.Take(2).ToArray();
        // Fetched while the monsters still exist, since they are destroyed soon after the tase.
        var skeletons = near.Select(m => m.skeleton).ToArray();
        Assert.True(Game.map.lightsOff);
        Assert.True(taser._light.ActiveSelf);
        Assert.All(skeletons, s => Assert.False(s.GameObject.ActiveSelf));

        Touch(new Vector2(270f, 600f));
        StepUntil(() => Map.monsters.Count == 1, 0.3f);
        var tasedAt = Time.GameTime;
        Assert.Equal("M2", Map.monsters[0].GameObject.Name);
        Assert.All(skeletons, s =>
        {
            Assert.True(s.GameObject.ActiveInHierarchy);
            // The skeleton hangs under the map, not under its monster, so it survives when the
            // monster is destroyed a frame later.
            Assert.Same(Map.Transform, s.Parent);
        });
        Assert.True(Tween.IsTweening(Cam.vlCamera.Transform));
        Host.StepFrame();
        Assert.All(near, m => Assert.True(m == null));

        // Present at 0.95 s and gone about 0.1 s later, around the one second it should last.
        StepUntil(() => Time.GameTime - tasedAt >= 0.95f, 2f);
        Assert.All(skeletons, s => Assert.True(s != null));
        StepSeconds(0.1f);
        Assert.All(skeletons, s => Assert.True(s == null));
    }

    [Fact]
    public void A_tap_during_a_tase_changes_nothing_and_the_tase_ends_with_its_animation()
    {
        var taser = PlayWith<Taser>(Mode_e.Taser, "Taser");
        Assert.True(taser.canTase);
        Assert.False(taser._collider.Enabled);

        taser.Tap();
        Host.StepFrame();
        Assert.True(Player.character.animator.IsInState("Tase"));
        Assert.False(taser.canTase);
        Assert.True(taser._collider.Enabled);
        var started = Time.GameTime;

        StepSeconds(0.3f);
        taser.Tap();
        Assert.False(Player.character.animator.GetBool(Taser.TASE));
        StepUntil(() => taser.canTase, 0.6f);
        // Measured from the first tap's strike. Had the tap at 0.3 s restarted the tase, it would
        // have ended at about 0.8 s.
        Assert.InRange(Time.GameTime - started, 0.5f, 0.65f);
        Assert.False(taser._collider.Enabled);

        // Hiding keeps the volume as it is; looking again ends any tase.
        taser.Tap();
        // No frames are stepped from here on: hiding puts the light out at once but leaves the
        // volume, and looking resets both.
        Player.Hide();
        Assert.True(taser._collider.Enabled);
        Assert.False(taser._light.ActiveSelf);
        Player.Look();
        Assert.True(taser.canTase);
        Assert.False(taser._collider.Enabled);
        Assert.True(taser._light.ActiveSelf);
    }

    [Fact]
    public void The_ball_swallows_the_first_monster_it_hits_step_by_step()
    {
        WriteTallMonster("Tall");
        var poke = PlayWith<Poke>(Mode_e.Pokeball, "Pokeball", ("Tall", new Vector3(0f, 0f, 20f)));
        var monster = Map.monsters[0];
        var ball = poke.current!;
        // In the hand the ball is kinematic with its collider off, so physics neither moves it nor
        // makes it hit anything; the launch reverses both.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(ball.GetComponent<Collider>()!.Enabled);

        poke.Tap();
        // The throw comes some time after the tap; the sign of it is that the item no longer holds
        // this ball.
        StepUntil(() => poke.current != ball, 1f);
        Assert.Same(Map.Transform, ball.Transform.Parent);
        Assert.False(ball.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(ball.GetComponent<Collider>()!.Enabled);
        Assert.False(poke.canLaunch);

        StepUntil(() => !ball.empty, 2f);
        var caughtAt = Time.GameTime;
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsKinematic);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.DoesNotContain(monster, Map.monsters);
        Assert.Contains(World.GetSystem<AudioSystem>().Voices, v => v.Clip.Name == Pokeball.CAPTURE);
        // Worked out now, because the monster is later moved into the ball. For a monster at (0,
        // 0, 20) the hop ends at X 2.5, Z 10, at the height the ball has now.
        var hop = monster.Transform.Position + new Vector3(0f, 0f, -10f) + new Vector3(0f, ball.Transform.Position.Y, 0f) + new Vector3(2.5f, 0f, 0f);

        // The hop beside the monster, towards the player; then the monster goes in.
        StepUntil(() => Time.GameTime - caughtAt >= 0.52f, 1f);
        Assert.True(Vector3.Distance(hop, ball.Transform.Position) < 0.05f);
        Assert.Same(ball.Transform, monster.Transform.Parent);
        Assert.True(ball.GetComponentInChildren<Animator>()!.IsInState("Open"));

        var lid = ball._changeColor.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        // Remembered before the tint begins, to show that only red, green and blue change.
        var alpha = lid.Color.A;
        StepUntil(() => Time.GameTime - caughtAt >= 1.02f, 1f);
        Assert.True(Vector3.Distance(new Vector3(0f, -0.62f, 0f), monster.Transform.LocalPosition) < 0.01f);
        Assert.Equal(0.15f, monster.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 180f, 0f), monster.Transform.LocalEulerAngles) < 0.5f);
        // The monster is already inside while the tint has not yet arrived, so the colour change
        // follows the swallowing.
        Assert.NotEqual(Crimson.R, lid.Color.R, 2);

        // The tint over a quarter of a second, the alpha kept; the drop a second after the hop.
        StepUntil(() => Time.GameTime - caughtAt >= 1.28f, 1f);
        Assert.Equal(Crimson.R, lid.Color.R, 3);
        Assert.Equal(Crimson.G, lid.Color.G, 3);
        Assert.Equal(Crimson.B, lid.Color.B, 3);
        Assert.Equal(alpha, lid.Color.A);
        Assert.True(rb.IsKinematic);
        StepUntil(() => !rb.IsKinematic, 0.3f);
        // One frame of normal gravity would give only about 0.16 (9.81 / 60), so the ball is sent
        // down with a speed of its own.
        Assert.True(rb.Velocity.Y < -1.5f);
        StepSeconds(1f);
        Assert.Equal(States.Win, Game.state);
        Assert.True(ball != null);
    }

    [Fact]
    public void A_ball_off_a_wall_still_catches_the_monster_it_meets_next()
    {
        WriteTallMonster("Tall");
        // The monster stands behind the player, so only a ball that comes back can meet it.
        // PlayWith is not used, as the room file has to be changed between writing and playing.
        WriteRoom(("Tall", new Vector3(0f, 0f, -8f)));
        var room = File.ReadAllText(Path.Combine(ContentDir, "Maps", "Map0.json"));
        // The search text must match the written room exactly, spacing included, or no wall goes
        // in. The wall is centred at Z 15.5 and 1 thick, so its near face is at 15.
        WriteContent("Maps/Map0", room.Replace(
            "\"children\": [",
            "\"children\": [ { \"name\": \"Wall\", \"position\": [0, 15, 15.5], \"components\": [ { \"type\": \"BoxCollider\", \"fields\": { \"size\": [40, 30, 1] } } ] },",
            StringComparison.Ordinal));
        Play(sound: true);
        Game.mode = Mode_e.Pokeball;
        var poke = Hold<Poke>("Pokeball");
        var monster = Map.monsters[0];
        var ball = poke.current!;

        poke.Tap();
        // Also stops on an early catch, which the next check then reports.
        StepUntil(() => ball.Transform.Position.Z > 10f || !ball.empty, 1f);
        Assert.True(ball.empty);
        // A negative Z speed means the ball has bounced off the wall; it must still be empty.
        StepUntil(() => ball.GetComponent<Rigidbody>()!.Velocity.Z < 0f, 1f);
        Assert.True(ball.empty);
        Assert.Contains(monster, Map.monsters);

        StepUntil(() => !ball.empty, 3f);
        Assert.DoesNotContain(monster, Map.monsters);
    }

    [Fact]
    public void A_full_ball_leaves_a_second_monster_to_the_physics()
    {
        WriteTallMonster("Tall");

        // The second stands where the ball hops to after its catch, so the ball lands on it.
        var poke = PlayWith<Poke>(
            Mode_e.Pokeball,
            "Pokeball",
            ("Tall", new Vector3(0f, 0f, 20f)),
            ("Tall", new Vector3(2.5f, 0f, 10f)),
            ("Tall", new Vector3(0f, 0f, 60f)));
        var second = Map.monsters[1];
        var ball = poke.current!;
        poke.Tap();
        StepUntil(() => !ball.empty, 2f);
        // Covers the hop, the swallowing and the drop, which starts about 1.5 s after the catch.
        StepSeconds(2.5f);

        Assert.Contains(second, Map.monsters);
        Assert.Equal(Character.MONSTER_TAG, second.GameObject.Tag);
        Assert.NotSame(ball.Transform, second.Transform.Parent);
        // Only the first monster is inside the ball, even counting inactive objects.
        Assert.Single(ball.GetComponentsInChildren<Monster>(includeInactive: true));
        Assert.Equal(States.Playing, Game.state);
    }
}
