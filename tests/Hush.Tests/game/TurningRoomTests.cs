/*
 * Plays small generated rooms to test turning and the live screens. WriteTurningRoom writes the
 * map, its screens and its monsters as JSON content, Play starts the game on it, and the tests
 * then move monsters, press the turn button and step time. What they check is the side the map
 * holds, the direction the player faces, the current screen and the picture on it. Content must be
 * written before the game starts, and time passes only when a test steps it, so each wait is
 * chosen against the half-second poll or the quarter-second turn.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Level;
using Hush.Special;

namespace Hush.Tests.Game;

/// <summary>
/// Rooms you turn in: the turn button's quarter turns and the screens on the four sides, which show
/// a close monster on another side live while the turn button pulses. Each test builds a small room
/// of its own with a screen per side (or fewer, to show what a missing one does).
/// </summary>
[Collection("World")]
public sealed class TurningRoomTests : GameSceneTest
{
    /// <summary>
    /// Forward comes first because the first side in the list becomes the room's current screen,
    /// and the player starts out facing forward.
    /// </summary>
    private static readonly Map.Turn[] s_allSides = [Map.Turn.Forward, Map.Turn.Left, Map.Turn.Right, Map.Turn.Backwards];

    private TVEnemies Screens => Map.tvSystemAB;

    private Transform TurnButton => Game.menuGame.bTurn.Transform;

    /// <summary>
    /// Throws when the room has no screen on that side.
    /// </summary>
    private TVobject ScreenOn(Map.Turn side) => Screens.tvs.First(tv => tv.currentTurn == side);

    /// <summary>The room with its screens and the monsters at their places, each marked with its side; played with bare hands.</summary>
    private void TurningRoom(Map.Turn[] screens, params (Vector3 Position, Map.Turn Side)[] monsters) =>
        TurningRoom(screens, materials: 2, monsters);

    /// <summary>
    /// The number of materials is passed on so that a test can build screens that lack the second
    /// surface.
    /// </summary>
    private void TurningRoom(Map.Turn[] screens, int materials, params (Vector3 Position, Map.Turn Side)[] monsters)
    {
        WriteTurningRoom(screens, materials, monsters);
        Play();
    }

    /// <summary>
    /// Writes the content without starting the game, for a caller that starts it itself, as the bot
    /// test does. A monster's side is written as given and not worked out from its position, so a
    /// test can mark one wrongly.
    /// </summary>
    private void WriteTurningRoom(Map.Turn[] screens, int materials, params (Vector3 Position, Map.Turn Side)[] monsters)
    {
        WriteMonster("Tall");
        // The screens refer to these three pictures, so they are copied from the shipped content
        // into the test's own content folder.
        foreach (var name in Enumerable.Range(0, 2).Select(i => "Static" + i).Append("Off"))
        {
            var to = Path.Combine(ContentDir, "Sprites", "Feeds", name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(ContentRoot.Locate().FullPath, "Sprites", "Feeds", name + ".png"), to, overwrite: true);
        }

        var surfaces = string.Join(", ", Enumerable.Range(0, materials).Select(i => $$"""{ "name": "S{{i}}" }"""));
        // The quad takes the last surface: index 1 with two materials, index 0, shared with the
        // cube, with one. The screens all refer to the same LiveCam, which starts inactive, as
        // does each screen's glow.
        var tvs = string.Join(",\n", screens.Select(side => $$"""
            { "name": "Screen{{side}}", "components": [
                { "type": "MeshRenderer" },
                { "type": "PrimitiveMesh", "fields": { "parts": [ { "shape": "Cube" }, { "shape": "Quad", "surface": {{materials - 1}} } ], "surfaces": [ {{surfaces}} ] } },
                { "type": "TVobject", "fields": {
                    "currentTurn": "{{side}}",
                    "textures": [ { "resource": "Sprites/Feeds/Static0" }, { "resource": "Sprites/Feeds/Static1" } ],
                    "disabTexture": { "resource": "Sprites/Feeds/Off" },
                    "_meshRenderer": { "ref": "Screens/Screen{{side}}", "component": "MeshRenderer" },
                    "camr": { "ref": "Screens/LiveCam", "component": "Camera" },
                    "light": { "ref": "Screens/Screen{{side}}/Glow" } } } ],
              "children": [ { "name": "Glow", "active": false, "components": [ { "type": "Light", "fields": { "type": "Point" } } ] } ] }
            """));
        var refs = string.Join(", ", screens.Select(side => $$"""{ "ref": "Screens/Screen{{side}}", "component": "TVobject" }"""));
        // Carries its own leading comma, so a room without screens leaves the field out and the
        // JSON stays valid.
        var current = screens.Length > 0 ? $$""", "currentTV": { "ref": "Screens/Screen{{screens[0]}}", "component": "TVobject" }""" : string.Empty;
        // Names follow the argument order, M0, M1 and so on, which is how a warning can be matched
        // to a monster.
        var children = string.Join(",\n", monsters.Select((m, i) => $$"""
            { "template": "Monsters/Tall", "name": "M{{i}}", "position": [{{F(m.Position.X)}}, {{F(m.Position.Y)}}, {{F(m.Position.Z)}}],
              "components": [ { "type": "Monster", "fields": { "currentTurn": "{{m.Side}}" } } ] }
            """));
        // The commas after the screens and before the monsters are written only when those lists
        // have entries, since a stray one would break the JSON.
        WriteContent("Maps/Map0", $$"""
            {
              "name": "Map0",
              "components": [ { "type": "Map", "fields": { "isSpecialMap": true, "tvSystemAB": { "ref": "Screens", "component": "TVEnemies" } } } ],
              "children": [
                { "name": "Sun", "components": [ { "type": "Light", "fields": { "type": "Directional" } } ] },
                { "name": "Screens", "components": [ { "type": "TVEnemies", "fields": { "tvs": [ {{refs}} ] {{current}} } } ],
                  "children": [
                    {{tvs}}{{(screens.Length > 0 ? "," : string.Empty)}}
                    { "name": "LiveCam", "active": false, "components": [ { "type": "Camera" } ] } ] }
                {{(monsters.Length > 0 ? "," : string.Empty)}}
                {{children}}
              ]
            }
            """);
        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: under a German culture 0.5 would become "0,5"
    /// and split into two array elements.
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Static means switched on with no live view, an action still running and one of the static
    /// pictures showing.
    /// </summary>
    private bool Static(TVobject tv) => tv.isEnab && !tv.shows && tv.action is not null && tv.textures.Contains(tv.shown);

    /// <summary>
    /// Compared by reference: the very texture given as the disabled picture must be showing.
    /// </summary>
    private static bool Off(TVobject tv) => !tv.isEnab && ReferenceEquals(tv.shown, tv.disabTexture);

    /// <summary>
    /// Steps one frame as a side effect, because a pulse shows only as a change of scale between
    /// two frames. Asking for the tween as well rules out a change from elsewhere.
    /// </summary>
    private bool Pulsing()
    {
        var before = TurnButton.LocalScale;
        Host.StepFrame();
        return Tween.IsTweening(TurnButton) && TurnButton.LocalScale != before;
    }

    /// <summary>
    /// Waits 0.3 s, a little longer than the quarter second a turn takes, so the player has come to
    /// rest when it returns.
    /// </summary>
    private void Press()
    {
        Click(Game.menuGame.bTurn);
        StepSeconds(0.3f);
    }

    /// <summary>
    /// The direction faced after turning from +Z by this many degrees.
    /// </summary>
    private static Vector3 Yaw(float degrees) => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, degrees, 0f));

    /// <summary>
    /// Compares directions and not angles, so 270 and -90, or 180 and -180, count as the same
    /// heading. The small tolerance absorbs rounding in the rotation.
    /// </summary>
    private void AssertFacing(float yaw)
    {
        var forward = Player.Transform.Forward;
        Assert.True(Vector3.Distance(forward, Yaw(yaw)) < 1e-3f, $"facing {forward}, not yaw {yaw}");
    }

    [Fact]
    public void A_close_monster_on_the_left_shows_live_on_the_front_screen_until_the_player_turns_to_it()
    {
        TurningRoom(s_allSides, (new Vector3(-40f, 0f, 0f), Map.Turn.Left), (new Vector3(0f, 0f, 60f), Map.Turn.Forward));
        var front = ScreenOn(Map.Turn.Forward);
        var left = Map.monsters[0];
        Assert.True(Static(front));
        // Only the screen on the side being faced is on; the other three show the disabled
        // picture.
        Assert.All(Screens.tvs.Where(tv => tv != front), tv => Assert.True(Off(tv)));
        Assert.True(Game.menuGame.bTurn.GameObject.ActiveSelf, "the item shows the turn button in a turning room");

        // Within 20 units, never shown before: the next poll (at most half a second away) shows it.
        left.Transform.Position = new Vector3(-18f, 0f, 0f);
        StepSeconds(0.55f);
        Assert.True(front.shows);
        Assert.Same(front.rendTexture, front.shown);
        Assert.Same(front.rendTexture, front.camr.targetTexture);
        Assert.Same(left, front.currentMonster);
        Assert.True(front.camr.GameObject.ActiveSelf);
        Assert.Equal(Player.Transform.Position + new Vector3(0f, 6f, 0f), front.camr.Transform.Position);
        // The camera must look from its raised position straight at the monster, so the expected
        // direction starts at the camera and not at the player.
        var toMonster = Vector3.Normalize(left.Transform.Position - front.camr.Transform.Position);
        Assert.True(Vector3.Distance(toMonster, front.camr.Transform.Forward) < 1e-3f);
        Assert.True(Pulsing());

        Press();
        Assert.Equal(Map.Turn.Left, Map.currentTurn);
        AssertFacing(-90f);
        var leftScreen = ScreenOn(Map.Turn.Left);
        Assert.Same(leftScreen, Screens.currentTV);
        Assert.True(Static(leftScreen));
        Assert.True(Off(front));
        Assert.False(front.camr.GameObject.ActiveSelf);
        Assert.False(Pulsing());
        // Ending the pulse must also restore the scale, or the button would stay at whatever size
        // the pulse had reached.
        Assert.Equal(Vector3.One, TurnButton.LocalScale);
    }

    [Fact]
    public void A_monster_forty_units_away_is_not_shown_but_the_poll_goes_on_until_it_comes_close()
    {
        TurningRoom(s_allSides, (new Vector3(-40f, 0f, 0f), Map.Turn.Left));
        var front = ScreenOn(Map.Turn.Forward);
        // Two seconds span several polls, so the monster was looked at and passed over, not merely
        // missed.
        StepSeconds(2f);
        Assert.True(Static(front));
        Assert.Null(front.currentMonster);

        // Still polled: brought to 25 units, it shows within the half second.
        Map.monsters[0].Transform.Position = new Vector3(-25f, 0f, 0f);
        StepSeconds(0.55f);
        Assert.True(front.shows);
    }

    [Fact]
    public void With_every_monster_dead_the_screen_goes_to_static_once_and_the_poll_stops()
    {
        TurningRoom(s_allSides, (new Vector3(-40f, 0f, 0f), Map.Turn.Left));
        var front = ScreenOn(Map.Turn.Forward);
        var m = Map.monsters[0];
        m.Transform.Position = new Vector3(-18f, 0f, 0f);
        StepSeconds(0.55f);
        Assert.True(front.shows);

        // Taking the monster off the map's list is enough to stand for its death here, as the
        // screens react to that list.
        Map.monsters.Remove(m);
        StepSeconds(0.55f);
        Assert.True(Static(front));
        Assert.False(Pulsing());

        // Nothing polls now: a monster back in the roster on the left is not reported until the next turn.
        var other = Map.monsters;
        other.Add(m);
        // Cleared so that the rule against showing the same monster twice in a row cannot be what
        // keeps the screen static. Only the stopped poll is left as the reason.
        front.currentMonster = null;
        StepSeconds(1.5f);
        Assert.False(front.shows);
    }

    [Fact]
    public void A_screen_shows_a_monster_live_only_once_in_a_row()
    {
        TurningRoom(s_allSides, (new Vector3(-40f, 0f, 0f), Map.Turn.Left), (new Vector3(40f, 0f, 0f), Map.Turn.Right));
        var front = ScreenOn(Map.Turn.Forward);
        var left = Map.monsters[0];
        var right = Map.monsters[1];

        // Reported twice in a row: the second report changes nothing.
        front.setOn(true, left);
        var camera = front.camr.Transform.Position;
        left.Transform.Position = new Vector3(-15f, 0f, 5f);
        front.setOn(true, left);
        Assert.True(front.shows);
        Assert.Equal(camera, front.camr.Transform.Position);

        // Back to static; the same monster again stays static, another one is shown.
        front.setOn(true, null);
        front.setOn(true, left);
        Host.StepFrame();
        Assert.True(Static(front));
        front.setOn(true, right);
        Assert.True(front.shows);
        Assert.Same(right, front.currentMonster);
    }

    [Fact]
    public void Facing_forward_with_the_nearest_monster_behind_the_press_turns_round_and_the_next_one_comes_back()
    {
        // The nearest monster decides: 50 units behind beats 70 in front, so the press turns right
        // round.
        TurningRoom(s_allSides, (new Vector3(0f, 0f, -50f), Map.Turn.Backwards), (new Vector3(0f, 0f, 70f), Map.Turn.Forward));
        Press();
        Assert.Equal(Map.Turn.Backwards, Map.currentTurn);
        Assert.Same(ScreenOn(Map.Turn.Backwards), Screens.currentTV);
        Assert.Equal(new Vector3(0f, -180f, 0f), Screens.directions[Map.Turn.Backwards]);
        AssertFacing(180f);

        // The message is written at debug level, so the minimum is lowered for this press. It is
        // restored in a finally block because the log is shared, and a failure here would
        // otherwise change what later tests record.
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            Press();
        }
        finally
        {
            Log.MinimumLevel = LogLevel.Info;
        }

        Assert.True(LogSink.Contains("SO WHAT     Backwards", LogLevel.Debug));
        Assert.Equal(Map.Turn.Forward, Map.currentTurn);
        AssertFacing(0f);
        Assert.Same(ScreenOn(Map.Turn.Forward), Screens.currentTV);
    }

    [Theory]
    [InlineData(Map.Turn.Left, -90f)]
    [InlineData(Map.Turn.Right, 90f)]
    public void A_quarter_turn_takes_a_quarter_second_linearly_and_from_the_side_the_press_comes_back_saying_so(Map.Turn side, float yaw)
    {
        // Puts the single monster 50 units out on the side under test, so the press has one side
        // to choose.
        var x = side == Map.Turn.Left ? -50f : 50f;
        TurningRoom(s_allSides, (new Vector3(x, 0f, 0f), side));
        Click(Game.menuGame.bTurn);
        Host.StepFrame();
        var samples = new List<float>();
        // At sixty frames a second, fifteen samples cover the 0.25 s of the turn.
        for (var i = 0; i < 15; i++)
        {
            Host.StepFrame();
            samples.Add(Player.Transform.EulerAngles.Y);
        }

        // Half way after 0.125 s, the whole turn after 0.25 s, never past it: linear, the short way.
        var signed = samples.Select(a => a > 180f ? a - 360f : a).ToArray();
        // The angles were first brought from 0..360 to a signed range, so 315 reads as -45. At 6
        // degrees a frame, the margin of 8 allows for a sample lying one frame off the middle.
        Assert.InRange(signed[6], (yaw / 2f) - 8f, (yaw / 2f) + 8f);
        Assert.Equal(yaw, signed[^1], 2);
        // The hundredth above 90 is for rounding only; an overshooting ease would fail here.
        Assert.All(signed, a => Assert.InRange(MathF.Abs(a), 0f, 90.01f));

        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            Press();
        }
        finally
        {
            Log.MinimumLevel = LogLevel.Info;
        }

        Assert.True(LogSink.Contains("SO WHAT     " + side, LogLevel.Debug));
        AssertFacing(0f);
    }

    [Fact]
    public void With_every_monster_a_hundred_units_away_or_more_the_press_does_nothing()
    {
        // One monster stands at exactly 100, which shows that the limit itself already counts as
        // too far.
        TurningRoom(s_allSides, (new Vector3(-100f, 0f, 0f), Map.Turn.Left), (new Vector3(0f, 0f, -120f), Map.Turn.Backwards));
        Press();
        Assert.Equal(Map.Turn.Forward, Map.currentTurn);
        AssertFacing(0f);
        Assert.Same(ScreenOn(Map.Turn.Forward), Screens.currentTV);
    }

    [Fact]
    public void With_the_nearest_in_front_or_the_room_empty_the_press_turns_left_or_right_and_then_back()
    {
        TurningRoom(s_allSides, (new Vector3(0f, 0f, 30f), Map.Turn.Forward), (new Vector3(-60f, 0f, 0f), Map.Turn.Left));
        var sides = new HashSet<Map.Turn>();
        // The side is not fixed, so it is gathered over twelve rounds. If both sides were equally
        // likely, seeing just one of them in all twelve would happen once in 2048 runs.
        for (var i = 0; i < 12; i++)
        {
            Press();
            Assert.Contains(Map.currentTurn, new[] { Map.Turn.Left, Map.Turn.Right });
            sides.Add(Map.currentTurn);
            Press();
            Assert.Equal(Map.Turn.Forward, Map.currentTurn);
            // Six rounds are played with the monster in front and six with the room empty,
            // covering both cases in the test's name.
            if (i == 5)
            {
                Map.monsters.Clear();
            }
        }

        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void Without_control_the_press_does_nothing_and_a_look_or_a_drag_stops_a_turn_where_it_stands()
    {
        TurningRoom(s_allSides, (new Vector3(-50f, 0f, 0f), Map.Turn.Left));
        Player.canControl = false;
        Press();
        Assert.Equal(Map.Turn.Forward, Map.currentTurn);
        Player.canControl = true;

        Click(Game.menuGame.bTurn);
        // Stops the turn part way: 0.1 of 0.25 s is 36 degrees of the 90, read as about 324.
        StepSeconds(0.1f);
        Player.Look();
        var stopped = Player.Transform.EulerAngles.Y;
        StepSeconds(0.3f);
        Assert.Equal(stopped, Player.Transform.EulerAngles.Y);
        // Strictly between left (270) and forward (360), so the turn had begun and was not
        // finished.
        Assert.InRange(stopped, 270.5f, 359.5f);
        // The side changes at the press and not at the end of the movement, so it stays Left
        // though the view stopped short.
        Assert.Equal(Map.Turn.Left, Map.currentTurn);

        // A drag stops a turn under way where it stands too, and turns the view on from there.
        Press();
        Assert.Equal(Map.Turn.Forward, Map.currentTurn);
        Click(Game.menuGame.bTurn);
        StepSeconds(0.1f);
        var screen = World.Screen;
        var centre = new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f);
        // The drag is queued as separate events with a frame after each, so that the press and the
        // first move are handled in turn.
        World.Input.QueuePointerDown(1, centre);
        Host.StepFrame();
        World.Input.QueuePointerMove(1, centre + new System.Numerics.Vector2(20f, 0f));
        Host.StepFrame();
        var dragged = Player.Transform.EulerAngles.Y;
        StepSeconds(0.3f);
        // With the pointer held still, the old turn must not go on moving the view.
        Assert.Equal(dragged, Player.Transform.EulerAngles.Y, 3);
        Assert.InRange(dragged, 270.5f, 359.5f);
        World.Input.QueuePointerMove(1, centre + new System.Numerics.Vector2(60f, 0f));
        Host.StepFrame();
        World.Input.QueuePointerUp(1, centre + new System.Numerics.Vector2(60f, 0f));
        Host.StepFrame();
        // The signed difference by the short way round, from -180 up to 180: going from 350 to 10
        // gives (10 - 350 + 540) % 360 - 180 = 20, not -340.
        var on = ((Player.Transform.EulerAngles.Y - dragged + 540f) % 360f) - 180f;
        Assert.True(on > 1f, $"the drag turns the view on (by {on}°)");
        Assert.Equal(Map.Turn.Left, Map.currentTurn);
    }

    [Theory]
    [InlineData(Map.Turn.Left, -30f, 16f, -3f)]
    [InlineData(Map.Turn.Right, 30f, 16f, 3f)]
    [InlineData(Map.Turn.Forward, -3f, 16f, 30f)]
    [InlineData(Map.Turn.Backwards, 3f, 16f, -30f)]
    public void Each_screen_hangs_on_its_side_facing_the_player(Map.Turn side, float x, float y, float z)
    {
        // The written room gives its screens no position, so the places checked below come from
        // the running game.
        TurningRoom(s_allSides);
        var tv = ScreenOn(side).Transform;
        Assert.Equal(new Vector3(x, y, z), tv.Position);
        var toPlayer = Vector3.Normalize(Player.Transform.Position - tv.Position);
        Assert.True(Vector3.Distance(toPlayer, tv.Forward) < 1e-3f);
    }

    [Fact]
    public void A_room_missing_a_screen_a_screen_surface_and_a_monster_side_warns_once_each_and_still_turns()
    {
        // The count belongs to the shared log, so it is compared before and after instead of with
        // zero.
        var exceptions = Log.ExceptionCount;
        // Three faults are built in: no left screen, one material where two are expected, and M1
        // standing behind the player but marked Left.
        TurningRoom([Map.Turn.Forward, Map.Turn.Right, Map.Turn.Backwards], materials: 1,
            (new Vector3(-40f, 0f, 0f), Map.Turn.Left), (new Vector3(0f, 0f, -45f), Map.Turn.Left));
        var warnings = LogSink.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Map0:", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Contains("Map0: no screen on the Left side; facing it, the last screen stays the current one", warnings);
        Assert.Contains("Map0: the monster M1 stands on the Backwards side but is marked Left", warnings);
        Assert.Equal(3, warnings.Count(w => w.Contains("has no second material", StringComparison.Ordinal)));
        // One for the missing screen, one for the misplaced monster and three for the materials,
        // one per screen. The exact total shows that none is repeated.
        Assert.Equal(5, warnings.Count);

        // Turned to the side without a screen, the front one, just switched off, stays the current one.
        Press();
        Assert.Equal(Map.Turn.Left, Map.currentTurn);
        var front = ScreenOn(Map.Turn.Forward);
        Assert.Same(front, Screens.currentTV);
        Assert.False(front.isEnab);
        Assert.Null(front.shown);
        StepSeconds(1f);
        Assert.Equal(exceptions, Log.ExceptionCount);
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("Lamp")]
    [InlineData("Candle")]
    [InlineData("Camera")]
    [InlineData("Lightsaber")]
    [InlineData("Taser")]
    [InlineData("Pokeball")]
    public void Every_item_shows_the_turn_button_in_a_turning_room(string body)
    {
        // Copied before the room starts, so that the character's template can be loaded from the
        // test's content.
        CopyShippedContent("Characters/" + body);
        TurningRoom(s_allSides, (new Vector3(-40f, 0f, 0f), Map.Turn.Left));
        // Hidden by hand first; otherwise the button could still be showing from the start of the
        // level and the item would prove nothing.
        Game.menuGame.bTurn.GameObject.SetActive(false);
        // Held and looking, as when a level is set up (the capture ball shows its controls on the look).
        var held = World.Resources.Load<Template>("Characters/" + body)!.Instantiate(Player.Transform)!;
        held.GetComponent<Character>()!.mode.On();
        Assert.True(Game.menuGame.bTurn.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bot_turns_to_the_side_the_screen_shows_deals_with_the_monster_there_and_comes_back()
    {
        // Only the content is written here, because the session starts the game through the
        // function it is given.
        WriteTurningRoom(s_allSides, 2, (new Vector3(-36f, 0f, 0f), Map.Turn.Left), (new Vector3(0f, 0f, 50f), Map.Turn.Forward));
        var session = new Hush.Automation.GameSession(World, () => BuildGame(numberMaps: 1, ignoreFirstMapRandom: 0, items: false));

        var report = new Hush.Automation.SoakBot(session, levels: 1).Run();

        Assert.True(report.Stuck is null, report.Stuck);
        Assert.Equal((1, 1), report.Rooms["Map0"]);
        // At least one turn to the monster's side and one back.
        Assert.True(report.Turns >= 2, $"{report.Turns} turns");
        Assert.Equal(0, report.Exceptions);
    }
}
