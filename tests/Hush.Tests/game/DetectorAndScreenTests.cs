/*
 * Runs the shipped radar, screen and look-mode bodies in small generated rooms and checks what the
 * player would see. BuildRoom writes the content, builds the game and normally starts play; Hold
 * then gives the player a body, and the tests step the host between hiding and looking. Content
 * and saved upgrade levels have to be in place before that, because the game and the items read
 * them as they are set up. Expected dot positions are computed here independently of the radar.
 * The last test instead loads the shipped rooms themselves.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using Hush.Services.Data;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The radar, the room's screen with its remote, and the body of look-mode levels, as shipped.</summary>
[Collection("World")]
public sealed class DetectorAndScreenTests : ItemSceneTest
{
    /// <summary>The shipped bodies, the radar's dot, the screens and their pictures in this test's content.</summary>
    private void CopyItems()
    {
        foreach (var path in new[] { "Characters/Radar", "Characters/TheaterScreen", "Characters/Look", "Items/RadarDot", "Screens/OldTelevision" })
        {
            CopyShippedContent(path);
        }

        // The pictures are plain image files, so they are copied directly, and File.Copy needs the
        // target folder to exist already.
        var pictures = Path.Combine(ContentDir, "Sprites", "Screens");
        Directory.CreateDirectory(pictures);
        foreach (var png in Directory.GetFiles(Path.Combine(ContentRoot.Locate().FullPath, "Sprites", "Screens"), "*.png"))
        {
            File.Copy(png, Path.Combine(pictures, Path.GetFileName(png)), overwrite: true);
        }
    }

    /// <summary>A room with monsters at these places (in roster order) and, when asked, the shipped old television.</summary>
    private void BuildRoom(bool screen, params Vector3[] monsters) => BuildRoom(screen, true, monsters);

    /// <summary>
    /// With play false the game is built but left at home, for tests of what happens before a level
    /// starts.
    /// </summary>
    private void BuildRoom(bool screen, bool play, params Vector3[] monsters)
    {
        CopyItems();
        // Speed 0 keeps the monsters where they are placed, so dot positions can be worked out
        // from the same vectors. An empty array gives an empty string, which the room text below
        // checks for.
        var list = string.Join(",\n", monsters.Select((p, i) => $$"""
            {
              "name": "Monster{{i}}", "tag": "Monster", "position": [{{p.X}}, {{p.Y}}, {{p.Z}}],
              "components": [
                { "type": "Rigidbody", "fields": { "useGravity": false } },
                { "type": "CapsuleCollider", "fields": { "radius": 1, "height": 6, "center": [0, 3, 0] } },
                { "type": "Monster", "fields": { "_speed": 0, "_spot": { "ref": "Monster{{i}}/Spot", "component": "Light" } } }
              ],
              "children": [
                { "name": "Model", "components": [ { "type": "Animator" } ] },
                { "name": "Spot", "components": [ { "type": "Light", "enabled": false } ] }
              ]
            }
            """));
        var tv = screen ? """, { "template": "Screens/OldTelevision", "name": "Screen", "position": [0, 0, 20] }""" : string.Empty;
        var field = screen ? """ "fields": { "tv": { "ref": "Screen", "component": "Tv" } } """ : string.Empty;
        // The three rooms are identical but for their names, so a test doesn't depend on which of
        // them is loaded.
        for (var i = 0; i < 3; i++)
        {
            WriteContent($"Maps/Map{i}", $$"""
                {
                  "name": "Map{{i}}",
                  "components": [ { "type": "Map", {{field}} } ],
                  "children": [
                    { "name": "RoomLight", "position": [0, 20, 0], "components": [ { "type": "Light", "fields": { "type": "Point", "range": 30 } } ] }
                    {{(list.Length > 0 ? ", " + list : string.Empty)}} {{tv}}
                  ]
                }
                """);
        }

        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
        BuildGame();
        if (play)
        {
            StartPlaying();
        }
    }

    /// <summary>
    /// Steps one frame after the body is given, so the radar has set up its dots before a test
    /// reads them.
    /// </summary>
    private Radar HoldRadar(params Vector3[] monsters)
    {
        BuildRoom(false, monsters);
        var radar = Hold<Radar>("Radar");
        Host.StepFrame();
        return radar;
    }

    /// <summary>
    /// The expected spot on the shipped mask, 560 wide, for a player at the origin and a range of
    /// 100.
    /// </summary>
    private static Vector2 Placed(Vector3 monster, float size = 560f) => Dot(monster, Vector3.Zero, 100f, size);

    /// <summary>Where a dot belongs: the screen spans the range, the player at its bottom centre, each dot 7 further out.</summary>
    private static Vector2 Dot(Vector3 monster, Vector3 player, float range, float size)
    {
        var d = monster - player;
        // Normalizing a zero vector gives NaN, so a monster standing on the player gets no push.
        // Otherwise, (30, 0, 40) has direction (0.6, 0, 0.8) and is drawn as if at (34.2, 45.6);
        // with range 100 and size 200 that is (68.4, 91.2 - 100 = -8.8).
        d = d.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        return new Vector2((monster.X + (7f * d.X)) / range * size, ((monster.Z + (7f * d.Z)) / range * size) - (0.5f * size));
    }

    private static float PingTime(RectTransform dot) => dot.GetComponent<Animator>()!.NormalizedTime;

    [Theory]
    [InlineData(0f, 50f, 0f, 14f)] // straight ahead, half the range out
    [InlineData(50f, 0f, 114f, -100f)] // to the right, on the player's line
    [InlineData(0f, 0f, 0f, -100f)] // at the player: no push
    [InlineData(30f, 40f, 68.4f, -8.8f)]
    [InlineData(-60f, 80f, -128.4f, 71.2f)] // beyond the range the dot leaves the screen
    public void A_dot_sits_where_its_monster_stands_with_the_player_at_the_bottom_centre(float x, float z, float dotX, float dotY)
    {
        // This monster only provides a dot to move; the position under test is passed in directly.
        var radar = HoldRadar(new Vector3(0f, 0f, 30f));
        // A 200-wide mask over a range of 100 gives two screen units per world unit, which the
        // expected values above assume.
        radar._mask.SizeDelta = new Vector2(200f, 200f);
        var dot = radar.dots[0];

        radar.WorldPosToRadarScreenPos(dot, new Vector3(x, 0f, z));

        Assert.Equal(dotX, dot.AnchoredPosition.X, 3);
        Assert.Equal(dotY, dot.AnchoredPosition.Y, 3);
        Assert.Equal(0f, dot.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_radar_darkens_the_room_rises_while_hiding_pings_and_goes_down_while_looking()
    {
        var at = new[] { new Vector3(-10f, 0f, 30f), new Vector3(15f, 0f, 45f) };
        var radar = HoldRadar(at);

        Assert.True(Game.map.lightsOff);
        Assert.True(Player.lRadar.ActiveSelf);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.Equal(2, radar.dots.Count);
        Assert.All(radar.dots, d => Assert.Same(radar._mask.Transform.GetChild(0), d.Transform.Parent));
        // The monster at (15, 45) is pushed out to about (17.2, 51.6); at 5.6 units per world unit
        // the dot lands near (96.4, 9.2).
        Assert.Equal(Placed(at[1]), radar.dots[1].AnchoredPosition);

        Player.Hide();
        StepSeconds(0.3f);
        Assert.Equal(Radar.RAISED_HEIGHT, radar.Transform.Position.Y, 3);
        Assert.True(radar._quad.ActiveSelf);
        Assert.Equal(1f, radar.dots[0].GetComponent<Animator>()!.Speed);

        Player.Look();
        // Checked before any frame is stepped: the quad goes dark at once, while the radar needs
        // time to sink.
        Assert.False(radar._quad.ActiveSelf);
        StepSeconds(0.3f);
        Assert.Equal(Radar.LOWERED_HEIGHT, radar.Transform.Position.Y, 3);

        // A new body (the next level's) takes the radar's glow with it.
        EngineObject.Destroy(Player.character.GameObject);
        // The glow is read only after a frame, which lets the destruction run its course.
        Host.StepFrame();
        Assert.False(Player.lRadar.ActiveSelf);
    }

    [Fact]
    public void Hiding_looking_and_hiding_again_within_one_ping_period_leaves_one_ping_routine()
    {
        var radar = HoldRadar(new Vector3(0f, 0f, 40f));
        var dot = radar.dots[0];

        Player.Hide();
        StepSeconds(0.2f);
        Player.Look();
        StepSeconds(0.2f);
        Player.Hide();

        // Pings now restart the dot's pulse once a second from the last hide: a routine left from the first
        // hide would restart it again at 1 s, halfway between.
        StepSeconds(0.8f);
        // About 0.8 s into the pulse. A leftover routine would ping 1 s after the first hide,
        // which is 0.6 s after the second, and the reading would be near 0.2.
        Assert.InRange(PingTime(dot), 0.7f, 0.9f);
        StepSeconds(0.4f);
        // 1.2 s after the last hide: the ping at 1 s restarted the pulse, so it reads about 0.2.
        // The margin of 0.1 either way allows for frame steps.
        Assert.InRange(PingTime(dot), 0.1f, 0.3f);
        StepSeconds(0.4f);
        Assert.InRange(PingTime(dot), 0.5f, 0.7f);
    }

    [Fact]
    public void Monsters_killed_between_pings_take_the_first_dots_and_the_rest_follow_the_roster_in_order()
    {
        var at = new[] { new Vector3(-20f, 0f, 30f), new Vector3(-5f, 0f, 35f), new Vector3(10f, 0f, 40f), new Vector3(25f, 0f, 50f) };
        var radar = HoldRadar(at);
        // A copy, since the radar removes entries from its own list and the test must still reach
        // the removed dots.
        var dots = radar.dots.ToArray();

        var (second, third) = (Game.map.monsters[1], Game.map.monsters[2]);
        second.Die();
        third.Die();
        // Deaths alone don't touch the dots; the list is brought in line with the roster at the
        // next ping.
        Assert.Equal(4, radar.dots.Count);

        Player.Hide();
        Host.StepFrame();
        // Two deaths drop the first two dots, whichever monsters died. The remaining dots are then
        // dealt out again in roster order, so dots[2] moves to monster 0 and dots[3] stays with
        // monster 3.
        Assert.Equal(new[] { dots[2], dots[3] }, radar.dots);
        Assert.Equal(Placed(at[0]), dots[2].AnchoredPosition);
        Assert.Equal(Placed(at[3]), dots[3].AnchoredPosition);
        Host.StepFrame();
        // The array still holds both references, so this passes only because a destroyed engine
        // object compares equal to null.
        Assert.True(dots[0] == null && dots[1] == null);
    }

    [Theory]
    [InlineData(0, 1f)] // the default period: one pulse a second at speed 1
    [InlineData(4, 1.25f)] // upgrades shorten the period by 0.05 s a level
    [InlineData(1000, 4f)] // and stop at a quarter of a second
    public void The_ping_period_is_the_radars_stat_and_each_dot_pulses_once_a_period(int level, float speed)
    {
        // The level is stored before the radar is created. Level 4 gives 1 - 4 × 0.05 = 0.8 s and
        // speed 1 / 0.8 = 1.25; level 1000 would go far below zero and is held at 0.25 s, speed 4.
        ADataManager.SetInt("RADAR", level);
        var radar = HoldRadar(new Vector3(0f, 0f, 40f));
        Player.Hide();
        Host.StepFrame();

        // The upgrade shortens the refresh rate only; the base stat stays at 1 at every level
        // tested.
        Assert.Equal(1f, radar._data.baseStat);
        Assert.Equal(1f / speed, radar._refreshRate, 4);
        Assert.Equal(speed, radar.dots[0].GetComponent<Animator>()!.Speed, 4);
    }

    [Fact]
    public void The_screen_remote_shows_the_rooms_screen_lit_while_looking_and_dark_while_hiding()
    {
        BuildRoom(true, new Vector3(0f, 0f, 40f));
        var tv = Game.map.tv;
        // The room starts with its screen switched off; holding the remote is what turns it on.
        Assert.False(tv.GameObject.ActiveSelf);

        Hold<TheaterRemote>("TheaterScreen");
        Host.StepFrame();
        var renderer = tv.GetComponent<MeshRenderer>()!;
        Assert.True(tv.GameObject.ActiveSelf);
        Assert.True(Game.map.lightsOff);
        Assert.False(Find(Game.map, "RoomLight").GameObject.GetComponent<Light>()!.Enabled);
        Assert.True(tv.tvLight.Enabled && renderer.Enabled);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveSelf);

        Player.Hide();
        // Both the glow and the picture must be off, and without a frame in between, so the remote
        // reacts within the Hide call itself.
        Assert.False(tv.tvLight.Enabled || renderer.Enabled);
        Player.Look();
        Assert.True(tv.tvLight.Enabled && renderer.Enabled);
    }

    [Fact]
    public void The_screens_pictures_cycle_only_while_playing_in_order_on_one_material()
    {
        BuildRoom(true, false, new Vector3(0f, 0f, 40f));
        var tv = Game.map.tv;
        var renderer = tv.GetComponent<MeshRenderer>()!;
        // Kept for the whole test: the pictures must change on this same material object, which
        // the final check confirms.
        var picture = renderer.CurrentMaterials[Tv.PICTURE_MATERIAL];
        Assert.Same(tv.textures[0], picture.MainTexture);

        // At home the screen, shown or not, holds its first picture.
        tv.GameObject.SetActive(true);
        // Three full periods pass, enough for several changes if the screen were cycling outside
        // play.
        StepSeconds(tv.frequency * 3f);
        Assert.Equal(0, tv.next);

        StartPlaying();
        var changes = new List<int>();
        // Collects one change more than there are pictures, to see the wrap to 0 and the step
        // after it. The 200-frame limit ends the loop if the screen never changes.
        for (var i = 0; i < 200 && changes.Count < tv.textures.Length + 1; i++)
        {
            var before = tv.next;
            Host.StepFrame();
            if (tv.next != before)
            {
                changes.Add(tv.next);
                Assert.Same(tv.textures[tv.next], picture.MainTexture);
            }
        }

        // With four pictures, for example, the expected indices are 1, 2, 3, 0, 1.
        Assert.True(Enumerable.Range(1, tv.textures.Length - 1).Append(0).Append(1).SequenceEqual(changes), string.Join(",", changes));
        Assert.Same(picture, renderer.CurrentMaterials[Tv.PICTURE_MATERIAL]);
    }

    [Fact]
    public void A_screen_without_pictures_keeps_its_material()
    {
        BuildRoom(true, new Vector3(0f, 0f, 40f));
        var tv = Game.map.tv;
        var picture = tv.GetComponent<MeshRenderer>()!.CurrentMaterials[Tv.PICTURE_MATERIAL];
        var shown = picture.MainTexture;
        // Emptied before the screen is switched on, so its cycling only ever meets the empty list.
        tv.textures = [];
        var version = picture.Version;

        tv.GameObject.SetActive(true);
        StepSeconds(tv.frequency * 3f);
        // A direct call covers the empty list even if the timer never got as far as changing a
        // picture.
        tv.ChangeTexture();

        Assert.Same(shown, picture.MainTexture);
        Assert.Equal(version, picture.Version);
    }

    [Fact]
    public void The_look_mode_body_shows_the_look_button_while_held_and_its_remote_neither_hides_nor_lights()
    {
        BuildRoom(false, new Vector3(0f, 0f, 40f));
        // Switched off beforehand so that the later check proves this body leaves the hide button
        // alone, unlike the radar and the screen remote, which show it.
        Game.menuGame.bHide.GameObject.SetActive(false);
        var remote = Hold<Remote>("Look");

        Assert.True(Game.menuGame.bLook.GameObject.ActiveSelf);
        Assert.False(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.False(Game.map.lightsOff);
        Assert.False(remote._data.enabled);

        EngineObject.Destroy(Player.character.GameObject);
        Host.StepFrame();
        Assert.False(Game.menuGame.bLook.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_item_allocates_nothing_per_frame_with_the_radar_pinging_and_the_screen_cycling()
    {
        // The baseline room already has the monsters and the screen, so the later figures differ
        // only by the item held. The frames stepped before each measurement keep one-time setup
        // out of it.
        BuildRoom(true, new Vector3(-10f, 0f, 60f), new Vector3(10f, 0f, 70f));
        Host.StepFrames(60);
        Player.Hide();
        Host.StepFrames(120);
        var without = Allocated(300);
        Player.Look();

        var radar = Hold<Radar>("Radar");
        Player.Hide();
        Host.StepFrames(120);
        var pinging = Allocated(300);
        // Compared with the baseline rather than with zero, because the rest of the game may
        // allocate as well.
        Assert.True(pinging <= without, $"radar: {pinging} bytes over 300 frames hidden, {without} without it");
        // Confirms the radar was still raised after the measured frames, so the figure covers a
        // working radar and not one put away.
        Assert.Equal(Radar.RAISED_HEIGHT, radar.Transform.Position.Y, 3);
        Player.Look();

        Hold<TheaterRemote>("TheaterScreen");
        Host.StepFrames(120);
        var start = Game.map.tv.next;
        var cycling = Allocated(300);
        // Shows that pictures did change while measuring. The index returns to its start after a
        // full round, so the measured frames must not end on one.
        Assert.NotEqual(start, Game.map.tv.next);
        Assert.True(cycling <= without, $"screen: {cycling} bytes over 300 frames, {without} without it");
    }

    [Fact]
    public void Every_shipped_room_has_a_screen_of_two_materials_with_pictures_and_a_glow()
    {
        BuildGame();
        var shipped = new Resources(ContentRoot.Locate());
        var kinds = new HashSet<string>();
        // Rooms are numbered from 0 and the loop ends at the first missing number, so a gap would
        // leave later rooms unchecked.
        for (var i = 0; File.Exists(Path.Combine(ContentRoot.Locate().FullPath, "Maps", $"Map{i}.json")); i++)
        {
            var room = shipped.Load<Template>($"Maps/Map{i}")!.Instantiate()!;
            var map = room.GetComponent<Map>()!;
            Assert.True(map.tv != null, $"Map{i} has no screen");
            Assert.True(map.tv.GetComponent<MeshRenderer>()!.MaterialCount >= 2, $"Map{i}'s screen has no picture material");
            Assert.NotEmpty(map.tv.textures);
            Assert.All(map.tv.textures, t => Assert.NotNull(t));
            Assert.True(map.tv.tvLight != null && map.tv.tvLight.Transform.IsChildOf(map.tv.Transform));
            // The kind is the name of the screen's first child. A screen object with another name
            // adds an empty string, which makes the final comparison fail.
            kinds.Add(map.tv.GameObject.Name == "Screen" ? map.tv.Transform.GetChild(0).GameObject.Name : string.Empty);
            // Each room is removed, and a frame stepped, before the next is loaded, so they don't
            // pile up in the world.
            EngineObject.Destroy(room);
            Host.StepFrame();
        }

        // Rooms differ in what screen fits them: a cabinet, a monitor's casing, a projector's stand.
        Assert.Equal(new[] { "Cabinet", "Casing", "Stand" }, kinds.Order());
    }

    /// <summary>
    /// Uses this thread's running total, which garbage collection doesn't lower; allocations on
    /// other threads are not counted.
    /// </summary>
    private long Allocated(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
