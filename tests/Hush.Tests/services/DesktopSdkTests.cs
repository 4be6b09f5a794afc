using System.Text.Json;
using Hush.Engine;
using Hush.Services.Desktop;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class DesktopSdkTests : HubTest
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hush-events-").FullName;

    private string EventsPath => Path.Combine(_dataDir, EventsFile.FileName);

    [Theory]
    [InlineData("campaign_name=winter,site_id=42", "campaign_name=winter;site_id=42", 0)]
    [InlineData(" campaign_name = winter sale , referrer=ads ", "campaign_name=winter sale;referrer=ads", 0)]
    [InlineData("deferred_deeplink_url=hush://level?n=3&from=a=b", "deferred_deeplink_url=hush://level?n=3&from=a=b", 0)]
    [InlineData("campaign_name=w,bogus,=orphan,,site_id=", "campaign_name=w;site_id=", 2)]
    [InlineData("a=1,a=2", "a=2", 0)]
    [InlineData("", "", 0)]
    [InlineData(null, "", 0)]
    public void The_deep_link_argument_gives_its_pairs_and_skips_malformed_ones(string? text, string expected, int warnings)
    {
        var parsed = DeferredDeepLink.Parse(text);

        var shown = string.Join(";", parsed.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(expected, shown);
        Assert.Equal(warnings, LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("--deeplink: skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Lines_are_one_json_object_each_with_time_sdk_event_and_typed_params()
    {
        var file = new EventsFile(Path.Combine(_dataDir, "sub", EventsFile.FileName));
        file.Append("analytics", "ad_impression", [new("ad_source", "simnet \"x\""), new("value", 0.00011), new("count", 3), new("ok", true), new("bad", double.NaN), new("none", null)]);
        file.Append("analytics", "vl_level_finished");

        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal("2026-12-23T09:00:00.000Z", root.GetProperty("time").GetString());
        Assert.Equal("analytics", root.GetProperty("sdk").GetString());
        Assert.Equal("ad_impression", root.GetProperty("event").GetString());
        var p = root.GetProperty("params");
        Assert.Equal("simnet \"x\"", p.GetProperty("ad_source").GetString());
        Assert.Equal(0.00011, p.GetProperty("value").GetDouble());
        Assert.Equal(3, p.GetProperty("count").GetInt32());
        Assert.True(p.GetProperty("ok").GetBoolean());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("bad").ValueKind);
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal("{}", JsonDocument.Parse(lines[1]).RootElement.GetProperty("params").GetRawText());
    }

    [Fact]
    public void Analytics_events_before_collection_is_on_are_held_then_written_in_order()
    {
        var file = new EventsFile(EventsPath);
        var sdk = new DesktopAnalyticsSdk(file);
        sdk.LogEvent("early");
        Assert.False(File.Exists(EventsPath));

        sdk.SetCollectionEnabled(true);
        sdk.LogEvent("later");
        sdk.SetCollectionEnabled(false);
        sdk.LogEvent("dropped");

        Assert.Equal(new[] { "early", "later" }, ReadLines().Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_played_session_writes_every_sdk_to_the_events_file_and_no_secret_anywhere()
    {
        var config = VLConfig.Create();
        DesktopSdks.Install(_dataDir, DeferredDeepLink.Parse("campaign_name=winter,clicked_tenjin_link=true"));
        var hub = BuildHub(config);
        hub.mmpManager.Init();
        hub.OnGameStarted(3);
        hub.OnGameFinished(true);
        hub.mmpManager.attributionManager.OnAdImpressionRevenue("REWARDED", "simnet", config.AndroidRewarded!, 0.01);
        hub.mmpManager.SetConsent(true);
        hub.vibrationManager.LightImpact();

        var lines = ReadLines();
        var seen = lines.Select(l => l.GetProperty("sdk").GetString() + ":" + l.GetProperty("event").GetString()).ToList();
        Assert.Equal(
            new[]
            {
                "social:init", "social:activate_app", "attribution:set_customer_user_id", "attribution:connect",
                "attribution:deferred_deeplink", "attribution:3_level_reached", "analytics:vl_3_level_reached",
                "analytics:vl_level_finished", "attribution:impression_revenue", "attribution:opt_in",
            },
            seen);
        Assert.Equal("winter", hub.mmpManager.attributionManager.attributionData.campaign_name);
        Assert.True(hub.mmpManager.attributionManager.attributionData.clicked_tenjin_link);
        Assert.True(LogSink.Contains("haptics: LightImpact"));

        var everything = File.ReadAllText(EventsPath) + string.Join("\n", LogSink.Lines.Select(l => l.Message));
        Assert.DoesNotContain(config.attributionApiKey!, everything, StringComparison.Ordinal);
        Assert.DoesNotContain(config.SocialClientToken!, everything, StringComparison.Ordinal);
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_is_reported_once_and_play_goes_on()
    {
        var blocked = Path.Combine(_dataDir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var file = new EventsFile(Path.Combine(blocked, EventsFile.FileName));
        file.Append("analytics", "a");
        file.Append("analytics", "b");
        Assert.Equal(1, LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("events: cannot write " + file.Path, StringComparison.Ordinal)));
    }

    public override void Dispose()
    {
        Directory.Delete(_dataDir, recursive: true);
        base.Dispose();
    }

    private List<JsonElement> ReadLines() =>
        File.ReadAllLines(EventsPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
}
