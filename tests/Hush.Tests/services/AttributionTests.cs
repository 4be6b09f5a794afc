/*
 * Checks how the mmp manager passes events, consent and ad revenue to the attribution back end,
 * and how the back end's deep link answer fills the attribution record. Tests build the hub from a
 * config, call Init on the manager, and then look at what the fake SDK in Attribution recorded.
 * Nothing reaches that SDK before Init, with attribution switched off, or without an account key.
 * Launch counts and sent milestones live in stored data, so they survive Relaunch.
 */
using Hush.Engine;
using Hush.Services.Attribution;
using Hush.Services.Data;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class AttributionTests : HubTest
{
    private const string ApiKey = "K3Y9TESTK3Y9TESTK3Y9TESTK3Y9TEST";

    private static VLConfig Config(bool mmp = true) => new() { MmpAttribution = mmp, attributionApiKey = ApiKey };

    [Fact]
    public void With_attribution_off_events_reach_no_back_end_but_init_handlers_still_run()
    {
        var mmp = BuildHub(Config(mmp: false)).mmpManager;
        var ran = 0;
        mmp.OnMmpsInit += () => ran++;

        mmp.Init();
        mmp.SendEvent("15_interstitials_watched");
        mmp.SetConsent(true);

        Assert.Equal(1, ran);
        Assert.True(mmp.IsInit());
        Assert.False(mmp.attributionManager.GameObject.ActiveSelf);
        Assert.Empty(Attribution.ApiKeys);
        Assert.Empty(Attribution.Events);
        Assert.Empty(Attribution.Consents);
    }

    [Fact]
    public void Init_activates_the_back_end_and_starts_the_sdk_once_by_its_key()
    {
        var mmp = BuildHub(Config()).mmpManager;
        // Sent before Init, these two are dropped rather than queued: the lists checked at the end
        // hold only the later event and the later consent.
        mmp.SendEvent("before");
        mmp.SetConsent(true);
        Assert.False(mmp.attributionManager.GameObject.ActiveSelf);

        var ran = 0;
        mmp.OnMmpsInit += () => ran++;
        mmp.Init();
        // The repeated call must not run the init handlers again or connect a second time, so ran
        // stays at 1.
        mmp.Init();
        Assert.True(mmp.attributionManager.GameObject.ActiveSelf);
        Assert.Equal(1, ran);

        // Back from the background: the back-end's own Init does nothing the second time.
        World.SetPaused(true);
        World.SetPaused(false);
        mmp.attributionManager.Init();

        Assert.Equal(new[] { ApiKey }, Attribution.ApiKeys);
        Assert.Equal(1, Attribution.Connects);
        Assert.Equal(1, Attribution.DeeplinkRequests);
        Assert.Equal(Application.DeviceId, Attribution.CustomerUserId);
        Assert.Equal(ApiKey, AttributionManager.API_KEY);

        mmp.SendEvent("3_level_reached");
        mmp.SetConsent(false);
        mmp.attributionManager.OnAdImpressionRevenue("INTER", "simnet", "7e2b9c41d05a83f6", 0.002);
        Assert.Equal(new[] { "3_level_reached" }, Attribution.Events);
        Assert.Equal(new[] { false }, Attribution.Consents);
        Assert.Single(Attribution.Revenues);
    }

    [Fact]
    public void Without_an_account_key_attribution_stays_off_with_a_warning()
    {
        var mmp = BuildHub(new VLConfig()).mmpManager;
        mmp.Init();
        mmp.SendEvent("10_level_reached");
        Assert.Empty(Attribution.ApiKeys);
        Assert.Empty(Attribution.Events);
        Assert.True(LogSink.Contains("[Backstage][CONFIG][Attribution] no account key", LogLevel.Warning));
    }

    [Fact]
    public void The_twentieth_launch_reaches_the_attribution_sdk()
    {
        // With 19 launches stored, this one is the 20th and sends the event. The launch after
        // Relaunch is the 21st and sends nothing.
        ADataManager.SetInt("VL_PLAYER_LAUNCH_COUNT", 19);
        BuildHub(Config()).mmpManager.Init();
        Assert.Equal(new[] { "20_game_launch" }, Attribution.Events);

        Relaunch();
        // The recorded events outlive Relaunch, so the list is emptied to leave only what the
        // second launch sends.
        Attribution.Events.Clear();
        BuildHub(Config()).mmpManager.Init();
        Assert.Empty(Attribution.Events);
    }

    [Fact]
    public void A_milestone_goes_out_once_per_installation_across_launches()
    {
        var hub = BuildHub(Config());
        hub.mmpManager.Init();
        hub.OnGameStarted(10);
        hub.OnGameFinished(true);

        Relaunch();
        hub = BuildHub(Config());
        hub.mmpManager.Init();
        hub.OnGameStarted(10);
        hub.OnGameFinished(true);
        hub.OnGameStarted(10);
        hub.OnGameFinished(false);

        // Level 10 is finished three times over two launches, and a loss counts as a finish too.
        // vl_level_finished goes out each time, while the milestone goes out once to each of the
        // two receivers.
        Assert.Equal(new[] { "10_level_reached" }, Attribution.Events);
        Assert.Equal(1, Analytics.Events.Count(e => e.Name == "vl_10_level_reached"));
        Assert.Equal(3, Analytics.Events.Count(e => e.Name == "vl_level_finished"));
    }

    /// <summary>
    /// Flags are true only for the word true in any letter case: True and TRUE pass, while yes and
    /// 1 give false. A missing campaign_name leaves the field empty.
    /// </summary>
    [Theory]
    [InlineData("campaign_name=winter", "winter", false, false)]
    [InlineData("campaign_name=winter;clicked_tenjin_link=True;is_first_session=TRUE", "winter", true, true)]
    [InlineData("clicked_tenjin_link=yes;is_first_session=1", "", false, false)]
    public void The_deep_link_fills_only_the_keys_it_has(string pairs, string campaign, bool clicked, bool first)
    {
        var attribution = BuildHub(Config()).mmpManager.attributionManager;
        var data = pairs.Split(';').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // Filled beforehand and absent from the deep link data, so it shows that a missing key
        // leaves the old value alone instead of clearing it.
        attribution.attributionData.site_id = "kept";

        attribution.OnDeferredDeeplink(data);

        var record = attribution.attributionData;
        Assert.True(record.is_init);
        Assert.Equal(campaign, record.campaign_name);
        Assert.Equal(clicked, record.clicked_tenjin_link);
        Assert.Equal(first, record.is_first_session);
        Assert.Equal("kept", record.site_id);
        // The joined text is empty only if none of the five fields received a value.
        Assert.Equal(string.Empty, record.referrer + record.ad_network + record.campaign_id + record.advertising_id + record.deferred_deeplink_url);
    }

    [Fact]
    public void The_sdk_answer_to_the_deep_link_request_lands_in_the_attribution_record()
    {
        // The answer has to be prepared before Init, which sends the deep link request. The record
        // is checked right after Init, with no frame stepped in between.
        Attribution.DeferredDeeplink["campaign_id"] = "c-77";
        Attribution.DeferredDeeplink["deferred_deeplink_url"] = "hush://level?n=3";
        var mmp = BuildHub(Config()).mmpManager;
        Assert.False(mmp.attributionManager.attributionData.is_init);

        mmp.Init();

        var record = mmp.attributionManager.attributionData;
        Assert.True(record.is_init);
        Assert.Equal("c-77", record.campaign_id);
        Assert.Equal("hush://level?n=3", record.deferred_deeplink_url);
    }
}
