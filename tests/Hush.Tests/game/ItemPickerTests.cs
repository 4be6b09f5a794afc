/*
 * Drives the item picker through a whole choice: gaze at an item, press the button, wait for the
 * spotlight to fade, then find the level set up. BuildPicking wins the first level to reach one
 * that offers a choice; Aim turns the player, and a frame must then be stepped before the picker's
 * selection is read. The chosen mode is set at the click, but the player is moved and the level
 * started only when the fade of about one second ends. Other tests interrupt that path with an ad,
 * a return home or a forced item.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Items;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, which
/// matters because the handler and the current world are reached through statics.
/// </summary>
[Collection("World")]
public sealed class ItemPickerTests : ItemSceneTest
{
    /// <summary>Level 2 of a fresh install: bare hands and the torch to choose from, the picker shown; play to look around.</summary>
    private void BuildPicking()
    {
        BuildGame();
        WinAndReturn();
        StartPlaying();
        Host.StepFrame();
    }

    private static bool Shown(Component c) => c.GameObject.ActiveSelf;

    [Fact]
    public void Home_puts_the_player_in_the_display_area_and_hides_the_level_controls()
    {
        BuildGame();
        WinAndReturn();

        Assert.True(Picker.GameObject.ActiveSelf);
        Assert.True(Picker._tuto.ActiveSelf);
        // While choosing, the player is a child of the display's zone, not of the game, so its
        // position is local to that zone.
        Assert.Same(Picker._zone, Player.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, -7f), Player.Transform.LocalPosition);
        var menu = Game.menuGame;
        Assert.False(Shown(menu.bHide) || Shown(menu.bTurn) || Shown(menu.bLook));
        // The level is built but waits: it starts only after a choice has been made.
        Assert.False(Game.map.hasGameStarted);

        Picker.HideTuto();
        Assert.False(Picker._tuto.ActiveSelf);
    }

    [Fact]
    public void The_gaze_selects_what_the_centre_of_the_view_rests_on()
    {
        BuildPicking();
        var lamp = Selector("Lamp");
        // Taken before the first gaze, because the selected model grows and has to return to
        // exactly this size.
        var baseScale = lamp._model.LocalScale;

        Aim(ModelCentre("Lamp"));
        Host.StepFrame();
        Assert.Same(lamp, Picker.currentItem);
        Assert.Equal("LAMP", Picker.tItem.Text);
        Assert.True(Shown(Picker.bChoose));
        Assert.False(Picker.iReward.ActiveSelf);
        Assert.Equal("Choose", Picker.tChoose.Text);
        Host.StepSeconds(0.3f);
        // The selected model gains 0.1 on each axis, so a scale of 1 ends at 1.1; 0.3 s lets the
        // growth finish.
        Assert.Equal(baseScale + new Vector3(0.1f), lamp._model.LocalScale);

        // Straight from one item to the next in one frame: the rewarded camera, not yet flagged.
        Aim(ModelCentre("Camera"));
        Host.StepFrame();
        Assert.Same(Selector("Camera"), Picker.currentItem);
        // Losing the gaze restores the size within the same frame, without a visible shrink.
        Assert.Equal(baseScale, lamp._model.LocalScale);
        Assert.True(Picker.iReward.ActiveSelf);
        Assert.Equal("Unlock", Picker.tChoose.Text);
        Assert.Equal("CAMERA", Picker.tItem.Text);

        // A locked item is found by its pedestal (its model is hidden) and offers nothing.
        Aim(Find(PickerDisplay, "Candle/Pedestal").Position);
        Host.StepFrame();
        Assert.Equal("Locked", Picker.tItem.Text);
        Assert.False(Shown(Picker.bChoose));

        // A point far above the player and only 10 ahead, so the view leaves the display and
        // nothing is hit.
        Aim(Player.Transform.Position + new Vector3(0f, 100f, 10f));
        Host.StepFrame();
        Assert.Null(Picker.currentItem);
        Assert.Equal(string.Empty, Picker.tItem.Text);
        Assert.False(Shown(Picker.bChoose));
    }

    [Theory]
    [InlineData(80f, true)]
    [InlineData(100f, false)]
    public void Only_items_within_a_hundred_units_are_selected(float z, bool selected)
    {
        BuildPicking();
        // Moved to the side, clear of the other items, so that only distance decides the result.
        Find(PickerDisplay, "Lamp").LocalPosition = new Vector3(-30f, 0f, z);
        var target = ModelCentre("Lamp");
        Aim(target);
        Host.StepFrame();
        Assert.Equal(selected, Picker.currentItem != null);
        // Guards the test data: the eye height and the model's offset also count towards the
        // distance, so each case is checked to fall on the intended side of 100.
        Assert.Equal(selected, Vector3.Distance(Camera.Transform.Position, target) < 100f);
    }

    [Fact]
    public void Choosing_an_unlocked_item_hides_the_picker_and_sets_the_level_up_once_the_light_has_faded()
    {
        BuildPicking();
        // Read before the click, as the fade brings the live value down to zero.
        var intensity = Picker._spotlight.intensity;
        Aim(ModelCentre("Lamp"));
        Host.StepFrame();
        Click(Picker.bChoose);

        Assert.Equal(Mode_e.Lamp, Game.mode);
        Assert.False(Picker.GameObject.ActiveSelf);
        Assert.Null(Picker.currentItem);
        Host.StepSeconds(0.5f);
        // Halfway through a fade of one second; the wide band accepts easing but not a light that
        // is still full or already out.
        Assert.InRange(Picker._spotlight.intensity, 0.3f * intensity, 0.7f * intensity);
        Assert.False(Game.map.hasGameStarted);

        Host.StepSeconds(0.6f);
        Assert.Equal(0f, Picker._spotlight.intensity);
        // Once dark, the player moves back under the game at the origin, facing along positive Z,
        // and only then does the level start.
        Assert.Same(Game.Transform, Player.Transform.Parent);
        Assert.Equal(Vector3.Zero, Player.Transform.LocalPosition);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Player.Transform.Forward) < 1e-5f);
        Assert.True(Game.map.hasGameStarted);
        Assert.Equal(States.Playing, Game.state);

        // The next level with a choice shows the display lit again.
        WinAndReturn();
        Assert.True(Picker.GameObject.ActiveSelf);
        Assert.Equal(intensity, Picker._spotlight.intensity);
    }

    [Fact]
    public void Bare_hands_are_always_offered()
    {
        BuildPicking();
        // No gaze is needed first: this button works with nothing selected.
        Click(Picker.bNoItem);
        Host.StepSeconds(1.1f);
        Assert.Equal(Mode_e.Classic, Game.mode);
        Assert.True(Game.map.hasGameStarted);
    }

    [Fact]
    public void A_rewarded_item_is_taken_only_after_a_completed_ad()
    {
        BuildGameWithRewardedAd();
        WinAndReturn();
        StartPlaying();
        var camera = Selector("Camera");
        Aim(ModelCentre("Camera"));
        Host.StepFrame();

        // Closed before its end: the item stays locked and the picker open.
        Click(Picker.bChoose);
        FinishRewardedAd(watched: false);
        Assert.True(Picker.GameObject.ActiveSelf);
        Assert.False(camera.IsUnlock());
        Assert.NotEqual(Mode_e.Camera, Game.mode);

        // The first ad was used up by showing it, so another has to load before the button can
        // offer one again.
        Ads.LoadSucceeds(RewardedUnit);
        Click(Picker.bChoose);
        // While the ad is on screen nothing has been granted yet, and the picker stays open.
        Assert.True(Picker.GameObject.ActiveSelf);
        FinishRewardedAd(watched: true);
        Assert.True(camera.IsUnlock());
        Assert.Equal(Mode_e.Camera, Game.mode);
        Assert.False(Picker.GameObject.ActiveSelf);
        Host.StepSeconds(1.1f);
        Assert.True(Game.map.hasGameStarted);

        // From now on the flag makes it a plain choice.
        WinAndReturn();
        StartPlaying();
        Aim(ModelCentre("Camera"));
        Host.StepFrame();
        Assert.Equal("Choose", Picker.tChoose.Text);
        Assert.False(Picker.iReward.ActiveSelf);
    }

    [Fact]
    public void With_no_rewarded_ad_ready_the_item_stays_locked()
    {
        // This scene is built without a rewarded ad unit, so the click has nothing to show and
        // must not grant the item.
        BuildPicking();
        Aim(ModelCentre("Camera"));
        Host.StepFrame();
        Click(Picker.bChoose);
        Assert.True(Picker.GameObject.ActiveSelf);
        Assert.False(Selector("Camera").IsUnlock());
    }

    [Fact]
    public void Leaving_during_the_fade_does_not_set_up_the_next_level()
    {
        BuildPicking();
        Click(Picker.bNoItem);
        Host.StepSeconds(0.5f);
        Click(Game.menuGame.bBack);
        Assert.True(Picker.GameObject.ActiveSelf);
        Assert.Same(Picker._zone, Player.Transform.Parent);

        // With the 0.5 s before leaving this makes 1.5 s, past the end of the fade; a callback
        // left pending would have started the level by now.
        Host.StepSeconds(1f);
        Assert.False(Game.map.hasGameStarted);
        Assert.Same(Picker._zone, Player.Transform.Parent);
    }

    [Fact]
    public void With_the_item_forced_the_picker_stays_hidden_and_the_player_in_the_room()
    {
        BuildPicking();
        Click(Picker.bNoItem);
        Host.StepSeconds(0.5f);

        // Left mid-fade into a level whose item is imposed: the player still comes back to the room.
        Selector("Candle").Unlock();
        Click(Game.menuGame.bBack);
        Assert.True(ModeHandler.IsCurrentModeForced());
        Assert.False(Picker.GameObject.ActiveSelf);
        Assert.Same(Game.Transform, Player.Transform.Parent);
        // With no choice to wait for, the level starts by itself one frame after the return home.
        Host.StepFrame();
        Assert.True(Game.map.hasGameStarted);
    }
}
