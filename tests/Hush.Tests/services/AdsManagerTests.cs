/*
 * Pins how the hub's ads manager loads, paces, shows and closes ads, with recorded SDK calls and
 * stepped frames in place of real ads and real waits. StartAds builds the hub with its canvas and
 * then completes the SDK's start, which is what triggers the first loads; ArmedInterstitial goes
 * further and spends the run's first interstitial request. A test then plays the SDK's part (a
 * load succeeds or fails, the user closes, revenue is paid) and checks the calls, the time scale
 * and the caller's continuation. World, Time and the hub are shared state, so the tests stay in
 * one collection.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Ads;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class AdsManagerTests : HubTest
{
    private const string Inter = "inter-unit";
    private const string Rew = "rewarded-unit";
    private const string Ban = "banner-unit";

    /// <summary>
    /// Gives all three formats a unit id but no bidder id, so loads go straight to the mediation
    /// unless the change callback adds a bidder slot.
    /// </summary>
    private static VLConfig AdsConfig(Action<VLConfig>? change = null)
    {
        var config = new VLConfig { AndroidInterstitial = Inter, AndroidRewarded = Rew, AndroidBanner = Ban };
        change?.Invoke(config);
        return config;
    }

    /// <summary>The hub with its ads canvas from content, the SDK started.</summary>
    private AdsManager StartAds(VLConfig? config = null, string country = "FR", ConsentGeography geography = ConsentGeography.Other)
    {
        // The canvas is wired while the hub is being built, before CompleteInit, because the
        // completed start already switches on the banner's backdrop image.
        BuildHub(config ?? AdsConfig(), AuthorAdsCanvas);
        Ads.CompleteInit(country, geography);
        return Hub.adsManager;
    }

    /// <summary>
    /// Handed to BuildHub as a callback. It puts the shipped canvas under the hub and assigns its
    /// two images to the manager, so the AdsManager component must already be on the hub object.
    /// </summary>
    private void AuthorAdsCanvas(GameObject hub)
    {
        var template = World.Resources.Load<Hush.Engine.Template>("Backstage/AdsCanvas");
        Assert.NotNull(template);
        var canvas = template.Instantiate(hub.Transform)!;
        var ads = hub.GetComponent<AdsManager>()!;
        ads.iInterstitial = canvas.Transform.Find("iInterstitial")!.GameObject.GetComponent<Image>();
        ads.iBanner = canvas.Transform.Find("iBanner")!.GameObject.GetComponent<Image>();
    }

    /// <summary>Past the first request, with an interstitial ready and the interval run out.</summary>
    private AdsManager ArmedInterstitial(VLConfig? config = null)
    {
        // With an interval of 0 a single frame is enough to run out the delay. A caller that
        // passes a config with a longer interval gets the first request spent but still has to
        // step past that interval before an ad can show.
        var ads = StartAds(config ?? AdsConfig(c => c.InterstitialInterval = 0f));
        Ads.LoadSucceeds(Inter);
        Host.StepFrame();
        Assert.False(ads.ShowInterstitial(null));
        return ads;
    }

    [Fact]
    public void Without_ad_ids_nothing_starts_and_every_request_continues_at_once()
    {
        var hub = BuildHub();
        var ads = hub.adsManager;
        Assert.True(LogSink.Contains("[Backstage][CONFIG][Ads] not init", LogLevel.Warning));
        Assert.False(Ads.InitializeCalled);

        var ran = 0;
        bool? rewarded = null;
        // Forced and asked twice, so neither the interval nor the rule that a run's first request
        // never shows can explain the refusal; only the missing ids are left.
        Assert.False(ads.ShowInterstitial(() => ran++, 0f, force: true));
        Assert.False(ads.ShowInterstitial(() => ran++, 0f, force: true));
        Assert.False(ads.ShowRewarded(r => rewarded = r));
        Assert.Equal(2, ran);
        Assert.False(rewarded);

        // Continuations run at once are guarded too.
        Assert.False(ads.ShowInterstitial(() => throw new InvalidOperationException("boom")));
        Assert.False(ads.ShowRewarded(_ => throw new InvalidOperationException("bang")));
        Assert.True(LogSink.Contains("[Backstage - Ads] Error during interstitial end callback: boom", LogLevel.Error));
        Assert.True(LogSink.Contains("[Backstage - Ads] Error during rewarded end callback: bang", LogLevel.Error));

        // Counted before and after, since the start has already logged warnings: showing a banner
        // that does not exist must add exactly one more and not throw.
        var warnings = LogSink.Lines.Count(l => l.Level == LogLevel.Warning);
        ads.HideBanner(false);
        Assert.Equal(warnings + 1, LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(string.Empty, ads.GetAppTrackingStatus());
    }

    [Fact]
    public void The_shipped_hub_starts_the_ads_with_its_cover_and_banner_backdrop()
    {
        VLBootstrapper.ExecuteVLManager();
        Host.StepFrame();
        var ads = VLManager.instance.adsManager;
        Assert.True(ads.iInterstitial != null && ads.iBanner != null);
        Assert.False(ads.iInterstitial.GameObject.ActiveSelf);
        Assert.False(ads.iBanner.GameObject.ActiveSelf);
        Assert.True(Ads.InitializeCalled);
        Assert.False(string.IsNullOrEmpty(Bidder.AppId));
        // The bidder is set up with its app id at start, but bids are asked for only once the SDK
        // has finished starting: none here, three after CompleteInit.
        Assert.Empty(Bidder.Requests);

        Ads.CompleteInit();
        Assert.Equal(3, Bidder.Requests.Count);
        Assert.True(ads.iBanner.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(VLLogCategories.None, false, "true")]
    [InlineData(VLLogCategories.MediationSdk, true, "false")]
    public void The_sdks_start_with_the_user_id_and_log_switches_then_set_up_each_format(VLLogCategories logs, bool verbose, string disableAllLogs)
    {
        var mmpStarted = false;
        BuildHub(AdsConfig(c =>
        {
            c.activeLogs = logs;
            c.BidderAndroidAppID = "bidder-app";
        }));
        // Subscribed after the hub is built, so the flag can only be set if the event is raised
        // later, during CompleteInit.
        Hub.mmpManager.OnMmpsInit += () => mmpStarted = true;

        Assert.Equal("bidder-app", Bidder.AppId);
        Assert.True(Bidder.UseGeoLocation);
        Assert.Equal(Application.DeviceId, Ads.UserId);
        Assert.Equal(verbose, Ads.Verbose);
        // The same switch goes out twice, the second time inverted and as text: with MediationSdk
        // logging on, Verbose is true and disable_all_logs is "false".
        Assert.Equal(disableAllLogs, Ads.ExtraParameters["disable_all_logs"]);
        Assert.True(Ads.InitializeCalled);
        Assert.Empty(Ads.Calls);

        Ads.CompleteInit();
        Assert.True(mmpStarted);
        // The whole call list is compared, so the order is pinned too: banner first, then the
        // interstitial load, then the rewarded one.
        Assert.Equal(new[] { "CreateBanner " + Ban, "ShowBanner " + Ban, "LoadInterstitial " + Inter, "LoadRewardedAd " + Rew }, Ads.Calls);
        Assert.Equal(BannerPosition.BottomCenter, Ads.BannerPosition);
        Assert.Equal("MY_BANNER_PLACEMENT", Ads.BannerPlacement);
        // This hub is built without the ads canvas, so a missing banner image is accepted; one
        // that exists must be active.
        Assert.True(Hub.adsManager.iBanner == null || Hub.adsManager.iBanner.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_format_without_its_id_stays_off_and_banners_can_be_switched_off()
    {
        var ads = StartAds(new VLConfig { AndroidRewarded = Rew, UseBanners = false });
        Assert.Equal(new[] { "LoadRewardedAd " + Rew }, Ads.Calls);
        Ads.LoadSucceeds(Rew);
        Assert.True(ads.IsRewardedAdReady());
        Assert.True(ads.IsRewardBasedVideo());
        // The delay is ignored on purpose, so the false answer comes from the missing interstitial
        // id and not from pacing.
        Assert.False(ads.IsInterstitialAdReady(ignoreDelay: true));
        Assert.False(ads.iBanner!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "amazon_ad_response")]
    [InlineData(false, "amazon_ad_error")]
    public void The_first_full_screen_loads_wait_for_a_bid_and_carry_its_answer(bool bids, string parameter)
    {
        StartAds(AdsConfig(c =>
        {
            // Banners are off so that the call list and the bid list hold only the two full-screen
            // formats.
            c.UseBanners = false;
            c.BidderAndroidInterstitial = "bid-inter";
            c.BidderAndroidRewarded = "bid-rewarded";
        }));
        Assert.Empty(Ads.Calls);
        Assert.Equal(2, Bidder.Requests.Count);
        // Pairs requests with slots by position, which also pins that the interstitial asks for
        // its bid before the rewarded ad does.
        foreach (var (request, slot) in Bidder.Requests.Zip(new[] { "bid-inter", "bid-rewarded" }))
        {
            Assert.Equal((BidderAdKind.Video, 320, 480, slot, BidderMediator.MediationSdk), (request.Kind, request.Width, request.Height, request.SlotId, request.Network.Mediator));
        }

        var ads = Hub.adsManager;
        Assert.Same(Bidder.Requests[0], ads.interstitialAdRequest);
        Assert.Same(Bidder.Requests[1], ads.rewardedAdRequest);
        // The bid and the refusal have different types, hence object. The very instance the bidder
        // returned must be handed to the SDK, under the response key for a bid and under the error
        // key for none. Either answer starts the load, so a refused bid does not block the ad.
        object answer = bids ? Bidder.Bid(Bidder.Requests[0]) : Bidder.NoBid(Bidder.Requests[0]);
        Assert.Same(answer, Ads.LocalExtraParameters[(Inter, parameter)]);
        // Only the interstitial loads, because the rewarded bid is still open: each format waits
        // for its own answer and not for the other's.
        Assert.Equal(new[] { "LoadInterstitial " + Inter }, Ads.Calls);
        object rewardedAnswer = bids ? Bidder.Bid(Bidder.Requests[1]) : Bidder.NoBid(Bidder.Requests[1]);
        Assert.Same(rewardedAnswer, Ads.LocalExtraParameters[(Rew, parameter)]);

        // Later loads go straight to the mediation.
        Ads.LoadFails(Inter);
        // Just past the two-second retry wait. The second load goes out while the bidder still has
        // two requests, so a retry asks for no new bid.
        Host.StepSeconds(2.1f);
        Assert.Equal(2, Ads.CountCalls("LoadInterstitial " + Inter));
        Assert.Equal(2, Bidder.Requests.Count);
    }

    [Theory]
    [InlineData(true, "amazon_ad_response")]
    [InlineData(false, "amazon_ad_error")]
    public void The_banner_is_created_once_its_bid_has_answered(bool bids, string parameter)
    {
        StartAds(AdsConfig(c => c.BidderAndroidBanner = "bid-banner"));
        var request = Assert.Single(Bidder.Requests, r => r.Kind == BidderAdKind.Banner);
        Assert.Equal((320, 50, "bid-banner"), (request.Width, request.Height, request.SlotId));
        // The call list is not empty at this point: the full-screen formats have no bidder slot
        // here and are already loading, so only the banner's absence is checked.
        Assert.DoesNotContain("CreateBanner " + Ban, Ads.Calls);

        object answer = bids ? Bidder.Bid(request) : Bidder.NoBid(request);
        Assert.Same(answer, Ads.LocalExtraParameters[(Ban, parameter)]);
        Assert.Contains("CreateBanner " + Ban, Ads.Calls);
        Assert.Equal("MY_BANNER_PLACEMENT", Ads.BannerPlacement);
    }

    [Fact]
    public void The_first_interstitial_request_of_a_run_never_shows_and_arms_the_next()
    {
        var ads = StartAds(AdsConfig(c => c.InterstitialInterval = 20f));
        Ads.LoadSucceeds(Inter);
        // Runs out the 20-second interval, so the loaded ad counts as ready. IsInterstitial is
        // still false, because it also takes the unspent first request into account.
        Host.StepSeconds(21f);
        Assert.True(ads.IsInterstitialAdReady(false));
        Assert.False(ads.IsInterstitial(false));

        var ran = 0;
        // Even a forced request is refused the first time. Its continuation runs at once, so the
        // caller's flow goes on without an ad.
        Assert.False(ads.ShowInterstitial(() => ran++, -1f, force: true));
        Assert.Equal(1, ran);
        Assert.Equal(0, Ads.CountCalls("ShowInterstitial " + Inter));

        Assert.True(ads.IsInterstitial(false));
        Assert.True(ads.ShowInterstitial(() => ran++));
        // Still 1: once an ad really shows, the second continuation is held until the ad closes.
        Assert.Equal(1, ran);
        Assert.Equal(Inter, Ads.Showing);
    }

    [Fact]
    public void Pacing_runs_on_unscaled_time_while_the_game_is_paused_and_force_skips_only_the_interval()
    {
        var ads = StartAds(AdsConfig(c => c.InterstitialInterval = 20f));
        Ads.LoadSucceeds(Inter);
        Assert.Equal(20f, ads.delayInterstitial);
        Time.TimeScale = 0f;
        var gameTime = Time.GameTime;
        // 19 of the 20 seconds pass with the time scale at 0. One second is left, so the ad is
        // ready only when the delay is ignored, and the unchanged game time proves that the
        // countdown does not use it.
        Host.StepSeconds(19f);
        Assert.False(ads.IsInterstitialAdReady(false));
        Assert.True(ads.IsInterstitialAdReady(true));
        Assert.Equal(gameTime, Time.GameTime);
        Host.StepSeconds(1.1f);
        Assert.True(ads.IsInterstitialAdReady(false));

        // The debug window's override takes over from the next reset.
        ads.delayInterstitialOverride = 5f;
        ads.ResetInterstitialDelay();
        Assert.Equal(5f, ads.delayInterstitial);
        Assert.Equal(5f, ads.GetInterstitialDelay());

        // It also runs while a full-screen ad holds the game.
        Ads.LoadSucceeds(Rew);
        Assert.True(ads.ShowRewarded(null));
        Host.StepSeconds(3f);
        // 5 seconds less the 3 just stepped leaves 2. The comparison rounds to one decimal because
        // frame steps need not add up exactly.
        Assert.Equal(2f, ads.delayInterstitial, 1);
    }

    [Fact]
    public void The_first_launch_waits_for_the_first_delay_then_paces_with_the_interval()
    {
        var config = AdsConfig(c =>
        {
            c.useCustomFirstInterDelay = true;
            c.firstInterstitialDelay = 300f;
            c.InterstitialInterval = 20f;
        });
        var ads = StartAds(config);
        Assert.True(ads.ShouldUseFirstInterDelay());
        Ads.LoadSucceeds(Inter);
        // Spends the first request, which never shows, so that the refusal at 299 seconds can only
        // come from the 300-second first delay.
        ads.ShowInterstitial(null);
        Host.StepSeconds(299f);
        Assert.False(ads.ShowInterstitial(null));
        Assert.Equal(0, Ads.CountCalls("ShowInterstitial " + Inter));

        // 299 + 1.1 = 300.1 seconds, just past the first delay.
        Host.StepSeconds(1.1f);
        Assert.True(ads.ShowInterstitial(null));
        Ads.UserCloses();
        // Closing the first shown ad ends the first-launch pacing, and the next countdown starts
        // from the normal interval of 20.
        Assert.False(ads.ShouldUseFirstInterDelay());
        Assert.Equal(20f, ads.delayInterstitial);

        // A second launch never uses the first delay.
        Relaunch();
        ads = StartAds(AdsConfig(c =>
        {
            c.useCustomFirstInterDelay = true;
            c.firstInterstitialDelay = 300f;
        }));
        Assert.False(ads.ShouldUseFirstInterDelay());
        // This second config sets no InterstitialInterval, so the 20 comes from a default and not
        // from the first launch's settings.
        Assert.Equal(20f, ads.delayInterstitial);
    }

    [Theory]
    [InlineData(-1f, false, 0f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1.5f, true, 1.5f)]
    public void The_cover_shows_for_a_delay_of_zero_or_more_and_the_ad_follows_the_delay(float delay, bool cover, float showsAfter)
    {
        var ads = ArmedInterstitial();
        // A negative delay shows the ad at once without the cover, 0 shows cover and ad together,
        // and 1.5 shows the cover first and the ad later.
        Assert.True(ads.ShowInterstitial(null, delay));
        Assert.Equal(cover, ads.iInterstitial!.GameObject.ActiveSelf);
        if (showsAfter > 0f)
        {
            // Looks on both sides of the delay: for 1.5 seconds, nothing shows at 1.4 and the ad
            // is up at 1.6.
            Host.StepSeconds(showsAfter - 0.1f);
            Assert.Null(Ads.Showing);
            Host.StepSeconds(0.2f);
        }

        Assert.Equal(Inter, Ads.Showing);
        Ads.UserCloses();
        Assert.False(ads.iInterstitial.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_pauses_the_game_and_its_close_restores_everything_before_the_continuation()
    {
        var ads = ArmedInterstitial(AdsConfig(c => c.InterstitialInterval = 20f));
        Host.StepSeconds(21f);
        // A value other than 1, so that the close must bring back the scale found before the ad
        // and not just a fixed 1.
        Time.TimeScale = 0.5f;
        var seen = new List<string>();
        // The continuation notes what it sees at the moment it runs. "0.5 False 2" means that the
        // time scale is back, no ad counts as visible and the next load is already requested, so a
        // caller may rely on all three.
        Assert.True(ads.ShowInterstitial(() => seen.Add($"{Time.TimeScale} {ads.IsInterstitialOrRewardedVisible()} {Ads.CountCalls("LoadInterstitial " + Inter)}"), 0f));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ads.IsInterstitialOrRewardedVisible());
        Assert.True(Hub.analyticsManager.FullScreenAdVisible());
        // The interstitial is counted when it is shown, before the user closes it.
        Assert.Equal(1, Hub.dataManager.GetInterstitialsNb());

        Ads.UserCloses();
        Assert.Equal(new[] { "0.5 False 2" }, seen);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(20f, ads.delayInterstitial);
        Assert.False(ads.IsInterstitialAdReady(false));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void The_music_holds_under_a_full_screen_ad_and_resumes_after(string format)
    {
        var ads = ArmedInterstitial(AdsConfig(c =>
        {
            c.InterstitialInterval = 0f;
            c.SoundMusic = true;
        }));
        var sound = Hub.soundManager;
        // A silent clip registered by name, so PlayMusic has a source whose paused state can be
        // read.
        sound.resources.musics["Theme"] = AudioClip.Create("Theme", 1, 8000, new float[8000]);
        sound.PlayMusic("Theme");
        var music = sound.GetMusicAudiosource()!;
        Ads.LoadSucceeds(Rew);
        Assert.True(format == "interstitial" ? ads.ShowInterstitial(null) : ads.ShowRewarded(null));
        Assert.True(music.IsPaused);
        Ads.UserCloses();
        Assert.False(music.IsPaused);
    }

    [Fact]
    public void With_the_pause_setting_off_the_time_scale_is_left_alone()
    {
        var ads = ArmedInterstitial(AdsConfig(c =>
        {
            c.InterstitialInterval = 0f;
            c.PauseGameDuringAd = false;
        }));
        // Only the time scale is exempt from the ad here; the ad itself still shows and closes as
        // usual.
        Assert.True(ads.ShowInterstitial(null));
        Assert.Equal(1f, Time.TimeScale);
        Ads.UserCloses();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("interstitial", "[Backstage - Ads] Error during interstitial end callback: boom")]
    [InlineData("rewarded", "[Backstage - Ads] Error during rewarded end callback: boom")]
    public void A_throwing_continuation_is_logged_after_the_state_is_restored(string format, string message)
    {
        var ads = ArmedInterstitial(AdsConfig(c => c.InterstitialInterval = 20f));
        Ads.LoadSucceeds(Rew);
        // Gets past the 20-second interval, which the interstitial row needs before it can show.
        Host.StepSeconds(21f);
        if (format == "interstitial")
        {
            Assert.True(ads.ShowInterstitial(() => throw new InvalidOperationException("boom")));
        }
        else
        {
            Assert.True(ads.ShowRewarded(_ => throw new InvalidOperationException("boom")));
        }

        Ads.UserCloses();
        Assert.True(LogSink.Contains(message, LogLevel.Error));
        // The exception is logged and does not escape UserCloses. The time scale, the visible
        // state and the second load are all in order, so a faulty caller cannot leave the game
        // frozen or the format without an ad.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(2, Ads.CountCalls(format == "interstitial" ? "LoadInterstitial " + Inter : "LoadRewardedAd " + Rew));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_rewarded_ad_grants_its_reward_only_when_the_reward_arrived_before_the_close(bool watchedToTheEnd, bool expected)
    {
        var ads = StartAds();
        Ads.LoadSucceeds(Rew);
        var results = new List<bool>();
        Assert.True(ads.ShowRewarded(results.Add));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1, Hub.dataManager.GetRewardedsNb());
        if (watchedToTheEnd)
        {
            // The reward arrives while the ad is still open. The manager has to remember it, since
            // the caller hears nothing until the close, as the empty result list shows.
            Ads.CountdownCompletes();
        }

        Assert.Empty(results);
        Ads.UserCloses();
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(1f, Time.TimeScale);
        // The close has already asked for the next ad, but that load has no answer yet, so the
        // request that follows finds nothing ready.
        Assert.Equal(2, Ads.CountCalls("LoadRewardedAd " + Rew));

        // Nothing ready now: false at once.
        Assert.False(ads.ShowRewarded(results.Add));
        Assert.Equal(new[] { expected, false }, results);
    }

    [Theory]
    [InlineData(false, BooleanOverride.NoOverride, false)]
    [InlineData(false, BooleanOverride.True, true)]
    [InlineData(false, BooleanOverride.False, false)]
    [InlineData(true, BooleanOverride.NoOverride, true)]
    [InlineData(true, BooleanOverride.True, true)]
    [InlineData(true, BooleanOverride.False, false)]
    public void A_closed_rewarded_ad_restarts_the_interval_as_the_setting_and_its_override_say(bool setting, BooleanOverride over, bool restarts)
    {
        var ads = StartAds(AdsConfig(c =>
        {
            c.InterstitialInterval = 20f;
            c.rewardedResetDelay = setting;
        }));
        // NoOverride leaves the decision to the config; True and False win over it in either
        // direction.
        ads.rewardedResetDelayOverride = over;
        Ads.LoadSucceeds(Rew);
        Host.StepSeconds(15f);
        ads.ShowRewarded(null);
        Ads.UserCloses();
        // After 15 of 20 seconds, 5 are left. A restart puts the countdown back to 20, otherwise
        // the remaining 5 stay.
        Assert.Equal(restarts ? 20f : 5f, ads.delayInterstitial, 1);
    }

    [Fact]
    public void Failed_loads_retry_every_two_seconds_without_limit()
    {
        StartAds();
        // Each round fails both loads and checks that nothing happens at 1.9 seconds and that one
        // new load per format has gone out by 2.1. The wait does not grow from round to round.
        for (var attempt = 1; attempt <= 4; attempt++)
        {
            Assert.Equal(attempt, Ads.CountCalls("LoadInterstitial " + Inter));
            Assert.Equal(attempt, Ads.CountCalls("LoadRewardedAd " + Rew));
            Ads.LoadFails(Inter);
            Ads.LoadFails(Rew);
            Host.StepSeconds(1.9f);
            Assert.Equal(attempt, Ads.CountCalls("LoadInterstitial " + Inter));
            Host.StepSeconds(0.2f);
        }
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_display_failure_reloads_at_once_and_releases_the_waiting_caller(string format)
    {
        var ads = ArmedInterstitial();
        Ads.LoadSucceeds(Rew);
        // The ad is loaded and the request accepted, but the display fails, so no close will ever
        // come to release the caller.
        Ads.FailNextDisplay = true;
        var heard = new List<string>();
        if (format == "interstitial")
        {
            ads.ShowInterstitial(() => heard.Add("closed"), 0f);
            // No time has passed since the failure, so this second load does not go through the
            // two-second wait used for failed loads.
            Assert.Equal(2, Ads.CountCalls("LoadInterstitial " + Inter));
            Assert.False(ads.iInterstitial!.GameObject.ActiveSelf);
        }
        else
        {
            ads.ShowRewarded(r => heard.Add("rewarded " + r));
            Assert.Equal(2, Ads.CountCalls("LoadRewardedAd " + Rew));
        }

        // The waiting caller gets its answer although no ad was seen; for a rewarded ad that
        // answer is false, so nothing is granted.
        Assert.Equal(new[] { format == "interstitial" ? "closed" : "rewarded False" }, heard);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ads.IsInterstitialOrRewardedVisible());
    }

    [Fact]
    public void Small_revenues_are_held_back_across_a_restart_and_reported_once_their_sum_reaches_the_threshold()
    {
        StartAds();
        Ads.PayRevenue(Inter, 0.00004);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ad_impression");
        // Held-back money is stored under format, network and country joined together:
        // INTERSTITIAL, Ashgrove, FR.
        Assert.Equal(0.00004, Hub.dataManager.GetCobaltRevenue()["INTERSTITIALAshgroveFR"], 12);

        // The second payment is made in a new run, so the sum 0.00004 + 0.00007 = 0.00011 is only
        // reached if the first amount was saved. Once reported, the stored sum is removed.
        Relaunch();
        StartAds();
        Ads.PayRevenue(Inter, 0.00007);
        var impression = Assert.Single(Analytics.Events, e => e.Name == "ad_impression");
        // Compared as a sequence, so both the names and the order of the event's parameters are
        // fixed.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, impression.Parameters.Select(p => p.Key));
        Assert.Equal(new object?[] { "AppLovin", "Ashgrove", Inter, "INTERSTITIAL" }, impression.Parameters.Take(4).Select(p => p.Value));
        Assert.Equal(0.00011, (double)impression.Parameters[4].Value!, 12);
        Assert.Equal("USD", impression.Parameters[5].Value);
        Assert.Empty(Hub.dataManager.GetCobaltRevenue());
    }

    [Fact]
    public void Revenues_are_kept_apart_by_format_network_and_country_and_large_ones_go_out_at_once()
    {
        StartAds(country: "US");
        Ads.LoadSucceeds(Rew);
        // Three payments of 0.00005 would add up to 0.00015, more than the 0.00011 that is
        // reported elsewhere. That no event goes out shows that they are not pooled.
        Ads.PayRevenue(Ban, 0.00005);
        Ads.PayRevenue(Ban, 0.00005, network: "Lumen");
        Ads.PayRevenue(Rew, 0.00005);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ad_impression");
        Assert.Equal(new[] { "BANNERAshgroveUS", "BANNERLumenUS", "REWARDEDAshgroveUS" }, Hub.dataManager.GetCobaltRevenue().Keys.Order());

        Ads.PayRevenue(Ban, 0.02);
        var impression = Assert.Single(Analytics.Events, e => e.Name == "ad_impression");
        // 0.02 plus the 0.00005 held for the same banner, network and country. Only that sum is
        // cleared, which leaves the Lumen and rewarded amounts stored.
        Assert.Equal(0.02005, (double)impression.Parameters[4].Value!, 12);
        Assert.Equal("BANNER", impression.Parameters[3].Value);
        Assert.Equal(2, Hub.dataManager.GetCobaltRevenue().Count);
    }

    [Fact]
    public void Every_impression_reaches_attribution_the_held_back_ones_too()
    {
        StartAds(AdsConfig(c => c.attributionApiKey = "K"));
        Ads.PayRevenue(Inter, 0.00004);
        Ads.PayRevenue(Ban, 0.02, network: "Lumen");
        // Attribution gets each payment with its own value as it comes in; the threshold holds
        // back only the analytics event.
        Assert.Equal(new[] { ("INTERSTITIAL", "Ashgrove", Inter, 0.00004), ("BANNER", "Lumen", Ban, 0.02) }, Attribution.Revenues);
    }

    [Fact]
    public void Hiding_the_banner_hides_its_backdrop_and_showing_it_brings_both_back()
    {
        var ads = StartAds();
        var backdrop = ads.iBanner!.GameObject;
        Assert.True(backdrop.ActiveSelf);
        ads.HideBanner(true);
        Assert.False(backdrop.ActiveSelf);
        // Checks the last SDK call as well as the image, because the banner is drawn by the SDK
        // and its backdrop by the game: hiding only one would leave the other on screen.
        Assert.Equal("HideBanner " + Ban, Ads.Calls[^1]);
        ads.HideBanner(false);
        Assert.True(backdrop.ActiveSelf);
        Assert.Equal("ShowBanner " + Ban, Ads.Calls[^1]);
    }

    [Theory]
    [InlineData(false, BooleanOverride.NoOverride, 1f)]
    [InlineData(false, BooleanOverride.True, 0f)]
    [InlineData(true, BooleanOverride.NoOverride, 0f)]
    [InlineData(true, BooleanOverride.False, 1f)]
    public void The_banner_backdrop_is_transparent_as_the_setting_and_its_override_say(bool transparent, BooleanOverride over, float expected)
    {
        var ads = StartAds(AdsConfig(c => c.TransparentBannerBackground = transparent));
        var fromConfig = transparent ? 0f : 1f;
        // Transparent means that all four channels are 0, otherwise the image is opaque white. The
        // config's colour is checked first, then the override must repaint the image at once,
        // without a frame in between.
        Assert.Equal(new Color(fromConfig, fromConfig, fromConfig, fromConfig), ads.iBanner!.Color);
        ads.bannerTransparencyOverride = over;
        Assert.Equal(new Color(expected, expected, expected, expected), ads.iBanner.Color);
    }

    [Theory]
    [InlineData(ConsentGeography.Other, false, true)]
    [InlineData(ConsentGeography.Gdpr, false, false)]
    [InlineData(ConsentGeography.Gdpr, true, true)]
    public void Privacy_opens_the_policy_page_outside_consent_regions_and_when_the_form_fails(ConsentGeography geography, bool formFails, bool opensPage)
    {
        // Records the addresses the game asks to open, so no browser is started.
        var opener = new RecordingAddressOpener();
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = true }, Clock, opener);
        var ads = StartAds(AdsConfig(c => c.privacyUrl = "https://example.org/privacy"), geography: geography);
        ads.DisplayGDPR();
        if (geography == ConsentGeography.Gdpr)
        {
            Assert.Empty(opener.Opened);
            // In a consent region nothing opens until the form reports back. A null error means
            // that the form worked, and then the policy page stays closed; an error makes the page
            // the fallback.
            Ads.ConsentCompletion!(formFails ? new AdError(-3, "failed") : null);
        }

        Assert.Equal(opensPage ? new[] { "https://example.org/privacy" } : [], opener.Opened);
        Assert.Equal("https://example.org/privacy", AdsManager.DATA_PRIVACY_URL);
    }

    [Fact]
    public void The_sdk_callbacks_reach_no_one_once_the_manager_is_gone()
    {
        var ads = ArmedInterstitial();
        DestroyAndStep(ads);
        Ads.LoadFails(Inter);
        // Longer than the two-second retry wait, so a retry left running by the destroyed manager
        // would show up as a second load.
        Host.StepSeconds(2.5f);
        Assert.Equal(1, Ads.CountCalls("LoadInterstitial " + Inter));
        // Far more than the 0.02 that is reported at once elsewhere, so the missing event means
        // that the callback was detached and not that the amount was held back.
        Ads.PayRevenue(Inter, 0.5);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "ad_impression");
    }

    private void DestroyAndStep(Component c)
    {
        EngineObject.Destroy(c);
        Host.StepFrame();
        // Destruction takes effect with the stepped frame; from then on the engine object compares
        // equal to null, although the reference itself is still set.
        Assert.True(c == null);
    }
}
