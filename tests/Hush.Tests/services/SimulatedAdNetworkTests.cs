/*
 * Runs the simulated ad network and bidder under the real ads manager and checks what the overlay
 * shows and what the game feels: time scale, callbacks and paid impressions. Most tests call
 * Start, which plugs the simulated SDKs in, builds the hub and steps time until the first loads
 * are done. They then step Host and press overlay buttons, found by name, by a direct Click or a
 * queued tap. Sim and its overlay exist only after Start, so it has to come first. BannerRevenues
 * goes round the manager and drives a network of its own.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Ads;
using Hush.Services.Hub;
using Hush.Services.Sdk;
using Hush.Services.Simulated;

namespace Hush.Tests.Services;

/// <summary>The desktop networks with the real manager: what the player sees and what the game feels.</summary>
[Collection("World")]
public sealed class SimulatedAdNetworkTests : HubTest
{
    /// <summary>
    /// The same ids go into the config in Start and into Sim.GetUnit in the tests, so both sides
    /// have to use these constants.
    /// </summary>
    private const string Inter = "inter-unit";
    private const string Rew = "rewarded-unit";
    private const string Ban = "banner-unit";

    /// <summary>
    /// Filled by Start and null until then, so a test must not read it earlier.
    /// </summary>
    private SimulatedAdNetwork Sim { get; set; } = null!;

    /// <summary>
    /// With no jitter and no failures, the outcome depends only on the time stepped: init ends at
    /// 0.5 s and a load 1 s later, at 1.5 s. A rewarded ad counts 10 s and an interstitial 5 s,
    /// which the waits in the tests are measured against.
    /// </summary>
    private static SimulatedAdSettings Quick(Action<SimulatedAdSettings>? change = null)
    {
        var s = new SimulatedAdSettings
        {
            initDelay = 0.5f,
            loadDelay = 1f,
            loadDelayJitter = 0f,
            failureRate = 0f,
            interstitialCountdown = 5f,
            rewardedCountdown = 10f,
            bannerRefresh = 30f,
            countryCode = "FR",
            bidFailureRate = 0f,
        };
        // Runs after the defaults are set, so a test's own values win.
        change?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The settings are shared by network and bidder, and both are put into Sdks before BuildHub so
    /// that the hub is built on them. An interval of 0 leaves no wait between interstitials, yet
    /// the first request of a run is still refused.
    /// </summary>
    private AdsManager Start(SimulatedAdSettings? settings = null, Action<VLConfig>? config = null)
    {
        settings ??= Quick();
        Sim = new SimulatedAdNetwork(settings);
        Sdks.Ads = Sim;
        Sdks.Bidder = new SimulatedBidder(settings);
        var c = new VLConfig { AndroidInterstitial = Inter, AndroidRewarded = Rew, AndroidBanner = Ban, InterstitialInterval = 0f };
        config?.Invoke(c);
        BuildHub(c);
        // Init and load take 0.5 + 1 = 1.5 s with the quick settings, so 2.5 s leaves the units
        // ready with a second to spare.
        Host.StepSeconds(2.5f);
        return Hub.adsManager;
    }

    /// <summary>
    /// Inactive objects are searched too, because a panel's parts may be hidden when a test asks
    /// for them. Single throws on no match or on two, so a name has to be unique among the
    /// overlay's components of that type.
    /// </summary>
    private T Find<T>(string name)
        where T : Component => Sim.Overlay!.GetComponentsInChildren<T>(includeInactive: true).Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so half their sum is the middle: (0, 0) and (540,
    /// 84) give (270, 42).
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var corners = c.GetComponent<RectTransform>()!.GetWorldCorners();
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>
    /// Press and release go in separate frames, so the UI sees one after the other. Unlike Click,
    /// this passes through the input queue, so it also shows whether the pointer can reach the
    /// button.
    /// </summary>
    private void Tap(Vector2 at)
    {
        World.Input.QueuePointerDown(1, at);
        Host.StepFrame();
        World.Input.QueuePointerUp(1, at);
        Host.StepFrame();
    }

    [Theory]
    [InlineData("DE", "Du kannst die Werbung in 1 s schließen", "Schließen", "Werbung")]
    [InlineData("RU", "Рекламу можно закрыть через 1 с", "Закрыть", "Реклама")]
    public void The_ad_stand_in_speaks_the_players_language(string lang, string countdown, string close, string badge)
    {
        var ads = Start();
        VLManager.instance.i18nManager.SetLanguage(lang);

        // The run's first request only arms the pacing.
        Assert.False(ads.ShowInterstitial(null));
        Assert.True(ads.ShowInterstitial(() => { }));
        // Half a second of the 5 s is left, and the line says 1: the seconds shown are rounded up.
        Host.StepSeconds(4.5f);
        var overlay = Sim.Overlay!;
        Assert.Equal(countdown, overlay.CountdownText.Text);
        Assert.Equal(close, Find<Button>("bCloseAd").GetComponentInChildren<Text>()!.Text);
        Assert.Equal(badge, Find<Image>("AdBadge").GetComponentInChildren<Text>()!.Text);
    }

    [Fact]
    public void An_interstitial_covers_everything_pauses_the_game_and_closes_only_after_its_countdown()
    {
        var ads = Start();
        Assert.Equal(SimulatedAdState.Ready, Sim.GetUnit(Inter)!.State);
        Assert.False(ads.ShowInterstitial(null));
        var closed = 0;
        Assert.True(ads.ShowInterstitial(() => closed++));

        var overlay = Sim.Overlay!;
        var close = Find<Button>("bCloseAd");
        Assert.True(overlay.FullscreenVisible);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ads.IsInterstitialOrRewardedVisible());
        // The topmost hit at the button's centre is its own image, so the tap below does reach it,
        // and only the countdown can explain why nothing closes.
        Assert.Same(close.GetComponent<Image>(), World.GetSystem<UiSystem>().Raycast(Centre(close)));

        Tap(Centre(close));
        Host.StepSeconds(4.5f);
        Assert.True(overlay.FullscreenVisible);
        Assert.False(close.Interactable);
        Assert.Equal("You can close this ad in 1 s", overlay.CountdownText.Text);

        // 4.5 + 0.6 = 5.1 s, just past the 5 s countdown, so the same tap now works.
        Host.StepSeconds(0.6f);
        Assert.True(close.Interactable);
        Tap(Centre(close));
        Assert.False(overlay.FullscreenVisible);
        Assert.Equal(1, closed);
        Assert.Equal(1f, Time.TimeScale);
        // Closing asks for the next ad at once. The unit is Loading and not Ready because its 1 s
        // load delay has yet to run.
        Assert.Equal(SimulatedAdState.Loading, Sim.GetUnit(Inter)!.State);
    }

    [Fact]
    public void The_back_key_closes_an_ad_only_once_its_close_button_works_and_holds_the_consent_form()
    {
        var ads = Start(Quick(s => s.consentGeography = "Gdpr"));

        // The first request of a run only arms the pacing.
        Assert.False(ads.ShowInterstitial(null));
        var closed = 0;
        Assert.True(ads.ShowInterstitial(() => closed++));
        var overlay = Sim.Overlay!;

        // While the countdown runs the key is taken (nothing under the ad acts) but closes nothing.
        Assert.True(overlay.Back());
        Assert.True(overlay.FullscreenVisible);
        Host.StepSeconds(5.1f);
        Assert.True(overlay.Back());
        Assert.False(overlay.FullscreenVisible);
        Assert.Equal(1, closed);
        // With nothing open Back returns false, which leaves the key to whatever lies under the
        // overlay.
        Assert.False(overlay.Back());

        Sim.ShowMediationDebugger();
        Assert.True(overlay.Back());
        Assert.False(overlay.DebuggerVisible);

        // The form takes the key but stays open, since it needs an answer from one of its own
        // buttons.
        ads.DisplayGDPR();
        Assert.True(overlay.ConsentVisible);
        Assert.True(overlay.Back());
        Assert.True(overlay.ConsentVisible);
    }

    /// <summary>
    /// The countdown is 10 s, so 3 s is a skip and 10.2 s is a full watch.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(10.2f, true)]
    public void A_rewarded_ad_can_be_skipped_but_rewards_only_when_watched_to_the_end(float watched, bool expected)
    {
        var ads = Start();
        var results = new List<bool>();
        Assert.True(ads.ShowRewarded(results.Add));
        var close = Find<Button>("bCloseAd");
        // The button works from the first frame here, where an interstitial's waits for the
        // countdown.
        Assert.True(close.Interactable);
        Assert.Equal(0f, Time.TimeScale);

        Host.StepSeconds(watched);
        Assert.Equal(expected, Sim.Overlay!.RewardNotice.GameObject.ActiveSelf);
        // The notice may already show, but the callback waits for the close and then gets the
        // outcome exactly once, false for a skip.
        Assert.Empty(results);
        close.Click();
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_rewarded_ad_after_a_change_of_language_counts_down_and_rewards_in_the_new_one()
    {
        var ads = Start();
        Hub.i18nManager.SetLanguage("DE");
        // Refused, as the first request of a run is; it is made only so that the next one is
        // shown.
        ads.ShowInterstitial(null);
        Assert.True(ads.ShowInterstitial(() => { }));
        var overlay = Sim.Overlay!;
        var close = Find<Button>("bCloseAd");
        // Kept and read again during the rewarded ad: both formats use this one button, and only
        // its text changes.
        var label = close.GetComponentInChildren<Text>()!;
        Assert.Equal("Du kannst die Werbung in 5 s schließen", overlay.CountdownText.Text);
        Host.StepSeconds(5.2f);
        close.Click();
        Host.StepSeconds(1.5f);

        // The countdown's lines were made in German; French makes them afresh.
        Hub.i18nManager.SetLanguage("FR");
        Assert.True(ads.ShowRewarded(null));
        Assert.StartsWith("Publicité avec récompense · ", Find<Text>("tAdNetwork").Text, StringComparison.Ordinal);
        Assert.Equal(("Passer", "Récompense dans 10 s"), (label.Text, overlay.CountdownText.Text));
        Host.StepSeconds(10.2f);
        // The escapes are the non-breaking spaces French sets before these marks; typed directly
        // they would look like plain spaces.
        Assert.Equal(("Fermer", "Récompense obtenue\u202f!"), (label.Text, overlay.CountdownText.Text));
        Assert.Equal("Récompense gagnée\u00a0: ferme la pub pour la récupérer", overlay.RewardNotice.Text);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_across_the_screen_and_pays_again_at_each_refresh()
    {
        var impressions = new List<AdInfo>();
        var ads = Start(Quick(s => s.bannerRefresh = 10f));
        Sim.ImpressionRevenuePaid += (_, info) => impressions.Add(info);
        var banner = Sim.Overlay!.BannerRect;
        Assert.True(Sim.Overlay.BannerVisible);
        var corners = banner.GetWorldCorners();
        Assert.Equal(0f, corners[0].Y, 3);
        // Across the portrait screen to a fraction of a pixel (its shape is the reference's, rounded).
        Assert.Equal(0f, corners[0].X, 1);
        Assert.Equal(World.Screen.Width, corners[2].X, 1);
        // The banner keeps a 320 by 50 shape, so at 540 pixels wide it is about 84 high.
        Assert.Equal(World.Screen.Width * 50f / 320f, corners[2].Y, 1);
        Assert.Equal("MY_BANNER_PLACEMENT", Sim.GetUnit(Ban)!.Placement);

        // A landscape window: a banner of the portrait width in the middle, as thin as in portrait.
        (World.Screen.Width, World.Screen.Height) = (1000, 700);
        corners = banner.GetWorldCorners();
        // In landscape the height sets the scale: 700 / 2688 is about 0.26. Half the width is then
        // 624 * 0.26 = 162.5, which puts the edges at 337.5 and 662.5, and the height comes to
        // about 51 pixels.
        var scale = 700f / 2688f;
        Assert.Equal(500f - (624f * scale), corners[0].X, 1);
        Assert.Equal(500f + (624f * scale), corners[2].X, 1);
        Assert.Equal(1248f * 50f / 320f * scale, corners[2].Y, 1);
        (World.Screen.Width, World.Screen.Height) = (540, 1163);

        // The listener joined after Start, so only later impressions count. With a 10 s refresh,
        // 11.5 s holds one and not two.
        Host.StepSeconds(11.5f);
        var paid = Assert.Single(impressions);
        Assert.Equal("BANNER", paid.AdFormat);
        Assert.Equal("MY_BANNER_PLACEMENT", paid.Placement);

        ads.HideBanner(true);
        Assert.False(Sim.Overlay.BannerVisible);
        ads.HideBanner(false);
        Assert.True(Sim.Overlay.BannerVisible);
    }

    [Fact]
    public void Failing_loads_are_retried_by_the_manager_and_the_debugger_lists_every_unit()
    {
        // A rate of 1 makes every load fail, so any second failure can only come from a retry.
        Start(Quick(s => s.failureRate = 1f), c => c.BidderAndroidInterstitial = "bid-inter");
        Host.StepSeconds(5f);
        var inter = Sim.GetUnit(Inter)!;
        Assert.True(inter.Failures >= 2);
        // Since no load succeeds, more loads than failures means that another attempt is already
        // under way.
        Assert.True(inter.Loads > inter.Failures);

        Sim.ShowMediationDebugger();
        var list = Sim.Overlay!.DebuggerList.Text;
        Assert.Contains("INTERSTITIAL  " + Inter, list, StringComparison.Ordinal);
        Assert.Contains("REWARDED  " + Rew, list, StringComparison.Ordinal);
        Assert.Contains("BANNER  " + Ban, list, StringComparison.Ordinal);
        Assert.Contains(inter.Failures + " failed", list, StringComparison.Ordinal);
        Assert.Contains("Video 320x480  bid-inter", list, StringComparison.Ordinal);
        Assert.True(Sim.Overlay.DebuggerVisible);

        Find<Button>("bDebuggerClose").Click();
        Assert.False(Sim.Overlay.DebuggerVisible);
    }

    /// <summary>
    /// The middle row is the failing form: the answer is still recorded, and the privacy page is
    /// opened as well.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void The_consent_form_records_the_answer_and_a_failing_form_falls_back_to_the_privacy_page(bool fails, bool accept, bool opensPage)
    {
        var opener = new RecordingAddressOpener();
        // The opener records addresses in place of opening them, which lets the test count them at
        // the end.
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = true }, Clock, opener);
        var ads = Start(
            Quick(s =>
            {
                s.consentGeography = "Gdpr";
                s.consentFormFails = fails;
            }),
            c => c.privacyUrl = "https://example.org/privacy");
        ads.DisplayGDPR();
        Assert.True(Sim.Overlay!.ConsentVisible);

        Find<Button>(accept ? "bConsentAccept" : "bConsentDecline").Click();
        Assert.False(Sim.Overlay.ConsentVisible);
        Assert.Equal(accept, Sim.HasUserConsent);
        Assert.Equal(opensPage ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void Revenues_are_plausible_some_below_the_reporting_threshold_and_the_same_seed_gives_the_same_run()
    {
        var first = BannerRevenues();
        Assert.All(first, r => Assert.InRange(r.Revenue, 0.000005, 0.001));
        // Forty impressions have to fall on both sides of 0.0001, so that code on either side of
        // the threshold gets exercised.
        Assert.Contains(first, r => r.Revenue < 0.0001);
        Assert.Contains(first, r => r.Revenue >= 0.0001);
        Assert.True(first.Select(r => r.NetworkName).Distinct().Count() > 1);

        // Puts the random source back to its start, so the second run must match the first, entry
        // by entry and in order.
        World.Reset(seed: 3);
        Assert.Equal(first, BannerRevenues());
    }

    [Fact]
    public void A_running_ad_with_the_banner_allocates_nothing_per_frame_once_warm()
    {
        var ads = Start(Quick(s => s.rewardedCountdown = 8f));
        var ui = World.GetSystem<UiSystem>();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Host.StepFrame();
                // Built by hand each frame so that the cost of drawing the ad and banner is
                // measured along with the update.
                ui.BuildDrawList();
            }
        }

        // A first ad watched to the end meets every countdown line once.
        ads.ShowRewarded(null);
        // 540 frames are 9 s at 60 a second, enough to outlast the 8 s countdown.
        Frames(9 * 60);
        Find<Button>("bCloseAd").Click();
        // 90 frames, or 1.5 s, cover the 1 s load of the next ad.
        Frames(90);
        Assert.True(ads.ShowRewarded(null));
        Frames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // 60 warm-up frames and these 300 make 6 s, so the measured stretch stays inside the 8 s
        // countdown and includes its changing text.
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Sim.Overlay!.FullscreenVisible && Sim.Overlay.BannerVisible);
    }

    [Fact]
    public void The_shipped_settings_load_from_content()
    {
        var s = SimulatedAdSettings.Load();
        Assert.Equal(0.2f, s.failureRate);
        Assert.Equal(ConsentGeography.Other, s.ConsentGeographyValue);
    }

    /// <summary>Forty banner impressions straight from the network, one a second.</summary>
    private static List<AdInfo> BannerRevenues()
    {
        // The listener is added before Initialize so that no payment is missed, and 1 s is stepped
        // to get past the 0.5 s init before the banner is created. Frames then run until forty
        // payments have come, not for a fixed time.
        var sim = new SimulatedAdNetwork(Quick(s =>
        {
            s.bannerRefresh = 1f;
            s.loadDelay = 0.1f;
        }));
        // Takes the world current at the time of the call, so a run after World.Reset uses the
        // fresh one.
        var host = new HeadlessHost(World.Current);
        var paid = new List<AdInfo>();
        sim.Banner.RevenuePaid += (_, info) => paid.Add(info);
        sim.Initialize();
        host.StepSeconds(1f);
        sim.CreateBanner(Ban, BannerPosition.BottomCenter);
        sim.ShowBanner(Ban);
        while (paid.Count < 40)
        {
            host.StepFrame();
        }

        return paid;
    }
}
