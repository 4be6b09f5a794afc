/*
 * Checks the player data kept in preferences: first-launch defaults, sound switches and volumes,
 * and the counters that trigger milestone events. Each test builds a hub and works through its
 * data manager, then reads back either the getters, the raw preference keys or the events sent to
 * attribution and analytics. Time comes from the test clock, so elapsed seconds are exact.
 */
using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class VLDataManagerTests : HubTest
{
    [Fact]
    public void A_fresh_install_reads_the_defaults_and_records_its_first_launch_time()
    {
        var data = BuildHub().dataManager;
        Assert.Equal(1, data.GetPlayerLaunchCount());
        Assert.Equal(0, data.GetPlayerGameCount());
        Assert.Equal("EN", data.GetLanguage());
        Assert.True(data.GetVibration() && data.GetSoundEffect() && data.GetSoundMusic());
        Assert.Equal(1f, data.GetSoundEffectVolume());
        Assert.Equal(1f, data.GetSoundMusicVolume());
        // The A/B manager assigns at start; with no samples configured that is the empty group.
        Assert.Equal(string.Empty, data.GetPlayerSample());
        Assert.Empty(data.GetCobaltRevenue());

        Clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(90, data.GetDiffTimestamp());
        // The fallback of -1 cannot be mistaken for a stored count, so this proves that the key
        // was written.
        Assert.Equal(1, World.Current.Preferences.GetInt("VL_PLAYER_LAUNCH_COUNT1", -1));
    }

    [Fact]
    public void A_silent_effects_volume_reads_as_effects_off_but_music_ignores_its_volume()
    {
        var data = BuildHub().dataManager;
        data.SetSoundEffect(true);
        data.SetSoundEffectVolume(0f);
        Assert.False(data.GetSoundEffect());
        // The toggle flips what the getter reports, not the stored switch. The switch is on but
        // reads as off at volume 0, so toggling stores 1 rather than 0.
        data.ToggleSoundEffect();
        Assert.Equal(1, World.Current.Preferences.GetInt("SOUNDEFFECT1", -1));

        data.SetSoundMusicVolume(0f);
        Assert.True(data.GetSoundMusic());
    }

    [Fact]
    public void Milestones_fire_once_per_installation()
    {
        var hub = BuildHub();
        var data = hub.dataManager;
        var sent = new List<string>();
        hub.mmpManager.EventSent += sent.Add;
        // Starting at 14 makes the next increment reach 15. Setting 14 again reaches 15 a second
        // time, and the single event shows that the milestone is remembered apart from its
        // counter.
        ADataManager.SetInt("INTERSTITIALS_NB", 14);
        data.IncrementInterstitialsNb();
        ADataManager.SetInt("INTERSTITIALS_NB", 14);
        data.IncrementInterstitialsNb();
        Assert.Equal(new[] { "15_interstitials_watched" }, sent);
        Assert.Single(Analytics.Events, e => e.Name == "vl_15_interstitials_watched");

        // Level 10 is finished three times, won or lost: the milestone goes out once, while the
        // level-finished event goes out for each call.
        data.IncrementLevelPlayed(10, win: true);
        data.IncrementLevelPlayed(10, win: true);
        data.IncrementLevelPlayed(10, win: false);
        Assert.Single(sent, s => s == "10_level_reached");
        Assert.Equal(3, Analytics.Events.Count(e => e.Name == "vl_level_finished"));

        data.IncrementRewardedsNb();
        data.IncrementRewardedsNb();
        Assert.Contains("2_rewardeds_watched", sent);
    }
}
