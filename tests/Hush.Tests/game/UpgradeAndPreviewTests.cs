/*
 * Checks what follows the win menu's next button: the upgrade menu when the held item can be
 * upgraded, then the preview of the next item to unlock, then home. The tests compare two things
 * that change at different moments: the stored level and progress, written as soon as a menu opens
 * or an ad pays out, and the texts and gauges, which catch up when a fill animation ends. Tests
 * that need an ad build the game with one ready and load another before the next attempt. Time
 * moves only when a test steps it, so each wait is chosen to land before or after the end of a
 * fill.
 */
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Menus;
using Hush.Services.Data;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class UpgradeAndPreviewTests : ItemSceneTest
{
    private MenuUpgrade Upgrade => Game.menuUpgrade;

    private MenuPreview Preview => Game.menuPreview;

    /// <summary>
    /// Stored progress and levels are keyed by the upper-case name, "CANDLE", while Hold and
    /// Selector take "Candle".
    /// </summary>
    private static float Progress(string key) => VLBehaviour.DATAMANAGER.GetItemPercent(key);

    private static int Level(string key) => VLBehaviour.DATAMANAGER.GetItemLevel(key);

    /// <summary>
    /// Reads the object's own flag and ignores its parents, so it tells whether a button is
    /// switched on, not whether its menu is open.
    /// </summary>
    private static bool Shown(Component c) => c.GameObject.ActiveSelf;

    /// <summary>A won level with the candle (burn time 10, +2 per level) held, then the win menu's next button.</summary>
    private void WinWithCandle()
    {
        StartPlaying();
        Hold<Candle>("Candle");
        Game.state = States.Win;
        Click(Game.menuWin.bNext);
    }

    [Fact]
    public void Each_display_adds_a_fifth_and_the_fifth_display_raises_the_level()
    {
        BuildGame();
        var expected = new[] { 0.2f, 0.4f, 0.6f, 0.8f };
        for (var i = 0; i < 4; i++)
        {
            WinWithCandle();
            Assert.True(Visible(Upgrade));
            Assert.True(Shown(Upgrade.bReward) && Shown(Upgrade.bNoThanks));
            Assert.False(Shown(Upgrade.bNext));
            // Progress is already stored before any time is stepped; the gauge needs about a
            // second more to reach the same value. The comparison has no tolerance, so the stored
            // float must match exactly.
            Assert.Equal(expected[i], Progress("CANDLE"));
            Assert.Equal(0, Level("CANDLE"));
            Host.StepSeconds(1.05f);
            Assert.Equal(expected[i], Upgrade.iGauge.FillAmount);
            Assert.Equal("LEVEL0", Upgrade.tLevel.Text);
            Assert.Equal("10", Upgrade.tValue.Text);
            Assert.Equal("CANDLE", Upgrade.tName.Text);
            Assert.Equal("Burn time", Upgrade.tFunction.Text);
            // Back to home, so that the next round can start playing again from there.
            Game.state = States.Home;
        }

        // The fifth display takes 0.8 to a full gauge: storage at once holds level 1 and progress
        // 0, while the label stays at LEVEL0 until the fill ends. The gauge then rests at 1, not
        // at the stored 0, and the value reads 10 + 1 × 2 = 12.
        WinWithCandle();
        Assert.Equal(0f, Progress("CANDLE"));
        Assert.Equal(1, Level("CANDLE"));
        Host.StepSeconds(0.5f);
        Assert.Equal("LEVEL0", Upgrade.tLevel.Text);
        Host.StepSeconds(0.55f);
        Assert.Equal(1f, Upgrade.iGauge.FillAmount);
        Assert.Equal("LEVEL1", Upgrade.tLevel.Text);
        Assert.Equal("12", Upgrade.tValue.Text);
    }

    [Fact]
    public void A_completed_rewarded_ad_raises_the_level_at_once_on_top_of_a_completed_gauge()
    {
        BuildGameWithRewardedAd();
        // One step short of full, so the first display already completes the gauge and stores
        // level 1. The ad's level then comes on top, giving 2.
        VLBehaviour.DATAMANAGER.SetItemPercent("CANDLE", 0.8f);
        WinWithCandle();
        Assert.Equal(1, Level("CANDLE"));

        // Closed before its end: nothing changes.
        Click(Upgrade.bReward);
        FinishRewardedAd(watched: false);
        Assert.True(Shown(Upgrade.bReward) && Shown(Upgrade.bNoThanks));
        Assert.Equal(1, Level("CANDLE"));

        Host.StepSeconds(0.3f);
        // The first ad has been used up by the early close, so another must be loaded before the
        // button can offer one again.
        Ads.LoadSucceeds(RewardedUnit);
        Click(Upgrade.bReward);
        FinishRewardedAd(watched: true);
        Assert.False(Shown(Upgrade.bReward) || Shown(Upgrade.bNoThanks) || Shown(Upgrade.bNext));
        Assert.Equal(2, Level("CANDLE"));
        Assert.Equal(0f, Progress("CANDLE"));
        // The texts still show the level before the reward, 1 with value 12, though level 2 is
        // stored; they change when the shorter upgrade fill ends, within 0.55 seconds.
        Assert.Equal("LEVEL1", Upgrade.tLevel.Text);
        Assert.Equal("12", Upgrade.tValue.Text);
        Assert.Equal("CANDLE", Upgrade.tName.Text);
        Assert.Equal("Burn time", Upgrade.tFunction.Text);

        Host.StepSeconds(0.55f);
        Assert.Equal("LEVEL2", Upgrade.tLevel.Text);
        Assert.Equal("14", Upgrade.tValue.Text);
        // The gauge falls back to the stored progress, which the completed gauge had already reset
        // to 0.
        Assert.Equal(0f, Upgrade.iGauge.FillAmount);
        Assert.True(Shown(Upgrade.bNext));

        // The display's own fill was stopped: its completion never writes level 1 back.
        Host.StepSeconds(1f);
        Assert.Equal("LEVEL2", Upgrade.tLevel.Text);

        Click(Upgrade.bNext);
        Assert.True(Visible(Preview) && Visible(Upgrade));
    }

    [Fact]
    public void Both_paths_show_the_level_the_name_and_the_stat_label_in_the_players_language()
    {
        BuildGameWithRewardedAd();
        // The Russian "LEVEL" text ends in a space, which gives "УРОВЕНЬ 0" where the untranslated
        // label reads "LEVEL0". The item name is looked up as "Candle" and upper-cased after
        // translation; the stat label keeps its case.
        Hub.i18nManager.i18NResourcesManager.i18ns["RU"] = new() { ["LEVEL"] = "УРОВЕНЬ ", ["Candle"] = "Свеча", ["Burn time"] = "Время горения" };
        Hub.i18nManager.SetLanguage("RU");
        VLBehaviour.DATAMANAGER.SetItemPercent("CANDLE", 0.8f);
        WinWithCandle();
        Assert.Equal(("УРОВЕНЬ 0", "СВЕЧА", "Время горения"), (Upgrade.tLevel.Text, Upgrade.tName.Text, Upgrade.tFunction.Text));

        // The filled gauge raises the level: the label stays Russian.
        Host.StepSeconds(1.05f);
        Assert.Equal("УРОВЕНЬ 1", Upgrade.tLevel.Text);

        // The instant upgrade after a rewarded ad, from its first frame to the end of its fill.
        Ads.LoadSucceeds(RewardedUnit);
        Click(Upgrade.bReward);
        FinishRewardedAd(watched: true);
        Assert.Equal(("УРОВЕНЬ 1", "СВЕЧА", "Время горения"), (Upgrade.tLevel.Text, Upgrade.tName.Text, Upgrade.tFunction.Text));
        Host.StepSeconds(0.55f);
        Assert.Equal("УРОВЕНЬ 2", Upgrade.tLevel.Text);
    }

    [Fact]
    public void Declining_mid_fill_keeps_what_was_stored_and_shows_the_preview_over_the_menu()
    {
        BuildGame();
        WinWithCandle();
        // Less than half of the fill has played, yet the whole 0.2 must survive the click because
        // it was stored when the menu opened.
        Host.StepSeconds(0.4f);
        Click(Upgrade.bNoThanks);
        Assert.True(Visible(Preview) && Visible(Upgrade) && Visible(Game.menuWin));
        Assert.Equal(0.2f, Progress("CANDLE"));

        Click(Preview.bNext);
        Assert.Equal(States.Home, Game.state);
        Assert.False(Visible(Preview) || Visible(Upgrade) || Visible(Game.menuWin));
    }

    [Fact]
    public void A_held_item_that_cannot_be_upgraded_leads_to_the_preview()
    {
        BuildGame();
        StartPlaying();
        // The lamp stands for an item without upgrades, so the win menu must skip the upgrade
        // menu.
        Hold<Lamp>("Lamp");
        Game.state = States.Win;
        Click(Game.menuWin.bNext);
        Assert.False(Visible(Upgrade));
        Assert.True(Visible(Preview));
    }

    /// <summary>
    /// The candle takes three wins to unlock, so win n fills the picture from (n - 1)/3 to n/3. Win
    /// 2 goes from 1/3 to 2/3 and keeps "???"; only win 3 reaches 1 and shows the name.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f / 3f, "???")]
    [InlineData(2, 1f / 3f, 2f / 3f, "???")]
    [InlineData(3, 2f / 3f, 1f, "CANDLE")]
    public void The_preview_reveals_one_more_share_of_the_next_item_per_won_level(int wins, float from, float to, string name)
    {
        BuildGame();
        // Starts at 1 because the last win is played out below: for three wins, two full rounds
        // run here.
        for (var i = 1; i < wins; i++)
        {
            WinAndReturn();
        }

        Win();
        Click(Game.menuWin.bNext);
        Assert.True(Visible(Preview));
        Assert.Equal(from, Preview.iItem.FillAmount, 5);
        Assert.Equal("???", Preview.tItem.Text);
        Assert.True(Shown(Preview.bReward));
        // The next button waits for the end of the reveal, while the reward button is there from
        // the start.
        Assert.False(Shown(Preview.bNext));

        Host.StepSeconds(1.05f);
        Assert.Equal(to, Preview.iItem.FillAmount, 5);
        Assert.Equal(name, Preview.tItem.Text);
        Assert.True(Shown(Preview.bNext));
    }

    [Fact]
    public void A_rewarded_unlock_mid_reveal_completes_the_picture_and_imposes_the_item_next()
    {
        BuildGameWithRewardedAd();
        Win();
        Click(Game.menuWin.bNext);
        // Halfway through the ordinary reveal, which would have stopped at a third.
        Host.StepSeconds(0.5f);

        Click(Preview.bReward);
        FinishRewardedAd(watched: false);
        Assert.False(Selector("Candle").IsUnlock());
        Assert.True(Shown(Preview.bReward));

        Ads.LoadSucceeds(RewardedUnit);
        Click(Preview.bReward);
        FinishRewardedAd(watched: true);
        Assert.True(Selector("Candle").IsUnlock());
        Assert.False(Shown(Preview.bReward));
        // The unlock is stored at once, but the picture still has to fill: after 0.7 seconds the
        // name and the next button are held back, and by 1.1 seconds both are there.
        Host.StepSeconds(0.7f);
        Assert.Equal("???", Preview.tItem.Text);
        Assert.False(Shown(Preview.bNext));
        Host.StepSeconds(0.4f);
        Assert.Equal(1f, Preview.iItem.FillAmount);
        Assert.Equal("CANDLE", Preview.tItem.Text);
        Assert.True(Shown(Preview.bNext));

        Click(Preview.bNext);
        // Leaving the preview selects the unlocked item's mode and marks it as forced.
        Assert.Equal(Mode_e.Candle, Game.mode);
        Assert.True(ModeHandler.IsCurrentModeForced());
    }

    [Fact]
    public void With_no_rewarded_ad_ready_nothing_is_upgraded_or_unlocked()
    {
        // Built without a rewarded ad, so both reward buttons are clicked with nothing to show;
        // they must stay in place and store nothing.
        BuildGame();
        WinWithCandle();
        Click(Upgrade.bReward);
        Assert.True(Shown(Upgrade.bReward) && Shown(Upgrade.bNoThanks));
        Assert.Equal(0, Level("CANDLE"));
        Click(Upgrade.bNoThanks);
        Click(Preview.bReward);
        Assert.True(Shown(Preview.bReward));
        Assert.False(Selector("Candle").IsUnlock());
    }

    [Fact]
    public void With_nothing_left_to_unlock_the_preview_goes_straight_home()
    {
        // Written before the game is built, so that it starts at the level where the last item
        // unlocks.
        ADataManager.SetInt(DataManager.LEVEL, LastUnlockLevel());
        BuildGame();
        Win();
        Click(Game.menuWin.bNext);
        Assert.Equal(States.Home, Game.state);
        Assert.False(Visible(Preview));
    }
}
