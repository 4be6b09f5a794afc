/*
 * Checks the session report that the analytics manager builds while the game runs and hands to
 * SessionSent when the world is paused. A test builds the hub through the base class, drives it
 * with level calls, counters and simulated frames, then usually pauses the world and reads the
 * captured JSON from Sent. Coming back opens a new session with its own key, games and play time,
 * while the tallies behind time_no_ads and the frame rates carry on. Frames stepped through Host
 * last 1/60 s, so expected times follow from the number of frames.
 */
using System.Text.Json;
using Hush.Engine;
using Hush.Services.Analytics;
using Hush.Services.Attribution;
using Hush.Services.Data;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that because
/// they set static state such as DeviceInfo.Source and Sdks.AdvertisingId.
/// </summary>
[Collection("World")]
public sealed class AnalyticsSessionTests : AnalyticsTest
{
    [Fact]
    public void The_session_body_has_every_field_in_order_with_nulls_written()
    {
        BuildServices(new VLConfig { gameVlId = "hush-key" });
        var analytics = Hub.analyticsManager;
        // These 69 frames and the 60 below make 129, or 2.15 s: playtime is sent as 2150 ms, while
        // time_no_ads is in whole seconds and comes out as 2. The level itself spans only the last
        // 60 frames, hence its 1000 ms.
        Host.StepFrames(69);
        Hub.OnGameStarted(3);
        Host.StepFrames(60);
        Hub.OnGameFinished(true, new { score = 3 });
        analytics.AddCustomEvent(0, 3);
        analytics.InterstitialShow();
        analytics.AddInterstitialAdData(new AdData { revenue = 0.00011f, country_code = "FR", network_name = "net", ad_unit_id = "unit", network_placement = "np", placement = "pl", creative_id = "cr" });
        World.SetPaused(true);

        var body = Assert.Single(Sent);
        var key = SessionOf(body).GetProperty("key").GetString()!;
        Assert.Matches(UuidV4(), key);
        // The comparison is one exact string, so a reordered field or a dropped null fails it.
        // nb_start is 0 although a level was started, because the finish moved that level to
        // nb_win. The score object travels as JSON text inside a string, so its quotes are
        // escaped.
        var expected =
            "{\"device_key\":\"" + Application.DeviceId + "\",\"device_platform\":2,\"device_advertising_id\":\"\"," +
            "\"device_model\":\"Test Board 3\",\"device_os_version\":\"Debian GNU/Linux 12 (bookworm); Linux 6.1.0\"," +
            "\"device_memory_size\":16384,\"device_processor_count\":8,\"device_processor_frequency\":2400," +
            "\"device_processor_type\":\"Test CPU @ 2.40GHz\",\"game_key\":\"hush-key\",\"game_version\":\"" + Application.Version + "\"," +
            "\"game_ab_testing\":\"\",\"sdk_version\":\"2.10.0\"," +
            "\"session\":{\"key\":\"" + key + "\",\"is_first\":true,\"is_consent_flow_shown\":false,\"consent_flow_status\":0," +
            "\"nb_start\":0,\"nb_win\":1,\"nb_lose\":0,\"playtime\":2150,\"time_load\":0,\"time_no_ads\":2,\"time_ads\":0," +
            "\"fps\":60,\"fps_no_ads\":60,\"fps_ads\":0,\"app_tracking_status\":\"\",\"push_notif_status\":\"\",\"tenjin\":{\"is_init\":false,\"advertising_id\":\"\",\"ad_network\":\"\",\"campaign_id\":\"\"," +
            "\"campaign_name\":\"\",\"site_id\":\"\",\"referrer\":\"\",\"deferred_deeplink_url\":\"\",\"clicked_tenjin_link\":false,\"is_first_session\":false}," +
            "\"bundleID\":\"com.hush.game\",\"mmp\":\"TENJIN\",\"mediation\":\"APPLOVIN\",\"installerName\":\"\",\"subplatform\":\"Google\"," +
            "\"events\":{\"custom_event_0\":3,\"interstitial_show\":1}," +
            "\"games\":[{\"level\":3,\"data\":\"{\\u0022score\\u0022:3}\",\"status\":\"WIN\",\"playtime\":1000}]," +
            "\"inApps\":[]," +
            "\"ads_interstitial\":[{\"revenue\":0.00011,\"country_code\":\"FR\",\"currency\":null,\"network_name\":\"net\",\"ad_unit_id\":\"unit\",\"network_placement\":\"np\",\"placement\":\"pl\",\"creative_id\":\"cr\"}]," +
            "\"ads_rewarded\":[],\"ads_banner\":[],\"ads_inapp\":[]}}";
        Assert.Equal(expected, body);
    }

