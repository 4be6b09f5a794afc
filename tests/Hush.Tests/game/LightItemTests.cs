/*
 * Times the items that give light (torch, candle and camera) from full to empty, and checks how
 * bare hands differ from them. Most tests write the rooms, build the game, hold a body and then
 * step to instants just before and just after an expected change. When a light runs out during
 * play, the nearest monster comes for the player and the level is lost a second later. Upgrade
 * levels are stored before the body is mounted, because they decide how long it lasts. Durations
 * are measured in game time from the moment the body is held or switched.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using Hush.Services.Data;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class LightItemTests : ItemSceneTest
{
    /// <summary>A room with its own light and monsters 20 and 40 units ahead; play has started.</summary>
    private void BuildRoom(params float[] monsters)
    {
        // An empty list means the default pair here, so a room without monsters has to be made
        // with WriteRooms directly. The rooms are written before the game that loads them is
        // built.
        WriteRooms(3, monsters.Length == 0 ? [20f, 40f] : monsters);
        BuildGame();
        StartPlaying();
    }

    private Light RoomLight => Find(Game.map, "RoomLight").GameObject.GetComponent<Light>()!;

    /// <summary>The torch's beam shines: its object shown and its light not cut by the flicker.</summary>
    private static bool Beam(Lamp lamp) => lamp._spotLight.ActiveSelf && lamp._spotLight.GetComponent<Light>()!.Enabled;

    /// <summary>
    /// Monsters are numbered in the order of their distances, so 0 is the nearest in these tests.
    /// The map is read on each call, so the result belongs to the level in play.
    /// </summary>
    private Monster Monster(int i) => Find(Game.map, "Monster" + i).GameObject.GetComponent<Monster>()!;


    /// <summary>The nearest monster has come for the player: it stands by the player and the level is lost a second later.</summary>
    private void AssertKilledByTheNearest(Vector3 nearStart, Vector3 farStart)
    {
        // Call this right after the light goes out: the state must still be Playing, with the loss
        // to come within the next 1.05 s.
        Assert.False(Player.canControl);
        Assert.True(Player.character.dead);
        // The monster must have come more than 5 units closer: one that started 20 away now stands
        // within 15.
        Assert.True(Vector3.Distance(Monster(0).Transform.Position, Player.Transform.Position) < Vector3.Distance(nearStart, Player.Transform.Position) - 5f);
        Assert.Equal(farStart, Monster(1).Transform.Position);
        Assert.Equal(States.Playing, Game.state);
        Host.StepSeconds(1.05f);
        Assert.Equal(States.Lose, Game.state);
    }

    [Fact]
    public void The_torch_darkens_the_room_drains_while_looking_warns_at_the_thresholds_and_lets_the_nearest_monster_in()
    {
        BuildRoom();
        var near = Monster(0).Transform.Position;
        var far = Monster(1).Transform.Position;
        var lamp = Hold<Lamp>("Lamp");
        var t0 = Time.GameTime;

        Assert.True(Game.map.lightsOff);
        Assert.False(RoomLight.Enabled);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.True(lamp._spotLight.ActiveSelf && lamp._pointLight.ActiveSelf);
        var spot = lamp._spotLight.GetComponent<Light>()!;
        Assert.Equal(LightType.Spot, spot.type);
        Assert.Equal(35f, spot.spotAngle);
        Assert.Equal(110f, spot.range);

        StepUntil(t0, 2f);
        // The torch holds 10 s of light and spends 1.25 per second, so it lasts 8 s; after 2 s it
        // has used 2.5 and shows 0.75.
        Assert.Equal(0.75f, lamp._fill.FillAmount, 2);
        Assert.False(lamp._danger.ActiveSelf || lamp._dangerHard.ActiveSelf);

        // Yellow begins at 0.7, when 3 of the 10 are spent: 3 / 1.25 = 2.4 s.
        StepUntil(t0, 2.45f);
        Assert.True(lamp._danger.ActiveSelf);
        Assert.False(lamp._dangerHard.ActiveSelf);
        // The warning object switches at once but the colour takes a moment to change, so it is
        // read 0.35 s after the threshold.
        StepUntil(t0, 2.75f);
        Assert.Equal(lamp._cYellow, lamp._fill.Color);

        // Red begins at 0.35, when 6.5 are spent: 6.5 / 1.25 = 5.2 s.
        StepUntil(t0, 5.25f);
        Assert.False(lamp._danger.ActiveSelf);
        Assert.True(lamp._dangerHard.ActiveSelf);
        StepUntil(t0, 5.55f);
        Assert.Equal(lamp._cRed, lamp._fill.Color);

        // These two instants bracket the end at 8 s: control is still the player's just before it
        // and gone just after.
        StepUntil(t0, 7.95f);
        Assert.True(Player.canControl);
        StepUntil(t0, 8.05f);
        Assert.False(lamp.active);
        Assert.False(lamp._spotLight.ActiveSelf || lamp._pointLight.ActiveSelf);
        AssertKilledByTheNearest(near, far);
    }

    [Fact]
    public void Below_the_red_threshold_the_torch_flickers_faster_as_it_empties()
    {
        BuildRoom();
        var lamp = Hold<Lamp>("Lamp");
        var t0 = Time.GameTime;
        // Just before the red threshold at 5.2 s, so the beam must still be steady.
        StepUntil(t0, 5.1f);
        Assert.True(Beam(lamp));

        // Record when each cut begins; every cut lasts 0.05 s.
        var cuts = new List<float>();
        var wasOn = true;
        // Stops short of 8 s, so the torch going out for good is not counted as a cut.
        while (Time.GameTime - t0 < 7.9f)
        {
            Host.StepFrame();
            var on = Beam(lamp);
            // Only the change from lit to dark counts, so a cut lasting several frames is recorded
            // once.
            if (wasOn && !on)
            {
                cuts.Add(Time.GameTime);
            }

            wasOn = on;
        }

        Assert.True(cuts.Count >= 8, $"{cuts.Count} cuts");
        // Gaps run from the start of one cut to the start of the next, so each includes the dark
        // time of the first.
        var first = cuts[1] - cuts[0];
        var last = cuts[^1] - cuts[^2];
        Assert.InRange(first, 0.45f, 0.62f);
        Assert.True(last < first / 3f, $"first gap {first}, last gap {last}");
    }

    [Fact]
    public void Hiding_stops_the_flicker_and_recharges_across_the_thresholds_back_to_green()
    {
        BuildRoom();
        var lamp = Hold<Lamp>("Lamp");
        var t0 = Time.GameTime;
        StepUntil(t0, 6f);
        // 6 s at 1.25 per second spends 7.5 of the 10.
        Assert.Equal(0.25f, lamp._fill.FillAmount, 2);

        // Looking again below red starts the flicker at once.
        lamp.Off();
        lamp.On();
        // The flicker opens with a cut, so the beam is dark right after On and back 0.1 s later.
        Assert.False(Beam(lamp));
        Host.StepSeconds(0.1f);
        Assert.True(Beam(lamp));

        lamp.Off();
        var t1 = Time.GameTime;
        Assert.False(lamp._spotLight.ActiveSelf || lamp._pointLight.ActiveSelf);
        StepUntil(t1, 0.9f);
        Assert.False(lamp._spotLight.ActiveSelf);
        // The light component itself is left enabled inside its hidden object; a cut left in force
        // by the flicker would keep the torch dark at the next On.
        Assert.True(lamp._spotLight.GetComponent<Light>()!.Enabled);
        Assert.True(lamp._dangerHard.ActiveSelf);

        // Recharging at one second of light per second from 7.625 s used: across 0.35 after 1.125 s, across 0.7 after 4.625 s.
        StepUntil(t1, 1.1f);
        Assert.True(lamp._dangerHard.ActiveSelf);
        StepUntil(t1, 1.15f);
        Assert.True(lamp._danger.ActiveSelf);
        Assert.False(lamp._dangerHard.ActiveSelf);
        StepUntil(t1, 1.45f);
        Assert.Equal(lamp._cYellow, lamp._fill.Color);
        StepUntil(t1, 4.6f);
        Assert.True(lamp._danger.ActiveSelf);
        StepUntil(t1, 4.65f);
        Assert.False(lamp._danger.ActiveSelf || lamp._dangerHard.ActiveSelf);
        StepUntil(t1, 4.95f);
        Assert.Equal(lamp._cGreen, lamp._fill.Color);
        // Refilling 7.625 takes as many seconds, so by 8 s the fill is complete and must stop at
        // exactly 1.
        StepUntil(t1, 8f);
        Assert.Equal(1f, lamp._fill.FillAmount);

        lamp.On();
        Assert.True(Beam(lamp) && lamp._pointLight.ActiveSelf);
    }

    [Fact]
    public void A_frame_across_both_thresholds_only_takes_the_yellow_step()
    {
        BuildRoom();
        var lamp = Hold<Lamp>("Lamp");
        Host.StepSeconds(2f);
        // At 0.75 there are 7.5 s of light left; this one frame has to spend more than 4 of them
        // to pass 0.35, yet not all of them.
        lamp._decreaseSpeed = 250f;
        Host.StepFrame();
        // Back to the normal drain, or the next frame would empty the torch.
        lamp._decreaseSpeed = 1.25f;

        Assert.True(lamp._fill.FillAmount < Lamp.RED);
        Assert.True(lamp._danger.ActiveSelf);
        Assert.False(lamp._dangerHard.ActiveSelf);
        Assert.True(Beam(lamp));
        // The flicker belongs to the red step, so the beam has to stay whole in the frames that
        // follow too.
        for (var i = 0; i < 18; i++)
        {
            Host.StepFrame();
            Assert.True(Beam(lamp));
        }

        Assert.Equal(lamp._cYellow, lamp._fill.Color);
    }

    [Fact]
    public void The_torch_only_drains_during_play_and_runs_on_its_own_time_at_every_level()
    {
        ADataManager.SetInt("LAMP", 4);
        WriteRooms(3, 20f);
        BuildGame();
        var lamp = Hold<Lamp>("Lamp");
        // Play has not started, so looking costs nothing.
        Host.StepSeconds(2f);
        Assert.Equal(1f, lamp._fill.FillAmount);
        Assert.Equal(10f, lamp.GetData().baseStat);
        // Level 4 still gives the base 10 s: upgrades do not lengthen the torch.
        Assert.Equal(10f, lamp._time);

        StartPlaying();
        Host.StepSeconds(4f);
        // 4 s at 1.25 per second spends 5 of the 10.
        Assert.Equal(0.5f, lamp._fill.FillAmount, 2);
    }

    [Fact]
    public void An_empty_light_with_no_monster_left_leaves_the_level_going_in_the_dark()
    {
        WriteRooms(3);
        BuildGame();
        StartPlaying();
        var lamp = Hold<Lamp>("Lamp");
        // One second past the torch's 8 s, with no monster to end the level.
        Host.StepSeconds(9f);
        Assert.False(lamp.active);
        Assert.Equal(States.Playing, Game.state);
        Assert.True(Player.canControl);
    }

    [Fact]
    public void The_candle_burns_only_while_looking_shrinking_with_its_light_and_then_lets_the_nearest_monster_in()
    {
        BuildRoom();
        var near = Monster(0).Transform.Position;
        var far = Monster(1).Transform.Position;
        var candle = Hold<Candle>("Candle");
        Assert.True(Game.map.lightsOff);
        Assert.True(candle._pointLight.Enabled && candle._light.ActiveSelf);
        Assert.Equal(LightType.Point, candle._pointLight.type);

        var t0 = Time.GameTime;
        StepUntil(t0, 3f);
        candle.Off();
        Assert.False(candle._pointLight.Enabled || candle._light.ActiveSelf);
        // These 2 s in hiding must not count: the candle has burnt for 3 s before them and goes on
        // from there.
        Host.StepSeconds(2f);
        candle.On();
        var t1 = Time.GameTime;
        StepUntil(t1, 2f);

        Assert.Equal(25f, candle._pointLight.range, 0);
        // After 3 + 2 of its 10 s the candle is half burnt, and its height is midway between 1 and
        // the final 0.1: 0.55. The width stays as it was.
        Assert.Equal(0.55f, candle._toScale.LocalScale.Y, 2);
        Assert.Equal(1f, candle._toScale.LocalScale.X);

        // 3 s were burnt before hiding, so the 10 s run out 7 s after this second On.
        StepUntil(t1, 6.95f);
        Assert.True(candle.active);
        StepUntil(t1, 7.05f);
        Assert.False(candle.active);
        Assert.False(candle._pointLight.Enabled);
        Assert.Equal(0.1f, candle._toScale.LocalScale.Y, 3);
        AssertKilledByTheNearest(near, far);
    }

    [Fact]
    public void The_candle_burns_longer_with_each_upgrade_level()
    {
        ADataManager.SetInt("CANDLE", 2);
        BuildRoom();
        var candle = Hold<Candle>("Candle");
        Assert.Equal(10f, candle.GetData().baseStat);
        // Two more seconds for each level: 10 + 2 * 2 = 14.
        Assert.Equal(14f, candle._time);

        var t0 = Time.GameTime;
        StepUntil(t0, 13.9f);
        Assert.True(candle.active);
        StepUntil(t0, 14.05f);
        Assert.False(candle.active);
    }

    [Fact]
    public void The_camera_records_and_drains_while_on_in_any_state_sees_in_night_vision_and_shows_its_overlay_only_in_play()
    {
        ADataManager.SetInt("CAMERA", 3);
        WriteRooms(3, 20f, 40f);
        BuildGame();
        var near = Monster(0).Transform.Position;
        var far = Monster(1).Transform.Position;
        // The effect is put on the camera before the body is held, so that turning the item on can
        // switch it to night vision.
        var picture = Camera.GameObject.AddComponent<PostEffect>();
        var camera = Hold<CamItem>("Camera");
        Host.StepFrame();

        Assert.True(Game.map.lightsOff);
        Assert.True(camera.nightVision);
        Assert.Equal(PostEffectKind.NightVision, picture.kind);
        Assert.True(Player.lCam.ActiveSelf);
        Assert.Equal(10f, camera.GetData().baseStat);
        // Three levels at two seconds each on top of the base 10.
        Assert.Equal(16f, camera._batteryLifeTime);
        Assert.Equal(camera._cGreen, camera._iBattery.Color);

        // At home the battery and the clock already run, under no overlay.
        var t0 = Time.GameTime;
        StepUntil(t0, 3f);
        Assert.False(camera._cameraUI.ActiveSelf);
        Assert.Equal("00:00:03", camera._tTime.Text);
        // Unlike the torch, the camera drains at home too: 3 of 16 s leaves about 0.81.
        Assert.Equal(1f - (3f / 16f), camera._iBattery.FillAmount, 2);

        StartPlaying();
        Host.StepFrame();
        Assert.True(camera._cameraUI.ActiveSelf);

        // Hidden: neither the clock nor the battery move, and the light and night vision are off.
        camera.Off();
        Assert.False(Player.lCam.ActiveSelf || camera.nightVision);
        Assert.Equal(PostEffectKind.Grain, picture.kind);
        // Read after Off, to be compared unchanged once 2 s have been spent hiding.
        var fill = camera._iBattery.FillAmount;
        var clock = camera._tTime.Text;
        Host.StepSeconds(2f);
        Assert.Equal(fill, camera._iBattery.FillAmount);
        Assert.Equal(clock, camera._tTime.Text);
        camera.On();
        Assert.True(Player.lCam.ActiveSelf && camera.nightVision);
        Assert.Equal(PostEffectKind.NightVision, picture.kind);

        // Moves the start back by the battery time already spent, so later instants count from a
        // full battery. A fill of 0.8 means 3.2 s used, and the start lies 3.2 s ago.
        var t1 = Time.GameTime - (16f - (fill * 16f));
        // At 5.1 of 16 s about 0.68 is left and the mark has turned yellow; at 10.7 s about 0.33
        // is left and it is red.
        StepUntil(t1, 5.1f);
        Assert.Equal(camera._cYellow, camera._iBattery.Color);
        StepUntil(t1, 10.7f);
        Assert.Equal(camera._cRed, camera._iBattery.Color);
        StepUntil(t1, 15.9f);
        Assert.True(camera.active);
        StepUntil(t1, 16.05f);
        Assert.False(camera.active);
        AssertKilledByTheNearest(near, far);

        // The body taken away takes the camera's light with it.
        Assert.True(Player.lCam.ActiveSelf);
        EngineObject.Destroy(camera.GameObject);
        Host.StepFrame();
        Assert.False(Player.lCam.ActiveSelf);
        Assert.Equal(PostEffectKind.Grain, picture.kind);
    }

    [Fact]
    public void The_record_mark_blinks_and_the_clock_counts_minutes_and_seconds()
    {
        // At two seconds a level this gives 10 + 80 = 90 s, enough to record past the 75 s read
        // below.
        ADataManager.SetInt("CAMERA", 40);
        WriteRooms(3, 20f);
        BuildGame();
        var camera = Hold<CamItem>("Camera");
        Host.StepFrame();
        var t0 = Time.GameTime;
        StepUntil(t0, 0.5f);
        // One blink lasts a second: faded out at the half, fully back at the end.
        Assert.True(camera._iRec.Alpha < 0.05f);
        StepUntil(t0, 1f);
        Assert.True(camera._iRec.Alpha > 0.95f);

        StepUntil(t0, 75f);
        Assert.Equal("00:01:15", camera._tTime.Text);
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59.7 reads 59 and 119.6 reads 1:59. Minutes do not
    /// carry into the first field: an hour reads 00:60:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.7f, "00:00:59")]
    [InlineData(75f, "00:01:15")]
    [InlineData(119.6f, "00:01:59")]
    [InlineData(3600f, "00:60:00")]
    public void The_clock_reads_whole_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, CamItem.ClockText(seconds));

    [Fact]
    public void Bare_hands_keep_the_room_lit_and_cover_the_view_only_once_a_hide_has_settled()
    {
        BuildRoom();
        var body = new GameObject("Classic");
        var quad = new GameObject("Quad");
        quad.Transform.SetParent(body.Transform);
        Animator animator;
        Classic classic;
        using (World.BeginBatch())
        {
            body.Transform.SetParent(Player.Transform);
            animator = body.AddComponent<Animator>();
            // The smallest controller that will do: Classic drives the Look flag, and one idle
            // state gives the animator something to play.
            animator.controller = AnimatorController.FromJson(
                """{ "name": "Arms", "parameters": [ { "name": "Look", "type": "Bool", "defaultBool": true } ], "clips": [ { "name": "Idle", "length": 1 } ], "states": [ { "name": "Idle", "clip": "Idle" } ] }""",
                out _);
            var character = body.AddComponent<Character>();
            var fist = new GameObject("Fist");
            fist.Transform.SetParent(body.Transform);
            character._handCollider = fist.AddComponent<SphereCollider>();
            classic = body.AddComponent<Classic>();
            classic._quad = quad;
            character.mode = classic;
            Player.character = character;
        }

        Assert.False(Game.map.lightsOff);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveSelf);
        classic.On();
        Assert.False(quad.ActiveSelf);
        Assert.True(animator.GetBool("Look"));

        // The cover appears only if the player's action is still HIDE when the delay ends, so the
        // action is set before Off.
        Player.action = Player.Action_e.HIDE;
        classic.Off();
        Assert.False(animator.GetBool("Look"));
        // The delay lies between 0.2 and 0.3 s: no cover at the first instant, covered at the
        // second.
        Host.StepSeconds(0.2f);
        Assert.False(quad.ActiveSelf);
        Host.StepSeconds(0.1f);
        Assert.True(quad.ActiveSelf);

        classic.On();
        Assert.False(quad.ActiveSelf);
        classic.Off();
        // The hide is given up after Off but before the delay ends, so the pending cover must find
        // the action changed and stay hidden.
        Player.action = Player.Action_e.NONE;
        Host.StepSeconds(0.3f);
        Assert.False(quad.ActiveSelf);
    }
}
