/*
 * Starts the backend in the test's process on a real loopback port, posts 24 varied sessions, and
 * has headless Chromium load the dashboard twice, once for its DOM and once for a screenshot. The
 * figures in the DOM are then compared with separate SQL queries on the same database file. The
 * posts must come before the page loads, and nothing may be posted afterwards, or page and queries
 * would differ. The test is skipped where the custom fact attribute finds no browser.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using static Hush.Backend.Tests.Bodies;

namespace Hush.Backend.Tests;

/// <summary>The dashboard as a real browser shows it, served over loopback by the real server.</summary>
public sealed class BrowserTests(ITestOutputHelper output)
{
    [ChromiumFact]
    public async Task A_headless_browser_shows_the_databases_figures()
    {
        var folder = Directory.CreateTempSubdirectory("hush-backend-browser-").FullName;
        var database = Path.Combine(folder, "sessions.db");
        // Port 0 lets the system choose a free port, so the real address is known only from
        // app.Urls after the start.
        await using var app = BackendApp.Build(["--urls", "http://127.0.0.1:0", "--database", database, "--token", TestBackend.Token]);
        await app.StartAsync();
        var url = app.Urls.Single();
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var items = new[] { "Lamp", "Candle", "Gun", "Taser" };
        for (var i = 0; i < 24; i++)
        {
            // Sessions have one to six levels, and each level divisible by 3 is lost. For i = 5
            // the levels are 1 to 6 with 3 and 6 lost, and the first item is items[(5 + 1) % 4],
            // Gun.
            var levels = Enumerable.Range(1, 1 + (i % 6)).Select(n => new Played(n, n % 3 == 0 ? "LOSE" : "WIN", items[(i + n) % items.Length])).ToArray();
            // The 24 sessions share nine devices, so the player total differs from the session
            // total. Groups alternate with i, so one device can appear in both: device-0 posts at
            // i = 0 in fast_ads and at i = 9 in slow_ads.
            var body = Game(device: "device-" + (i % 9), group: i % 2 == 0 ? "fast_ads" : "slow_ads", playtime: 20_000 * (i + 1), levels: levels);
            var answer = await http.PostAsync("/v6/analytics/session", new StringContent(body, new MediaTypeHeaderValue("application/json")));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        var dom = await Chromium(folder, "--dump-dom", url + "/?token=" + TestBackend.Token);
        var screenshot = Path.Combine(AppContext.BaseDirectory, "dashboard.png");
        // The token is passed again because each run has a new profile and so no cookie from the
        // run before.
        await Chromium(folder, "--screenshot=" + screenshot, url + "/?token=" + TestBackend.Token);
        output.WriteLine("dashboard screenshot: " + screenshot);

        await using var db = new SqliteConnection("Data Source=" + database + ";Pooling=False");
        await db.OpenAsync();
        long Scalar(string sql)
        {
            using var command = db.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(command.ExecuteScalar());
        }

        Assert.Contains("data-total=\"sessions\">" + Scalar("SELECT COUNT(*) FROM sessions") + "<", dom);
        Assert.Contains("data-total=\"players\">" + Scalar("SELECT COUNT(DISTINCT device_key) FROM sessions") + "<", dom);
        Assert.Contains("data-total=\"levels\">" + Scalar("SELECT COUNT(*) FROM session_levels") + "<", dom);
        // Keyed by figure, series and category; ToDictionary throws if the page draws the same
        // cell twice.
        var cells = DashboardTests.Cell().Matches(dom).ToDictionary(m => (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value), m => m.Groups[4].Value);
        foreach (var group in new[] { "fast_ads", "slow_ads" })
        {
            // A device has reached level 3 if its highest level within the group is 3 or more,
            // however many sessions it took.
            var reached3 = Scalar($"SELECT COUNT(*) FROM (SELECT device_key FROM session_levels WHERE ab_group = '{group}' GROUP BY device_key HAVING MAX(level) >= 3) t");
            Assert.Equal(reached3.ToString(System.Globalization.CultureInfo.InvariantCulture), cells[("level-funnel", group, "3")]);
        }

        Assert.True(new FileInfo(screenshot).Length > 10_000, "the screenshot holds a picture");
        // Split gives one piece more than there are matches, so this asks for at least 50
        // rectangles.
        Assert.True(dom.Split("<rect").Length > 50, "the charts are drawn");
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Runs the browser once with a single action and returns its output, which for --dump-dom is
    /// the page. A non-zero exit fails the test with that output in the message.
    /// </summary>
    private async Task<string> Chromium(string folder, string action, string url)
    {
        var start = new System.Diagnostics.ProcessStartInfo(ChromiumFactAttribute.Browser!);
        var profile = Path.Combine(folder, "profile-" + Guid.NewGuid().ToString("N"));
        foreach (var arg in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile, "--window-size=1000,2600", "--hide-scrollbars", action, url })
        {
            start.ArgumentList.Add(arg);
        }

        if (Environment.UserName == "root")
        {
            // Chromium's sandbox refuses to start as root.
            start.ArgumentList.Insert(0, "--no-sandbox");
        }

        var (exit, text) = await Processes.RunAsync(start, TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, "chromium " + action + " ended with " + exit + ":\n" + text);
        return text;
    }
}

/// <summary>A test that needs Debian's chromium; skipped (not failed) where it is not installed (.ci/run installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    /// <summary>
    /// Null when neither name is on the PATH. The constructor then sets Skip, so the test body can
    /// take the value as present.
    /// </summary>
    public static readonly string? Browser = Processes.OnPath("chromium") ?? Processes.OnPath("chromium-browser");

    public ChromiumFactAttribute()
    {
        if (Browser is null)
        {
            Skip = "no chromium on PATH";
        }
    }
}