    [Fact]
    public void Attribution_and_the_ab_sample_come_from_their_managers_and_attribution_is_read_at_the_end()
    {
        BuildServices(new VLConfig { MmpAttribution = false });
        var attribution = new AttributionData { campaign_name = "first" };
        Hub.analyticsManager.AttributionSource = () => attribution;
        // The lambda captures the variable, not the object it held, so this swap changes what a
        // later call returns. A source read at start would have put "first" in the body.
        attribution = new AttributionData { is_init = true, campaign_name = "spring" };
        World.SetPaused(true);

        var session = SessionOf(Sent[0]);
        Assert.Equal("spring", session.GetProperty("tenjin").GetProperty("campaign_name").GetString());
        Assert.True(session.GetProperty("tenjin").GetProperty("is_init").GetBoolean());
        // With MmpAttribution off only the mmp name is emptied; the tenjin record is still filled
        // from the source.
        Assert.Equal(string.Empty, session.GetProperty("mmp").GetString());
        Assert.Equal(
            ["is_init", "advertising_id", "ad_network", "campaign_id", "campaign_name", "site_id", "referrer", "deferred_deeplink_url", "clicked_tenjin_link", "is_first_session"],
            session.GetProperty("tenjin").EnumerateObject().Select(p => p.Name));

        // The sample is taken once, at start: a later change waits for the next run.
        Relaunch();
        DeviceInfo.Source = () => FixedDevice;
        BuildHub();
        Hub.analyticsManager.SessionSent += Sent.Add;
        // Set after BuildHub, so the start that takes the sample has passed and the body carries
        // an empty string, not 1-b.
        Hub.analyticsManager.AbSampleSource = () => "1-b";
        World.SetPaused(true);
        Assert.Equal(string.Empty, JsonDocument.Parse(Sent[^1]).RootElement.GetProperty("game_ab_testing").GetString());
        Assert.False(SessionOf(Sent[^1]).GetProperty("is_first").GetBoolean());
    }

    /// <summary>
    /// nb_start counts levels still open when the session is sent, not levels started: three
    /// starts, one win and one loss leave it at 1.
    /// </summary>
    [Fact]
    public void A_win_and_a_loss_count_and_a_level_left_running_is_sent_with_its_time_so_far()
    {
        BuildServices();
        Hub.OnGameStarted(1);
        Host.StepFrames(30);
        Hub.OnGameFinished(true);
        Hub.OnGameStarted(2);
        Hub.OnGameFinished(false);
        Hub.OnGameStarted(3);
        Host.StepFrames(30);
        World.SetPaused(true);

        var session = SessionOf(Sent[0]);
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_lose").GetInt32());
        var games = session.GetProperty("games").EnumerateArray().ToArray();
        Assert.Equal(["WIN", "LOSE", "START"], games.Select(g => g.GetProperty("status").GetString()));
        Assert.Equal([1, 2, 3], games.Select(g => g.GetProperty("level").GetInt32()));
        // 30 frames of 1/60 s are 500 ms. Level 3 has no finish, so its time runs up to the pause.
        Assert.Equal(500, games[0].GetProperty("playtime").GetInt32());
        Assert.Equal(500, games[2].GetProperty("playtime").GetInt32());
    }

    /// <summary>
    /// The first session reports the level as open. The next one starts without it, so the finish
    /// after the return finds no open level and adds neither a win nor a games entry.
    /// </summary>
    [Fact]
    public void A_level_across_the_background_counts_in_neither_session()
    {
        BuildServices();
        Hub.OnGameStarted(4);
        Host.StepFrames(10);
        World.SetPaused(true);
        World.SetPaused(false);
        Host.StepFrames(10);
        Hub.OnGameFinished(true);
        World.SetPaused(true);

        Assert.Equal(2, Sent.Count);
        Assert.Equal(1, SessionOf(Sent[0]).GetProperty("nb_start").GetInt32());
        var second = SessionOf(Sent[1]);
        Assert.Equal(0, second.GetProperty("nb_win").GetInt32());
        Assert.Equal(0, second.GetProperty("nb_start").GetInt32());
        Assert.Empty(second.GetProperty("games").EnumerateArray());
        Assert.NotEqual(SessionOf(Sent[0]).GetProperty("key").GetString(), second.GetProperty("key").GetString());
    }

