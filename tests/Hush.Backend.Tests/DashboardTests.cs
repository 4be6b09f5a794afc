/*
 * Covers who may open the dashboard, how its token is created and kept, and whether its figures
 * match the sessions posted. Each test starts a backend of its own, so exact totals can be
 * expected. The figures test moves the backend's clock between posts to spread sessions over days,
 * then reads every cell from the page with a regular expression that the browser test also uses.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using static Hush.Backend.Tests.Bodies;

namespace Hush.Backend.Tests;

/// <summary>The dashboard: only for the token's holder, and its figures are what the database holds.</summary>
public sealed partial class DashboardTests
{
    [Fact]
    public async Task Only_the_token_opens_the_dashboard_and_the_post_needs_none()
    {
        await using var backend = await TestBackend.StartAsync(Stores.Sqlite);
        // Offer changes the request before it is sent, and How labels the case in a failure
        // message. The right ?token expects the redirect itself, so the test client must not
        // follow redirects.
        var cases = new (string How, Action<HttpRequestMessage> Offer, string Path, HttpStatusCode Status)[]
        {
            ("nothing", _ => { }, "/", HttpStatusCode.Unauthorized),
            ("a wrong bearer", r => r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "guess"), "/", HttpStatusCode.Unauthorized),
            ("a wrong cookie", r => r.Headers.Add("Cookie", "hush_dashboard=guess"), "/", HttpStatusCode.Unauthorized),
            ("a wrong ?token", _ => { }, "/?token=guess", HttpStatusCode.Unauthorized),
            ("the bearer", r => r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestBackend.Token), "/", HttpStatusCode.OK),
            ("the cookie", r => r.Headers.Add("Cookie", "hush_dashboard=" + TestBackend.Token), "/", HttpStatusCode.OK),
            ("the ?token", _ => { }, "/?token=" + TestBackend.Token, HttpStatusCode.Redirect),
        };

        foreach (var (how, offer, path, status) in cases)
        {
            // An HttpRequestMessage can be sent only once, so each case gets a new one.
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            offer(request);
            using var answer = await backend.Client.SendAsync(request);
            Assert.True(status == answer.StatusCode, how + ": " + answer.StatusCode);
            if (status == HttpStatusCode.Redirect)
            {
                // The token moves to a cookie scripts cannot read, and leaves the address bar.
                Assert.Equal("/", answer.Headers.Location?.OriginalString);
                var cookie = Assert.Single(answer.Headers.GetValues("Set-Cookie"));
                Assert.StartsWith("hush_dashboard=" + TestBackend.Token, cookie);
                Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
                Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
            }
        }

        Assert.Equal(HttpStatusCode.OK, (await backend.PostAsync(Game())).StatusCode);
    }

    [Fact]
    public async Task The_first_start_prints_a_token_and_keeps_only_its_hash_beside_the_database()
    {
        var printed = new StringWriter();
        var console = Console.Out;
        TestBackend backend;
        // Console.Out belongs to the whole process, so the swap lasts only for the start and is
        // undone in the finally block even if the start fails. The writer is synchronised because
        // several threads may log to it.
        Console.SetOut(TextWriter.Synchronized(printed));
        try
        {
            backend = await TestBackend.StartAsync(Stores.Sqlite, new() { ["token"] = "" });
        }
        finally
        {
            Console.SetOut(console);
        }

        await using var _ = backend;
        // Without a matching line the group's value is empty, and the length check below fails and
        // shows everything that was printed.
        var token = TokenLine().Match(printed.ToString()).Groups[1].Value;
        var file = Path.Combine(backend.Folder, "dashboard-token.sha256");
        var kept = (await File.ReadAllTextAsync(file)).Trim();

        Assert.True(token.Length >= 32, printed.ToString());
        // A SHA-256 hash has 32 bytes, written as 64 hexadecimal digits.
        Assert.Matches("^[0-9A-F]{64}$", kept);
        Assert.DoesNotContain(token, kept, StringComparison.OrdinalIgnoreCase);
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write and nothing more, mode 600; Windows has no such modes.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        // The printed token must really open the page, which ties the console line to the hash
        // that was kept.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(HttpStatusCode.OK, (await backend.Client.SendAsync(request)).StatusCode);
    }

    [Theory]
    [InlineData(Stores.Sqlite)]
    [PostgresData]
    public async Task The_figures_are_the_databases_split_by_AB_group(string store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var day0 = backend.Clock.Now;
        // Sets the clock before posting, because the backend dates a session by its own clock and
        // the body carries no date. Days count from the clock's starting value, not from the
        // previous post.
        async Task Post(int day, string device, string group, int playtime, params Played[] levels)
        {
            backend.Clock.Now = day0.AddDays(day);
            Assert.Equal(HttpStatusCode.OK, (await backend.PostAsync(Game(device: device, group: group, playtime: playtime, levels: levels))).StatusCode);
        }

        // Three devices in two groups. Device a returns on day 1 and b on day 7, while c never
        // returns; these gaps produce the return figures. Device c only starts level 3, which
        // separates reaching a level from finishing it.
        await Post(0, "a", "fast_ads", 90_000, new Played(1, "WIN", "Lamp"), new Played(2, "LOSE", "Gun"));
        await Post(0, "b", "slow_ads", 30_000, new Played(1, "LOSE", "Lamp"));
        await Post(0, "c", "fast_ads", 700_000, new Played(1, "WIN", "Candle"), new Played(2, "WIN", "Gun"), new Played(3, "START", "Gun"));
        await Post(1, "a", "fast_ads", 120_000, new Played(2, "WIN", "Gun"));
        await Post(7, "b", "slow_ads", 40_000, new Played(1, "WIN", "Lamp"));

        var page = await backend.DashboardAsync();
        // One entry per cell, so a duplicate on the page throws here, and At throws for a cell
        // that is missing.
        var cells = Cell().Matches(page).ToDictionary(m => (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value), m => m.Groups[4].Value);
        string At(string figure, string group, string category) => cells[(figure, group, category)];

        Assert.Contains("data-total=\"sessions\">5<", page);
        Assert.Contains("data-total=\"players\">3<", page);
        // In fast_ads, Gun has one loss, two wins and one start: 2 of 3 gives 66.7%, so starts
        // stay out of the win rate. The same start does count in the funnel, where level 3 shows
        // 1. Funnel figures count devices: a and c make 2 at level 1, although fast_ads has three
        // sessions. Playtimes of 90 and 120 seconds fall in 1-3 min, and 700 seconds in 10-30 min.
        // Of a and c, a alone returns on day 1, hence 50%; b returns on day 7, hence 100%.
        var expected = new (string Figure, string Group, string Category, string Value)[]
        {
            ("sessions-per-day", "fast_ads", "2026-12-01", "2"),
            ("sessions-per-day", "fast_ads", "2026-12-02", "1"),
            ("sessions-per-day", "slow_ads", "2026-12-08", "1"),
            ("players-per-day", "fast_ads", "2026-12-01", "2"),
            ("level-funnel", "fast_ads", "1", "2"),
            ("level-funnel", "fast_ads", "3", "1"),
            ("level-funnel", "slow_ads", "2", "0"),
            ("win-rate-per-level", "fast_ads", "2", "66.7%"),
            ("win-rate-per-level", "slow_ads", "1", "50%"),
            ("win-rate-per-item", "fast_ads", "Gun", "66.7%"),
            ("win-rate-per-item", "fast_ads", "Candle", "100%"),
            ("win-rate-per-item", "slow_ads", "Lamp", "50%"),
            ("time-per-session", "fast_ads", "1-3 min", "2"),
            ("time-per-session", "fast_ads", "10-30 min", "1"),
            ("time-per-session", "slow_ads", "under 1 min", "2"),
            ("ads-per-session", "fast_ads", "interstitials", "1"),
            ("ads-per-session", "slow_ads", "rewarded", "2"),
            ("return", "fast_ads", "day 1", "50%"),
            ("return", "fast_ads", "day 7", "0%"),
            ("return", "slow_ads", "day 1", "0%"),
            ("return", "slow_ads", "day 7", "100%"),
        };
        Assert.All(expected, e => Assert.True(e.Value == At(e.Figure, e.Group, e.Category), $"{e.Figure} {e.Group} {e.Category}: {At(e.Figure, e.Group, e.Category)}, expected {e.Value}"));
        // Each session earns 0.062, so three fast_ads sessions make 0.186. Both sides are
        // multiplied by 3 and compared as totals to three decimals.
        Assert.Equal(0.062 * 3, double.Parse(At("revenue-per-session", "fast_ads", "per session"), System.Globalization.CultureInfo.InvariantCulture) * 3, 3);
    }

    /// <summary>
    /// Group 1 is the token, the unbroken run of non-space characters after the colon.
    /// </summary>
    [GeneratedRegex("Dashboard token \\(shown only now; its hash is kept in [^)]*\\): (\\S+)")]
    private static partial Regex TokenLine();

    /// <summary>
    /// The groups are figure, series, category and shown value. The match needs the three
    /// attributes in this order with single spaces, so a change to the page's markup must be
    /// carried over here.
    /// </summary>
    [GeneratedRegex("data-figure=\"([^\"]*)\" data-series=\"([^\"]*)\" data-category=\"([^\"]*)\">([^<]*)<")]
    internal static partial Regex Cell();
}
