using Hush.Engine;
using Hush.Services.Hub;
using Hush.Services.Requests;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class RequestManagerTests : AnalyticsTest
{
    [Theory]
    [InlineData("https://games.example/api", null, false, "https://games.example/api/v6/analytics/session")]
    [InlineData("https://games.example/api/", null, false, "https://games.example/api/v6/analytics/session")]
    [InlineData("https://games.example/api", "http://127.0.0.1:5050", false, "http://127.0.0.1:5050/v6/analytics/session")]
    [InlineData("https://games.example/api", null, true, "http://127.0.0.1:8080/v6/analytics/session")]
    public void Addresses_are_the_base_the_api_version_and_the_path(string configured, string? commandLine, bool devMode, string expected)
    {
        VLDeployment.BackendBaseUrl = commandLine;
        BuildServices(new VLConfig { backendBaseUrl = configured });
        RequestManager.DEV_MODE = devMode;

        Assert.Equal(expected, Hub.requestManager.GetUrlEmpty("analytics/session"));
        Assert.StartsWith(RequestManager.URL_PROD, RequestManager.GetUrlEmptyStatic("analytics/session", prod: true));
    }

    [Theory]
    [InlineData("https://games.example/api", true)]
    [InlineData("http://127.0.0.1:8080/api", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("http://[::1]:8080", true)]
    [InlineData("http://games.example/api", false)]
    [InlineData("http://192.168.1.20:8080", false)]
    [InlineData("https://user:secret@games.example/api", false)]
    [InlineData("ftp://games.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("games.example/api", false)]
    [InlineData("", false)]
    public void Only_https_or_plain_http_to_this_machine_is_allowed(string address, bool allowed) =>
        Assert.Equal(allowed, BackendAddress.IsAllowed(address));

    [Fact]
    public void A_refused_address_is_an_error_and_its_callback_hears_of_it_in_a_later_frame()
    {
        BuildServices(new VLConfig { backendBaseUrl = "http://games.example/api" });
        var answers = new List<string?>();
        Hub.requestManager.SendPost(Hub.requestManager.GetUrlEmpty("ping"), "{}", answers.Add);

        Assert.True(LogSink.Contains("[Backstage - Request][REFUSED] http://games.example/api/v6/ping: " + BackendAddress.Rule, LogLevel.Error));
        Assert.Empty(answers);
        Host.StepFrame();
        Assert.Equal([null], answers);

        // A session for a refused address waits for a good one.
        World.SetPaused(true);
        Host.StepFrame();
        Assert.Equal(1, Hub.analyticsManager.Outbox.Count);
    }

    [Theory]
    [InlineData(BackendReply.Ok, "{\"status\":\"ok\"}")]
    [InlineData(BackendReply.ServerError, null)]
    [InlineData(BackendReply.Garbage, null)]
    public void A_tracked_post_hands_the_answer_or_null_to_its_callback_on_the_main_thread(BackendReply reply, string? expected)
    {
        using var backend = new LoopbackBackend(mode: reply);
        VLDeployment.BackendBaseUrl = backend.BaseUrl;
        BuildServices(new VLConfig { activeLogs = VLLogCategories.BKRequests });
        var requests = Hub.requestManager;
        var answers = new List<(string? Json, int Thread)>();
        var url = requests.GetUrlEmpty("ping");

        // The body is logged at debug level (it describes the device in real sessions).
        var minimum = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            requests.SendPost(url, "{\"a\":1}", json => answers.Add((json, Environment.CurrentManagedThreadId)));
        }
        finally
        {
            Log.MinimumLevel = minimum;
        }

        StepUntil(() => answers.Count == 1, "the answer");

        Assert.Equal(expected, answers[0].Json);
        Assert.Equal(Environment.CurrentManagedThreadId, answers[0].Thread);
        Assert.Equal("{\"a\":1}", backend.Requests[0].Body);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Debug && l.Message == "[Backstage - Request][POST] " + url + " = {\"a\":1}");
        Assert.Equal(expected is null, LogSink.Contains("[Backstage - Request][BackendRequest][ERROR] " + url + " "));
        Assert.Equal(0, requests.PendingCount);
    }

    [Theory]
    [InlineData(VLLogCategories.BKRequests, true)]
    [InlineData(VLLogCategories.BKRequests | VLLogCategories.MediationSdk, true)]
    [InlineData(VLLogCategories.BKResourceLoad | VLLogCategories.MediationSdk, false)]
    [InlineData(VLLogCategories.None, false)]
    public void The_request_log_is_written_only_under_its_category(VLLogCategories logs, bool written)
    {
        BuildServices(new VLConfig { activeLogs = logs });
        Hub.requestManager.DebugLog("hello");

        Assert.Equal(written, LogSink.Lines.Any(l => l.Message == "[Backstage - Request]hello"));
    }

    [Fact]
    public void A_post_body_describing_the_device_is_logged_at_debug_level_only()
    {
        BuildServices(new VLConfig { activeLogs = VLLogCategories.BKRequests });
        var minimum = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            Hub.requestManager.SendPost("http://127.0.0.1:9/v6/analytics/session", "{\"device_model\":\"Desk\"}", _ => { });
        }
        finally
        {
            Log.MinimumLevel = minimum;
        }

        var lines = LogSink.Lines.Where(l => l.Message.Contains("device_model", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    [Fact]
    public void The_identity_getters_read_the_configuration_the_shell_and_the_store()
    {
        BuildServices(new VLConfig { gameVlId = "hush-key" });
        var requests = Hub.requestManager;
        Hub.dataManager.SetAdvertisingId("ad-1");

        Assert.Equal(e_Platforms.Android, requests.GetPlatform());
        Assert.Equal(e_Platforms.Android, requests.GetDevicePlatform());
        Assert.Equal(Application.DeviceId, requests.GetDeviceKey());
        Assert.Equal("ad-1", requests.GetAdvertisingId());
        Assert.Equal("ad-1", requests.GetDeviceAdvertisingId());
        Assert.Equal("hush-key", requests.GetGameKey());
        Assert.Equal(Application.Version, requests.GetGameVersion());
    }
}
