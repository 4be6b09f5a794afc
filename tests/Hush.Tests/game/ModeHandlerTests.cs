/*
 * Checks how items are unlocked and which one a level is played with. Progress lives in two
 * places: the saved level and item flags, which a launch reads to rebuild the newest item and the
 * win count, and the running ModeHandler, which moves on at each return to Home. Tests therefore
 * write saved values before BuildGame, then drive the game with WinAndReturn or by setting its
 * state, and read the result from the handler's static queries, the selectors and Game.mode.
 */
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Services.Data;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class ModeHandlerTests : ItemSceneTest
{
    /// <summary>
    /// Reads the stored preference directly, for example ITEMLAMP1 for the lamp; a missing entry
    /// reads as 0 and so counts as not flagged.
    /// </summary>
    private static bool Flagged(string key) => World.Current.Preferences.GetInt("ITEM" + key + "1", 0) == 1;

    [Fact]
    public void A_fresh_install_flags_the_first_two_items_and_plays_the_second_forced_without_the_picker()
    {
        BuildGame();

        Assert.True(Flagged("CLASSIC"));
        Assert.True(Flagged("LAMP"));
        Assert.False(Flagged("CANDLE"));
        Assert.Equal(Mode_e.Lamp, Game.mode);
        Assert.True(ModeHandler.IsCurrentModeForced());
        Assert.Same(Selector("Lamp"), ModeHandler.GetCurrent());
        Assert.Same(Selector("Candle"), ModeHandler.GetPreview());
        Assert.Equal(0, ModeHandler.GetUnlockIndex());
        Assert.False(Picker.GameObject.ActiveSelf);
        // With the picker hidden there is no choice to wait for, so one frame is enough for the
        // level to start by itself.
        Host.StepFrame();
        Assert.True(Game.map.hasGameStarted);
    }

    [Fact]
    public void Wins_count_towards_the_next_item_which_is_then_forced_for_one_level_and_losses_do_not_count()
    {
        BuildGame();

        // Win 1 of 3: odd, so one of the items before the newest; the picker is offered.
        WinAndReturn();
        Assert.Equal(1, ModeHandler.GetUnlockIndex());
        // The newest item is the lamp at index 1, which leaves Classic as the only item before it,
        // so this draw has a certain result.
        Assert.Equal(Mode_e.Classic, Game.mode);
        Assert.False(ModeHandler.IsCurrentModeForced());
        Assert.True(ModeHandler.HasMultipleModes());
        Assert.True(Picker.GameObject.ActiveSelf);

        // A lost round brought back to Home: the count has to stay at 1, or the candle would
        // arrive one win early.
        Game.state = States.Playing;
        Game.state = States.Lose;
        Game.state = States.Home;
        Assert.Equal(1, ModeHandler.GetUnlockIndex());

        // Win 2: even, the newest item.
        WinAndReturn();
        Assert.Equal(2, ModeHandler.GetUnlockIndex());
        Assert.Equal(Mode_e.Lamp, Game.mode);
        Assert.False(ModeHandler.IsCurrentModeForced());

        // Win 3: the candle is unlocked, flagged and imposed.
        WinAndReturn();
        Assert.Equal(0, ModeHandler.GetUnlockIndex());
        Assert.Equal(Mode_e.Candle, Game.mode);
        Assert.True(ModeHandler.IsCurrentModeForced());
        Assert.True(Flagged("CANDLE"));
        Assert.False(Picker.GameObject.ActiveSelf);

        // The next odd win draws among the items before the candle.
        WinAndReturn();
        // Two items now precede the newest, so either is a valid draw and only membership can be
        // checked.
        Assert.Contains(Game.mode, new[] { Mode_e.Classic, Mode_e.Lamp });
        Assert.False(ModeHandler.IsCurrentModeForced());
    }

    /// <summary>
    /// Each row gives the saved level, whether the candle is flagged, the expected index of the
    /// current item and the expected win count. The candle takes 3 wins, so level 1 + 3 = 4 is its
    /// threshold: there the flag alone decides between item 1 and item 2, with the count at 0
    /// either way. One level later, without the flag, item 1 is still current and one win is
    /// counted.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, 0)]
    [InlineData(4, false, 1, 0)]
    [InlineData(4, true, 2, 0)]
    [InlineData(5, false, 1, 1)]
    [InlineData(8, false, 2, 1)]
    [InlineData(10, false, 3, 0)]
    public void A_launch_rebuilds_the_newest_item_and_the_win_count_from_the_saved_level_and_flags(int level, bool candleFlagged, int current, int wins)
    {
        // Saved before BuildGame, since the launch is what reads the level and flags.
        ADataManager.SetInt(DataManager.LEVEL, level);
        if (candleFlagged)
        {
            ADataManager.SetInt("ITEMCANDLE", 1);
        }

        BuildGame();

        // As seen after the first Home, which makes the flagged second item current on a fresh install.
        Assert.Same(Handler.items[current], ModeHandler.GetCurrent());
        Assert.Equal(wins, ModeHandler.GetUnlockIndex());
    }

    [Fact]
    public void With_every_item_available_nothing_is_left_to_unlock_and_the_count_goes_on()
    {
        ADataManager.SetInt(DataManager.LEVEL, LastUnlockLevel());
        SkipSunLevels();
        BuildGame();

        Assert.Same(Handler.items[^1], ModeHandler.GetCurrent());
        Assert.False(ModeHandler.CanUnlock());
        Assert.Null(ModeHandler.GetPreview());
        WinAndReturn();
        WinAndReturn();
        WinAndReturn();
        WinAndReturn();
        // Four wins go past the 3 that unlocked the candle: with no next item, no threshold resets
        // the count.
        Assert.Equal(4, ModeHandler.GetUnlockIndex());
        Assert.Same(Handler.items[^1], ModeHandler.GetCurrent());
    }

    [Fact]
    public void Beyond_the_last_threshold_there_is_no_current_item_and_the_level_draws_from_all()
    {
        ADataManager.SetInt(DataManager.LEVEL, LastUnlockLevel() + 3);
        SkipSunLevels();
        BuildGame();

        Assert.Null(ModeHandler.GetCurrent());
        Assert.Null(ModeHandler.GetPreview());
        Assert.True(Handler.items.All(ModeHandler.IsUnlocked));
        var drawn = new HashSet<Mode_e>();
        // Enough draws that every item of a long unlock order turns up.
        for (var i = 0; i < 100; i++)
        {
            WinAndReturn();
            drawn.Add(Game.mode);
        }

        // Both sides are sorted, so the order of the draws does not matter. The set holds each
        // mode once, so the comparison also relies on the items having distinct modes.
        Assert.Equal(Handler.items.Select(s => s.mode).Order(), drawn.Order());
    }

    [Fact]
    public void An_item_unlocked_early_becomes_current_and_forced_at_the_next_home_and_the_count_restarts()
    {
        BuildGame();
        WinAndReturn();
        // Unlocked after one win of three. The next Home would otherwise be an even win, with the
        // lamp and a count of 2; the early unlock takes precedence and resets the count.
        Selector("Candle").Unlock();

        WinAndReturn();
        Assert.Equal(Mode_e.Candle, Game.mode);
        Assert.True(ModeHandler.IsCurrentModeForced());
        Assert.Equal(0, ModeHandler.GetUnlockIndex());
    }

    [Fact]
    public void Selectors_show_their_model_by_availability_and_refresh_at_every_home()
    {
        BuildGame();
        var lamp = Selector("Lamp");
        var candle = Selector("Candle");
        var camera = Selector("Camera");

        Assert.True(lamp.isUnlocked && lamp._model.GameObject.ActiveSelf && lamp._unlocked.ActiveSelf);
        // The negated "or" demands that all three are false: not available, model hidden and
        // unlocked marker hidden.
        Assert.False(candle.isUnlocked || candle._model.GameObject.ActiveSelf || candle._unlocked.ActiveSelf);

        // The rewarded camera is shown and selectable before it is flagged.
        Assert.True(camera.isUnlocked && camera._model.GameObject.ActiveSelf);
        // isUnlocked is the availability shown to the player, while IsUnlock() follows the flag; a
        // rewarded item is where the two differ.
        Assert.False(camera.IsUnlock());
        Assert.True(ModeHandler.IsRewarded(Mode_e.Camera));
        Assert.False(ModeHandler.IsRewarded(Mode_e.Candle));

        WinAndReturn();
        WinAndReturn();
        WinAndReturn();
        Assert.True(candle.isUnlocked && candle._model.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_selector_outside_the_list_is_always_available_and_one_for_bare_hands_is_inert()
    {
        BuildGame();
        var go = new GameObject("Gun");
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform);
        // Starts hidden, so that finding it active after the frame proves the selector switched it
        // on.
        model.SetActive(false);
        var extra = go.AddComponent<ItemSelector>();
        extra.key = "GUN";
        extra.mode = Mode_e.Gun;
        extra._model = model.Transform;
        Host.StepFrame();
        Assert.True(extra.isUnlocked);
        Assert.True(model.ActiveSelf);

        var classic = Selector("Classic");
        // These calls pass simply by not throwing; the check after them confirms that the item is
        // still available.
        classic.OnSelect();
        classic.OnDeselect();
        classic.OnGameStarted();
        Assert.True(classic.isUnlocked);
    }

    [Fact]
    public void A_second_handler_removes_itself_and_only_the_first_one_clears_the_instance()
    {
        BuildGame();
        var first = Handler;
        var duplicate = new GameObject("Second").AddComponent<ModeHandler>();
        Host.StepFrame();
        Assert.Same(first, ModeHandler.Instance);
        // The variable still holds a reference after the component is destroyed, so Assert.Null
        // would fail; the engine's own == is what reports a destroyed object as null.
        Assert.True(duplicate == null);

        EngineObject.Destroy(first);
        Host.StepFrame();
        Assert.True(ModeHandler.Instance == null);
        // With no instance left, the static queries have to answer false or null instead of
        // throwing.
        Assert.False(ModeHandler.HasMultipleModes() || ModeHandler.IsCurrentModeForced() || ModeHandler.CanUnlock());
        Assert.Null(ModeHandler.GetPreview());
    }
}
