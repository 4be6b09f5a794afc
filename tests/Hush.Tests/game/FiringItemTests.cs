/*
 * Plays the three firing items frame by frame and checks aim, reload, fuel, hits and the handling
 * of broken bodies. A test first calls BuildRoom, which writes the rooms, builds the game,
 * registers the muzzle flash and starts play, and then HoldItem, which mounts a body and runs one
 * frame. After that it sends taps, clicks or pointer moves, steps time and reads the item, the
 * monsters and the game state. Anything the rooms, the saved upgrade or a broken body must supply
 * is written before BuildRoom, and tests that provoke a logged error set _expectsErrors before it
 * too.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using Hush.Services.Data;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The gun, the fireball hand and the flame thrower, each with its shipped body, played in a room.</summary>
[Collection("World")]
public sealed class FiringItemTests : ItemSceneTest
{
    private bool _expectsErrors;

    protected override bool ExpectsErrors => _expectsErrors;

    /// <summary>A reference-sized screen, a room with monsters straight ahead (behind for negative distances), and play started.</summary>
    private void BuildRoom(params float[] monsters)
    {
        // This is the size at which the gun's reach equals MAX_DISTANCE unscaled, since the reach
        // goes by height / 2688.
        World.Screen.Width = 1248;
        World.Screen.Height = 2688;
        WriteRooms(3, monsters);
        BuildGame();

        // The game scene's registry of effects, with the gun's flash.
        GameRoot.AddComponent<FxHandler>().fxs.Add(World.Resources.Load<Template>("Fx/fxMuzzleFlash")!);
        StartPlaying();
    }

    /// <summary>The item's body mounted for a level of its own item, and its first frame run.</summary>
    private T HoldItem<T>(Mode_e mode, string body)
        where T : IMode
    {
        // The mode is set before the body is mounted, and the extra frame lets the item update
        // once before a test reads it.
        Game.mode = mode;
        var item = Hold<T>(body);
        Host.StepFrame();
        return item;
    }

    /// <summary>
    /// Looks the monster up by name under the map, so it still finds one that has died and left the
    /// monsters list.
    /// </summary>
    private Monster Monster(int i) => Find(Game.map, "Monster" + i).GameObject.GetComponent<Monster>()!;

    /// <summary>
    /// Alive means still listed by the map; a killed monster's object stays in the scene.
    /// </summary>
    private bool Alive(int i) => Game.map.monsters.Contains(Monster(i));

    private Hush.Engine.Camera View => Cam.vlCamera;


    /// <summary>Puts the marker's aim point on the screen point of <paramref name="world"/>.</summary>
    private void PointMarkerAt(Gun gun, Vector3 world)
    {
        // The marker is shifted by the gap between the two screen points rather than placed on the
        // target, so any offset between its Position and the rectangle's X and Y is kept.
        var at = View.WorldToScreenPoint(world);
        var rect = Gun.GetScreenCoordinates(gun._iFirePoint);
        gun._iFirePoint.Position += new Vector2(at.X - rect.X, at.Y - rect.Y);
    }

    private static Vector3 Middle(Monster m) => m.Transform.Position + new Vector3(0f, 3f, 0f);

    [Fact]
    public void The_first_press_fires_at_once_and_a_press_during_the_reload_is_ignored()
    {
        BuildRoom(40f, 60f);
        var gun = HoldItem<Gun>(Mode_e.Gun, "Gun");
        PointMarkerAt(gun, Middle(Monster(0)));

        Click(gun._bFire);
        Assert.False(Alive(0));
        Assert.Equal(0f, gun.timer);

        // The marker still points where the first monster stood, so the second one's survival
        // proves little alone; the timer reading 0.6 instead of starting again from 0 shows that
        // the press was ignored.
        Host.StepSeconds(0.6f);
        Click(gun._bFire);
        Assert.True(Alive(1));
        Assert.Equal(0.6f, gun.timer, 1);

        // The hit monster was knocked up, back by ten units and onto its back, its head away from the player.
        Assert.Equal(50f, Monster(0).Transform.Position.Z, 1);
        Assert.Equal(0f, Monster(0).Transform.Position.Y, 1);
        // The up axis now runs along +Z, away from the player, which is what lying on its back
        // means here.
        Assert.Equal(1f, Monster(0).Transform.Up.Z, 1);

        // 0.6 s and 0.45 s make 1.05 s since the shot, enough for the reload, so this press fires.
        Host.StepSeconds(0.45f);
        PointMarkerAt(gun, Middle(Monster(1)));
        Click(gun._bFire);
        Assert.False(Alive(1));
    }

    [Fact]
    public void A_shot_that_hits_nothing_still_recoils_flashes_shakes_the_view_and_holds_the_monsters_for_a_second()
    {
        BuildRoom(40f);
        var gun = HoldItem<Gun>(Mode_e.Gun, "Gun");
        Assert.False(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.True(Player.lGun.ActiveSelf);
        // The monster stands straight ahead, so a point 30 units to the side at the same depth is
        // a sure miss.
        PointMarkerAt(gun, new Vector3(30f, 6f, 40f));
        var flash = gun._muzzle._light;
        Assert.Equal(0f, flash.intensity);

        Click(gun._bFire);
        Assert.True(Alive(0));
        Assert.True(flash.intensity > 1f);
        Assert.NotNull(gun._muzzle.Transform.Find("fxMuzzleFlash"));
        Host.StepFrames(3);
        // The camera's resting local position is taken to be zero, so any other value means the
        // shake is running.
        Assert.NotEqual(Vector3.Zero, View.Transform.LocalPosition);
        Assert.False(Monster(0).move);

        // The recoil kicks to -135 (a little past it, easing out) and comes back to rest.
        var kick = 0f;
        // Sixty frames cover one second, and kick keeps the most negative pitch seen, so the peak
        // is caught whichever frame it falls on.
        for (var i = 0; i < 60; i++)
        {
            Host.StepFrame();
            kick = MathF.Min(kick, gun.gunFireRotation.X);
        }

        Assert.InRange(kick, -150f, -135f);
        // With the 3 and 60 frames already stepped this makes about 1.15 s since the shot, so the
        // monsters' one-second hold is over and the recoil has settled.
        Host.StepSeconds(0.1f);
        Assert.Equal(-90f, gun.gunFireRotation.X, 0);
        Assert.True(flash.intensity < 0.05f);
        Assert.True(Monster(0).move);
        // Comparing the angle between rotations avoids a false failure when different Euler angles
        // describe the same pose.
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, 90f, -90f), gun._handArmature.LocalRotation) < 0.5f);
    }

    [Fact]
    public void A_monster_that_reaches_the_gun_scares_at_once_and_once_and_the_next_level_is_played_afresh()
    {
        BuildRoom(14f);
        var gun = HoldItem<Gun>(Mode_e.Gun, "Gun");
        var losses = 0;
        // Counts every change to Lose, so a second scare during the wait below would show as 2.
        Game.onStateChange.AddListener(s => losses += s == States.Lose ? 1 : 0);

        // A shot past the monster sets it walking; there is no hiding from it.
        PointMarkerAt(gun, new Vector3(30f, 6f, 40f));
        Click(gun._bFire);
        // Loss of control marks the scare; the cap of 600 frames, 10 s, ends the wait if the
        // monster never arrives.
        for (var i = 0; i < 600 && Player.canControl; i++)
        {
            Host.StepFrame();
        }

        Assert.True(Monster(0).isKilling);
        Assert.False(Monster(0).move);
        Host.StepSeconds(2f);
        Assert.Equal(1, losses);

        // Returning home has to give back control and a living character, otherwise the loss would
        // carry over into the next level.
        Game.state = States.Home;
        Host.StepFrames(3);
        Assert.True(Player.canControl);
        Assert.False(Player.character.dead);
    }

    /// <summary>
    /// Both directions have length 1 (0.36 + 0.64 for the second), so multiplying by the reach
    /// gives true distances. The second row halves the screen height and with it the reach.
    /// </summary>
    [Theory]
    [InlineData(2688, 1f, 0f)]
    [InlineData(1344, -0.6f, 0.8f)]
    public void A_drag_far_past_the_reach_moves_the_marker_its_speed_on_every_update(int height, float dx, float dy)
    {
        BuildRoom(40f);
        World.Screen.Height = height;
        // Keeps the aspect ratio: a height of 1344 gives a width of 624. The size is set before
        // the gun is mounted.
        World.Screen.Width = height * 1248 / 2688;
        var gun = HoldItem<Gun>(Mode_e.Gun, "Gun");
        var reach = gun.GetMaxDistance();
        Assert.Equal(Gun.MAX_DISTANCE * height / 2688f, reach, 3);
        var direction = new Vector2(dx, dy);
        var start = new Vector2(0.4f, 0.4f) * height;
        World.Input.QueuePointerDown(1, start);
        Host.StepFrame();
        var from = gun._iFirePoint.Position;
        // Each move takes the finger ten reaches further, far over the limit, so the marker
        // advances by exactly _firePointSpeed per update however fast the finger goes.
        for (var i = 1; i <= 4; i++)
        {
            World.Input.QueuePointerMove(1, start + (direction * reach * 10f * i));
            Host.StepFrame();
            Assert.Equal(gun._firePointSpeed * i, Vector2.Distance(from, gun._iFirePoint.Position), 3);
        }

        // The anchor came along, a reach behind the finger: half a reach back is half the speed, the same way.
        var marker = gun._iFirePoint.Position;
        // The finger was at 40 reaches with the anchor trailing at 39. Going back to 39.5 leaves
        // it half a reach ahead of the anchor, so the marker still moves forwards, at half speed.
        World.Input.QueuePointerMove(1, start + (direction * reach * 39.5f));
        Host.StepFrame();
        // The dot product is signed, so a marker that moved backwards would fail where a plain
        // distance would pass.
        Assert.Equal(gun._firePointSpeed * 0.5f, Vector2.Dot(gun._iFirePoint.Position - marker, direction), 3);
        World.Input.QueuePointerUp(1, start + (direction * reach * 39.5f));
        Host.StepFrame();
    }

    [Fact]
    public void The_hand_turns_its_barrel_through_the_marker_and_keeps_its_aim_when_the_ray_misses_the_aim_plane()
    {
        BuildRoom(40f);
        var gun = HoldItem<Gun>(Mode_e.Gun, "Gun");
        Host.StepFrame();
        AssertBarrelThroughMarker(gun);

        gun._iFirePoint.Position += new Vector2(300f, -200f);
        Host.StepFrame();
        AssertBarrelThroughMarker(gun);
        // The marker went right and down, so the barrel, which is the hand's up axis, must lean to
        // +X and dip below the horizontal.
        Assert.True(gun._hand.Up.X > 0.05f && gun._hand.Up.Y < 0f);

        // The view turned away from the plane: the hand stays as it was (the ray along it is the table below).
        var aim = gun._hand.LocalRotation;
        // At 135 and 180 degrees the view's rays no longer run towards the plane in front, so
        // there is no point to aim at and the rotation must stay exactly equal.
        foreach (var yaw in new[] { 135f, 180f })
        {
            View.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            Host.StepFrame();
            Assert.Equal(aim, gun._hand.LocalRotation);
        }
    }

    /// <summary>
    /// Works out the expected aim separately from the hand: a ray through the marker is met with
    /// the plane -z + 100 = 0, that is z = 100, and the hand's up axis must point there within half
    /// a degree.
    /// </summary>
    private void AssertBarrelThroughMarker(Gun gun)
    {
        var rect = Gun.GetScreenCoordinates(gun._iFirePoint);
        Assert.True(Gun.AimPoint(View.ScreenPointToRay(new Vector2(rect.X, rect.Y)), new Plane(new Vector3(0f, 0f, -1f), 100f), out var point));
        Assert.Equal(100f, point.Z, 3);
        Assert.True(Rotations.Angle(gun._hand.Up, point - gun._hand.Position) < 0.5f);
    }

    /// <summary>
    /// The rows are a ray straight at the plane, one parallel to it, one running away from it and
    /// one climbing at 45 degrees that still reaches it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, 0.6f, -0.8f, false)]
    [InlineData(0f, 0.5f, 0.5f, true)]
    public void The_aim_plane_is_met_only_by_a_ray_running_towards_it(float x, float y, float z, bool meets)
    {
        var ray = new Ray(new Vector3(0f, 6f, 0f), Vector3.Normalize(new Vector3(x, y, z)));
        Assert.Equal(meets, Gun.AimPoint(ray, new Plane(new Vector3(0f, 0f, -1f), 100f), out var point));
        if (meets)
        {
            Assert.Equal(100f, point.Z, 3);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_while_the_hand_is_lowered_or_before_the_throw_has_reset_throws_nothing(bool lowered)
    {
        // The monster is behind the player, so a thrown ball meets nothing ahead and still exists
        // when the balls are counted.
        BuildRoom(-40f);
        var hand = HoldItem<FireHandler>(Mode_e.Fireball, "Fireball");
        Host.StepSeconds(0.3f);
        Assert.True(hand.canLaunch);
        if (lowered)
        {
            Player.Hide();
            Host.StepSeconds(0.3f);
            Assert.False(hand.canLaunch);
            hand.Tap();
            Host.StepSeconds(0.7f);
            Assert.Empty(World.FindAll<Projectile>());
            Assert.False(Player.character.animator.IsInState("Throw"));
            return;
        }

        hand.Tap();
        Host.StepFrames(2);
        Assert.True(Player.character.animator.IsInState("Throw"));
        // This tap comes two frames into the throw; the single projectile found below shows that
        // it was dropped and not queued.
        hand.Tap();
        Host.StepSeconds(0.7f);
        var ball = Assert.Single(World.FindAll<Projectile>());
        Assert.True(hand.canLaunch);
        // The ball belongs to the map, not the hand, so the hand's movements do not carry it
        // along.
        Assert.Same(Game.map.Transform, ball.Transform.Parent);
        Assert.True(ball.Transform.Position.Z > 10f);

        // The hand flames went with the ball and come back with the next look.
        Assert.All(hand._fxFireHand, fx => Assert.False(fx.GameObject.ActiveSelf));
        Player.Hide();
        Player.Look();
        Assert.All(hand._fxFireHand, fx => Assert.True(fx.IsEmitting));
    }

    [Theory]
    [InlineData("Monster")]
    [InlineData("Wall")]
    [InlineData("Trigger")]
    public void A_fireball_bursts_in_whatever_it_enters_and_sets_a_monster_on_fire(string what)
    {
        // In the wall and trigger cases the monster waits behind the player and must survive the
        // burst.
        BuildRoom(what == "Monster" ? 30f : -40f);
        if (what != "Monster")
        {
            var wall = new GameObject(what);
            wall.Transform.SetParent(Game.map.Transform);
            wall.Transform.Position = new Vector3(0f, 5f, 30f);
            var box = wall.AddComponent<BoxCollider>();
            box.size = new Vector3(20f, 20f, 1f);
            // A trigger does not block movement, yet entering it has to burst the ball just as a
            // solid wall does.
            box.isTrigger = what == "Trigger";
        }

        // The ball is launched without the hand. From z = 2 at 50 units a second it covers the 28
        // units to the target in about 0.56 s, within the second stepped below.
        var ball = World.Resources.Load<Template>("Fx/Fireball")!.Instantiate(Game.map.Transform)!;
        ball.Transform.Position = new Vector3(0f, 4f, 2f);
        ball.GetComponent<Projectile>()!.Launch(new Vector3(0f, 0f, 50f));
        Host.StepSeconds(1f);

        Assert.True(ball == null);
        Assert.NotNull(Game.map.Transform.Find("FireballHit"));
        if (what == "Monster")
        {
            Assert.False(Alive(0));
            Assert.NotNull(Monster(0).Transform.Find("Burning"));
        }
        else
        {
            Assert.True(Alive(0));
        }
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(2, 24f)]
    public void The_tank_burns_only_while_looking_its_jet_shrinks_with_it_and_an_empty_tank_loses(int upgrade, float fuel)
    {
        // The upgrade is saved before the item is mounted, since the fuel time is already checked
        // on its first frame: 20 s without upgrades, 24 s at level 2.
        ADataManager.SetInt("FLAMETHROWER", upgrade);
        BuildRoom(-40f, -70f);
        var thrower = HoldItem<FlameThrower>(Mode_e.FlameThrower, "FlameThrower");
        var t0 = Time.GameTime;
        Assert.Equal(fuel, thrower._fuelTime);
        Assert.True(thrower._fx.ActiveSelf && thrower._spotLight.Enabled);
        Assert.True(Game.map.lightsOff);

        StepUntil(t0, fuel / 2f);
        Assert.Equal(new Vector3(7.5f, 7.5f, 5f), thrower._fx.Transform.LocalScale, new Vector3Comparer(0.05f));
        Assert.Equal(0.5f, thrower._iGauge.FillAmount, 2);

        // The flame's light shows half its flickering brightness, not less each frame.
        var authored = 3.5f;
        // The bounds come to 1.3125 and 2.1875, half of 3.5 with a quarter either way for the
        // flicker. Dimming the already dimmed value each frame would fall far below them.
        Assert.InRange(thrower._spotLight.intensity, authored * 0.5f * 0.75f, authored * 0.5f * 1.25f);

        // Hiding must stop the burn completely, so the timer is compared exactly after two
        // seconds.
        var used = thrower.timer;
        Player.Hide();
        Host.StepSeconds(2f);
        Assert.Equal(used, thrower.timer);
        Assert.False(thrower._fx.ActiveSelf || thrower._spotLight.Enabled);
        Player.Look();

        var t1 = Time.GameTime;
        // Half the tank is left, so a 20 s tank keeps control at 9.95 s after looking again and
        // loses it by 10.05 s.
        StepUntil(t1, (fuel / 2f) - 0.05f);
        Assert.True(Player.canControl);
        StepUntil(t1, (fuel / 2f) + 0.05f);
        Assert.False(Player.canControl);
        Assert.False(thrower._fx.ActiveSelf);
        Assert.True(Monster(0).isKilling);
        // The Lose state comes about a second after control is taken away, so it is checked
        // separately.
        Host.StepSeconds(1.05f);
        Assert.Equal(States.Lose, Game.state);
    }

    [Fact]
    public void The_jet_kills_and_sets_on_fire_the_monsters_it_reaches_and_leaves_the_others()
    {
        BuildRoom(30f, 70f);
        HoldItem<FlameThrower>(Mode_e.FlameThrower, "FlameThrower");
        Host.StepSeconds(0.2f);

        Assert.False(Alive(0));
        Assert.NotNull(Monster(0).Transform.Find("Burning"));
        // A burning monster drops where it stood, unlike one hit by the gun, which is thrown back
        // ten units.
        Assert.Equal(30f, Monster(0).Transform.Position.Z, 1);
        Assert.True(Alive(1));
    }

    [Theory]
    [InlineData("Gun", "_iFirePoint", "aim marker")]
    [InlineData("Gun", "_bFire", "fire button")]
    [InlineData("FlameThrower", "_iGauge", "fuel gauge")]
    [InlineData("FlameThrower", "_spotLight", "flame light")]
    [InlineData("Fireball", "_light", "glow light")]
    [InlineData("Fireball", "_pfFireBall", "fireball template")]
    public void A_body_without_a_part_logs_one_error_naming_it_and_its_level_still_plays(string body, string field, string named)
    {
        _expectsErrors = true;
        // Only the fireball's component type differs from its body name; the other two are the
        // same word.
        var type = body == "Fireball" ? "FireHandler" : body;
        // The broken body builds on the shipped template and nulls a single field, so any error
        // comes from that part alone.
        WriteContent("Characters/Broken" + body, $$"""{ "template": "Characters/{{body}}", "name": "Broken", "components": [{ "type": "{{type}}", "fields": { "{{field}}": null } }] }""");
        BuildRoom(-40f);
        var mode = body switch { "Gun" => Mode_e.Gun, "Fireball" => Mode_e.Fireball, _ => Mode_e.FlameThrower };
        var item = HoldItem<IMode>(mode, "Broken" + body);
        var exceptions = Log.ExceptionCount;
        PlayABit(item);
        WinByHand();

        var errors = LogSink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();
        // Takes the part's name from between " has no " and the next semicolon. Assert.Single also
        // requires that repeated use of the missing part logs nothing more.
        Assert.Equal(named, Assert.Single(errors).Split(" has no ")[1].Split(';')[0]);
        Assert.Equal(exceptions, Log.ExceptionCount);
    }

    [Fact]
    public void A_muzzle_flash_effect_missing_from_the_registry_is_one_error_and_the_gun_still_fires()
    {
        _expectsErrors = true;
        BuildRoom(40f);
        // The registry is emptied after BuildRoom has filled it and before the gun is mounted.
        FxHandler.instance.fxs.Clear();
        var gun = HoldItem<Gun>(Mode_e.Gun, "Gun");
        PointMarkerAt(gun, Middle(Monster(0)));
        Click(gun._bFire);
        // 1.1 s outlasts the reload, so the second click fires as well, and the single error below
        // shows that the missing effect is not reported per shot.
        Host.StepSeconds(1.1f);
        Click(gun._bFire);
        Host.StepSeconds(1.2f);

        Assert.Equal(States.Win, Game.state);
        Assert.Contains(MuzzleFlash.FX, Assert.Single(LogSink.Lines, l => l.Level >= LogLevel.Error).Message);
    }

    [Theory]
    [InlineData("stand-in")]
    [InlineData("missing")]
    [InlineData("short list")]
    public void An_item_without_a_body_of_its_own_logs_one_error_and_is_played_with_bare_hands(string fault)
    {
        _expectsErrors = true;
        BuildRoom(40f);
        var modes = Player.modes.ToArray();
        // The gun's slot holds the first body, holds null, or lies past the end of the array; all
        // three must lead to the same fallback.
        switch (fault)
        {
            case "stand-in":
                modes[(int)Mode_e.Gun] = modes[0];
                break;
            case "missing":
                modes[(int)Mode_e.Gun] = null!;
                break;
            default:
                modes = modes[..(int)Mode_e.Gun];
                break;
        }

        Player.modes = modes;
        Game.mode = Mode_e.Gun;
        var exceptions = Log.ExceptionCount;
        Player.OnSetupItem();
        Host.StepFrame();

        // The fallback changes the game's mode as well as the item, and the hide button, absent
        // with the gun, is back.
        Assert.IsType<Classic>(Player.character.mode);
        Assert.Equal(Mode_e.Classic, Game.mode);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveSelf);
        WinByHand();
        Assert.Contains("no body for item Gun", Assert.Single(LogSink.Lines, l => l.Level >= LogLevel.Error).Message);
        Assert.Equal(exceptions, Log.ExceptionCount);
    }

    /// <summary>Hide, look, tap and drag with whatever the body has, and let the item run.</summary>
    private void PlayABit(IMode item)
    {
        Player.Hide();
        Host.StepSeconds(0.5f);
        Player.Look();
        Host.StepSeconds(0.3f);
        item.Tap();
        Touch(new Vector2(600f, 1200f), new Vector2(700f, 1300f), new Vector2(900f, 1500f));
        // The null check matters because one broken body has no fire button.
        if (item is Gun gun && gun._bFire != null)
        {
            Click(gun._bFire);
        }

        Host.StepSeconds(1f);
    }

    /// <summary>The room's monsters die (however the item is broken) and the level is won.</summary>
    private void WinByHand()
    {
        // The list is copied because a dying monster leaves it, and changing a list while
        // enumerating it throws.
        foreach (var m in Game.map.monsters.ToList())
        {
            m.Die();
        }

        Host.StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps the rule that
        /// equal values share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