    /// <summary>
    /// A finish closes the level started last, and a further finish then has nothing to close.
    /// Level 2 takes the loss, the win is ignored, and level 1 stays START with its 6 frames, which
    /// are 100 ms.
    /// </summary>
    [Fact]
    public void A_second_start_without_an_end_keeps_the_first_level_open_with_its_time()
    {
        BuildServices();
        var analytics = Hub.analyticsManager;
        analytics.OnGameStarted(1);
        Host.StepFrames(6);
        analytics.OnGameStarted(2);
        analytics.OnGameFinished(false, "{}");
        analytics.OnGameFinished(true, "{}");
        World.SetPaused(true);

        var session = SessionOf(Sent[0]);
        var games = session.GetProperty("games").EnumerateArray().ToArray();
        Assert.Equal("START", games[0].GetProperty("status").GetString());
        Assert.Equal(100, games[0].GetProperty("playtime").GetInt32());
        Assert.Equal("LOSE", games[1].GetProperty("status").GetString());
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(0, session.GetProperty("nb_win").GetInt32());
    }

    [Fact]
    public void Event_counters_add_up_and_custom_events_outside_0_to_63_are_refused()
    {
        BuildServices();
        var analytics = Hub.analyticsManager;
        analytics.InterstitialShow();
        analytics.InterstitialClick();
        analytics.RewardedShow();
        analytics.RewardedClick();
        analytics.BannerShow();
        analytics.BannerShow();
        analytics.BannerClick();
        analytics.InappAdShow();
        analytics.InappAdClick();
        analytics.AddCustomEvent(0, 3);
        analytics.AddCustomEvent(0, 3);
        analytics.AddCustomEvent(63, 1);
        // 64 and -1 lie just outside the range. Each is kept out of the events and logs one error,
        // hence the two lines counted at the end.
        analytics.AddCustomEvent(64, 1);
        analytics.AddCustomEvent(-1, 1);
        analytics.AddEvent("interstitial_show", 4);

        // GetAppJson builds the body on demand, so no pause is needed. Counts are summed by name:
        // interstitial_show gets 1 from its own method and 4 from AddEvent, and custom_event_0
        // gets 3 twice.
        var events = JsonSerializer.Deserialize<Dictionary<string, int>>(SessionOf(analytics.GetAppJson()).GetProperty("events"))!;
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["interstitial_show"] = 5,
                ["interstitial_click"] = 1,
                ["rewarded_show"] = 1,
                ["rewarded_click"] = 1,
                ["banner_show"] = 2,
                ["banner_click"] = 1,
                ["inapp_show"] = 1,
                ["inapp_click"] = 1,
                ["custom_event_0"] = 6,
                ["custom_event_63"] = 1,
            },
            events);
        Assert.Equal(2, LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included"));
    }

    /// <summary>
    /// The unit ids differ, so an impression filed under the wrong format shows up; r before r2
    /// also pins the order of adding.
    /// </summary>
    [Fact]
    public void Each_paid_impression_lands_in_its_own_list()
    {
        BuildServices();
        var analytics = Hub.analyticsManager;
        analytics.AddInterstitialAdData(new AdData { ad_unit_id = "i" });
        analytics.AddRewardedAdData(new AdData { ad_unit_id = "r" });
        analytics.AddRewardedAdData(new AdData { ad_unit_id = "r2" });
        analytics.AddBannerAdData(new AdData { ad_unit_id = "b" });
        analytics.AddInappAdAdData(new AdData { ad_unit_id = "h" });
        World.SetPaused(true);

        var session = SessionOf(Sent[0]);
        string[] Units(string list) => session.GetProperty(list).EnumerateArray().Select(a => a.GetProperty("ad_unit_id").GetString()!).ToArray();
        Assert.Equal(["i"], Units("ads_interstitial"));
        Assert.Equal(["r", "r2"], Units("ads_rewarded"));
        Assert.Equal(["b"], Units("ads_banner"));
        Assert.Equal(["h"], Units("ads_inapp"));
    }

    /// <summary>
    /// Rounding halves up would turn 2.5 into 3; here it gives 2, while 3.5 gives 4. NaN, the
    /// result of 0.0 / 0.0, has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-0.5, 0)]
    [InlineData(0.49, 0)]
    [InlineData(0.51, 1)]
    [InlineData(double.NaN, 0)]
    public void Rounding_takes_halves_to_the_even_neighbour(double value, int rounded) =>
        Assert.Equal(rounded, AnalyticsManager.RoundToEven(value));

    /// <summary>
    /// The overall rate comes from both frame lists together: the first row has 24 frames in 4 s,
    /// so 6, and the last still gives 4, where averaging 4 and 0 would give 2. The frame lengths
    /// are binary fractions, so their sums are exact and the halves are true halves.
    /// </summary>
    [Theory]
    // 11 frames in 2 s is 5.5 fps, 13 in 2 s is 6.5: both send 6.
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f }, new[] { 0.25f, 0.25f, 0.25f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f }, 2, 2, 6, 6, 6)]
    // 2.5 s and 3.5 s of play send 2 and 4.
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, 2, 4, 2, 2, 2)]
    // No frame with an ad: its rate and time are 0, not a division by zero.
    [InlineData(new[] { 0.25f, 0.25f }, new float[0], 0, 0, 4, 0, 4)]
    public void Frame_times_and_rates_are_rounded_to_even(float[] noAdFrames, float[] adFrames, int timeNoAds, int timeAds, int fpsNoAds, int fpsAds, int fps)
    {
        BuildServices();
        // Longer frames are clamped to this maximum, and its default is below 0.5 s. Without the
        // raise the half-second frames would be cut short and the expected times would not add up.
        World.Time.MaximumDeltaTime = 1f;
        // Load frames stay out of the tallies, so they are used up first and the next frame is the
        // first one counted.
        Host.StepFrames(AnalyticsManager.TIME_LOAD_NB - 1);
        var ad = false;
        // The callback reads the local, so setting ad below moves the frames that follow from the
        // ad-free tally to the ad tally.
        Hub.analyticsManager.FullScreenAdVisible = () => ad;
        foreach (var dt in noAdFrames)
        {
            World.Step(dt);
        }

        ad = true;
        foreach (var dt in adFrames)
        {
            World.Step(dt);
        }

        World.SetPaused(true);
        var session = SessionOf(Sent[0]);
        Assert.Equal(timeNoAds, session.GetProperty("time_no_ads").GetInt32());
        Assert.Equal(timeAds, session.GetProperty("time_ads").GetInt32());
        Assert.Equal(fpsNoAds, session.GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(fpsAds, session.GetProperty("fps_ads").GetInt32());
        Assert.Equal(fps, session.GetProperty("fps").GetInt32());
    }

    [Fact]
    public void The_time_in_the_background_is_not_counted_as_play()
    {
        BuildServices();
        Host.StepFrames(AnalyticsManager.TIME_LOAD_NB - 1 + 60);
        World.SetPaused(true);
        var pausedAt = Clock.UtcNow;
        // Frames stepped while paused do not move Clock. Only Advance does, so pauseTime ends
        // exactly 60 s after pausedAt.
        Host.StepFrames(30);
        Clock.Advance(TimeSpan.FromSeconds(60));
        World.SetPaused(false);
        World.Step(60f);
        Host.StepFrames(60);
        World.SetPaused(true);

        Assert.Equal(pausedAt.AddSeconds(60), Hub.analyticsManager.pauseTime);
        var first = SessionOf(Sent[0]);
        var second = SessionOf(Sent[1]);
        Assert.Equal(1, first.GetProperty("time_no_ads").GetInt32());
        Assert.Equal(60, first.GetProperty("fps_no_ads").GetInt32());

        // Frames accumulate over the process: 120 ad-free frames in 2 s, the paused ones and the
        // long frame after coming back left out.
        Assert.Equal(2, second.GetProperty("time_no_ads").GetInt32());
        // Had the long frame been counted at its clamped third of a second, 121 frames in 2.33 s
        // would give 52 here.
        Assert.Equal(60, second.GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(60, second.GetProperty("fps").GetInt32());

        // Play time is game time: the long frame counts, clamped to the longest frame the clock takes.
        Assert.Equal(1333, second.GetProperty("playtime").GetInt32());
    }

    [Fact]
    public void An_advertising_id_that_arrives_after_start_is_in_the_first_session_sent()
    {
        var source = new LateAdvertisingId();
        // The source must be in place before the services are built, because the id is requested
        // during that start.
        Sdks.AdvertisingId = source;
        BuildServices();
        Assert.Equal(string.Empty, Hub.dataManager.GetAdvertisingId());

        source.Answer!("ad-1234");
        Host.StepFrame();
        World.SetPaused(true);

        Assert.Equal("ad-1234", JsonDocument.Parse(Sent[0]).RootElement.GetProperty("device_advertising_id").GetString());
        Assert.Equal("ad-1234", ADataManager.GetString("ADVERTISING_ID", string.Empty));
    }

    [Fact]
    public void Session_keys_are_fresh_version_4_uuids()
    {
        BuildServices();
        var keys = Enumerable.Range(0, 200).Select(_ => Hub.analyticsManager.CreateGUIDV4()).ToArray();

        Assert.All(keys, k => Assert.Matches(UuidV4(), k));
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }

    /// <summary>
    /// Keeps the callback instead of calling it, so the test decides when the id arrives. Answer is
    /// null until Request has run.
    /// </summary>
    private sealed class LateAdvertisingId : IAdvertisingIdSource
    {
        public Action<string?>? Answer { get; private set; }

        public void Request(Action<string?> answer) => Answer = answer;
    }
}
