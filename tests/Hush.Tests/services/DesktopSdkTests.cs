/*
 * Checks the desktop SDKs that write events as JSON lines to a local file, and the parser of the
 * deep link argument. An Append is held in memory until Host.StepFrame starts the next frame or
 * Dispose flushes it, so tests step or dispose before reading. DesktopSdks.Install puts these SDKs
 * in place of the recording ones from the base class, and must run before the hub is built. The
 * remaining tests cover what happens on disk: unwritable paths, rotation at a size bound and files
 * left by an earlier run.
 */
using System.Text.Json;
using Hush.Engine;
using Hush.Services.Desktop;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class DesktopSdkTests : HubTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder; Dispose
    /// deletes it.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hush-events-").FullName;

    private string EventsPath => Path.Combine(_dataDir, EventsFile.FileName);

    /// <summary>
    /// Pairs are split at commas, then at the first '=', so "from=a=b" inside a URL survives. In
    /// the fourth case "bogus" has no '=' and "=orphan" has no key, which makes two warnings; the
    /// empty piece between two commas is dropped silently, and "site_id=" is kept with an empty
    /// value. For a repeated key the last value wins.
    /// </summary>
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
        // Counts just the parser's own warnings, since the sink also collects lines from other
        // code.
        Assert.Equal(warnings, LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("--deeplink: skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Lines_are_one_json_object_each_with_time_sdk_event_and_typed_params()
    {
        // The folder "sub" does not exist yet, so the events file has to create it.
        var file = new EventsFile(Path.Combine(_dataDir, "sub", EventsFile.FileName));
        // Covers one value of each kind, with quotes that need escaping. JSON has no NaN, so that
        // value must come out as null instead of making the line unreadable.
        file.Append("analytics", "ad_impression", [new("ad_source", "simnet \"x\""), new("value", 0.00011), new("count", 3), new("ok", true), new("bad", double.NaN), new("none", null)]);
        file.Append("analytics", "vl_level_finished");

        // Held until the next frame starts, then written together.
        Assert.Equal(0, new FileInfo(file.Path).Length);
        // The length of 0 just above also proves that the file already exists by now, as
        // FileInfo.Length throws on a missing file.
        Host.StepFrame();
        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        // The time comes from the base class's manual clock, which stands still, so the exact text
        // can be compared.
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
        // An event without parameters still gets an empty object, so readers can rely on "params"
        // being there.
        Assert.Equal("{}", JsonDocument.Parse(lines[1]).RootElement.GetProperty("params").GetRawText());
    }

    [Fact]
    public void Analytics_events_before_collection_is_on_are_held_then_written_in_order()
    {
        var file = new EventsFile(EventsPath);
        var sdk = new DesktopAnalyticsSdk(file);
        sdk.LogEvent("early");
        // Neither creating the EventsFile nor logging a held event touches the disk.
        Assert.False(File.Exists(EventsPath));

        // Turning collection on releases "early" ahead of "later"; after it is turned off again,
        // "dropped" must not reach the file.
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
        // Must come before BuildHub, because the managers start talking to the installed SDKs
        // while the hub starts: "social:init" is the first line expected.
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
        // The list follows the order of the calls above: starting level 3 yields the attribution
        // event and then its analytics twin, and finishing yields vl_level_finished. The haptic
        // impact is missing here because it goes to the log, which is checked separately.
        Assert.Equal(
            new[]
            {
                "social:init", "social:activate_app", "attribution:set_customer_user_id", "attribution:connect",
                "attribution:deferred_deeplink", "attribution:3_level_reached", "analytics:vl_3_level_reached",
                "analytics:vl_level_finished", "attribution:impression_revenue", "attribution:opt_in",
            },
            seen);
        // The pairs given to Install have travelled through the attribution SDK into the manager's
        // data, with the text "true" turned into a bool.
        Assert.Equal("winter", hub.mmpManager.attributionManager.attributionData.campaign_name);
        Assert.True(hub.mmpManager.attributionManager.attributionData.clicked_tenjin_link);
        Assert.True(LogSink.Contains("haptics: LightImpact"));

        // Joins the events file with every captured log message, so a key leaking through either
        // way is caught.
        var everything = File.ReadAllText(EventsPath) + string.Join("\n", LogSink.Lines.Select(l => l.Message));
        Assert.DoesNotContain(config.attributionApiKey!, everything, StringComparison.Ordinal);
        Assert.DoesNotContain(config.SocialClientToken!, everything, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text names the case in a failure message; the second is the path below the test's
    /// folder.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "a file where its folder should be", "blocked/" + EventsFile.FileName },
        { "a folder where the file should be", EventsFile.FileName },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_events_file_that_cannot_be_written_is_reported_once_and_play_goes_on(string what, string relative)
    {
        // Both obstacles are set up for either case: "blocked" is a file, so no folder can be made
        // there, and a folder occupies the events file's own name.
        File.WriteAllText(Path.Combine(_dataDir, "blocked"), "a file where the folder should be");
        Directory.CreateDirectory(Path.Combine(_dataDir, EventsFile.FileName));
        var file = new EventsFile(Path.Combine(_dataDir, relative));
        // Two appends, two frames and a Dispose give several chances to fail, yet a single error
        // line may appear.
        file.Append("analytics", "a");
        Host.StepFrame();
        file.Append("analytics", "b");
        Host.StepFrame();
        file.Dispose();

        Assert.Equal(1, LogSink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("events: cannot write " + file.Path, StringComparison.Ordinal)));
        Assert.True(Directory.Exists(Path.Combine(_dataDir, EventsFile.FileName)), what);
        // Both frames ran to their end, so the write failure did not break the frame loop.
        Assert.Equal(2, World.Time.FrameCount);
    }

    [Fact]
    public void The_file_rotates_at_its_bound_between_whole_lines()
    {
        // 40 frames of 3 events make 120 lines, well over twice 4096 bytes, so the file rotates
        // more than once and the oldest lines are lost.
        const int bound = 4096;
        var file = new EventsFile(EventsPath, bound);
        var written = new List<string>();
        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < 3; i++)
            {
                var name = "event_" + (frame * 3 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Padding of 17, 34 and 51 characters varies the line length, so the bound is not
                // met at a regular spot.
                file.Append("analytics", name, [new("padding", new string('x', 17 * (i + 1)))]);
                written.Add(name);
            }

            Host.StepFrame();

            // Someone reading the file mid-run never sees half a line.
            Assert.EndsWith("\n", File.ReadAllText(EventsPath), StringComparison.Ordinal);
        }

        file.Dispose();
        var current = File.ReadAllBytes(EventsPath);
        var rotated = File.ReadAllBytes(file.RotatedPath);
        Assert.InRange(current.Length, 1, bound);
        // A line here is shorter than 200 bytes, so a rotated file this close to the bound was
        // closed because the next line would not fit. Rotating by whole frames of three lines
        // could leave a larger gap.
        Assert.InRange(rotated.Length, bound - 200, bound);
        var names = new List<string?>();
        // The rotated file holds the older lines, so it is read first to keep the names in order.
        foreach (var text in new[] { rotated, current }.Select(b => System.Text.Encoding.UTF8.GetString(b)))
        {
            Assert.EndsWith("\n", text, StringComparison.Ordinal);
            names.AddRange(text.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        }

        // The newest lines, in order, with nothing lost between the two files (older rotations are gone).
        Assert.Equal(written.TakeLast(names.Count), names);
        // The last frame is 39 and the last index 2, so the final name is 39 * 3 + 2 = 119.
        Assert.Equal("event_119", names[^1]);
    }

    [Fact]
    public void A_file_an_earlier_run_left_at_its_bound_rotates_before_the_first_new_line()
    {
        // Each line is 16 bytes with its newline, so 300 of them make 4800 bytes, already past the
        // bound of 4096.
        File.WriteAllText(EventsPath, string.Concat(Enumerable.Repeat("{\"event\":\"old\"}\n", 300)));
        var file = new EventsFile(EventsPath, maxBytes: 4096);
        file.Append("social", "init");
        // Dispose writes what is still held, so no frame is needed before reading.
        file.Dispose();

        Assert.Equal("init", JsonDocument.Parse(Assert.Single(File.ReadAllLines(EventsPath))).RootElement.GetProperty("event").GetString());
        Assert.Equal(300, File.ReadAllLines(file.RotatedPath).Length);
    }

    [Fact]
    public void A_line_cut_short_by_an_earlier_crash_is_closed_before_the_next_run_writes()
    {
        // The text stops inside a string and has no newline. Without a line break added first, the
        // new event would be glued to this fragment and both would be unreadable.
        File.WriteAllText(EventsPath, "{\"time\":\"2026-12-23T09:00:00.000Z\",\"sdk\":\"anal");
        var file = new EventsFile(EventsPath);
        file.Append("social", "init");
        file.Dispose();

        var lines = File.ReadAllLines(EventsPath);
        Assert.Equal(2, lines.Length);
        // Only the second line is parsed; the fragment stays in the file as broken JSON.
        Assert.Equal("init", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    public override void Dispose()
    {
        Directory.Delete(_dataDir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Steps one frame as a side effect, so a caller that counts frames must allow for it.
    /// </summary>
    private List<JsonElement> ReadLines()
    {
        // The file takes what was held at the start of the next frame.
        Host.StepFrame();
        // Clone detaches each element from its JsonDocument, so it stays valid on its own.
        return File.ReadAllLines(EventsPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}
