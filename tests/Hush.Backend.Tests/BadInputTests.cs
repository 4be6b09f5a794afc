/*
 * Posts malformed and hostile session bodies to one SQLite backend and checks how each is
 * answered. A table pairs a body builder with its content type, expected status and expected field
 * path; the theory is given a case name and looks the rest up. Two further tests send bytes that
 * are not UTF-8 and text full of SQL, markup and control characters. The backend and its rows are
 * shared, so the tests compare counts before and after, or read back by a fresh key, and do not
 * expect an empty database.
 */
using System.Net;
using System.Text.Json.Nodes;
using static Hush.Backend.Tests.Bodies;

namespace Hush.Backend.Tests;

/// <summary>One SQLite backend shared by the cases: every bad body is refused with its reason, nothing is stored, and hostile text is only ever data.</summary>
public sealed class BadInputTests(BadInputTests.Host host) : IClassFixture<BadInputTests.Host>
{
    /// <summary>
    /// Field is the path the answer must name: "$" for the body as a whole, otherwise a dotted path
    /// with list positions from 0. Edits are made on the JSON tree because the typed records could
    /// not hold such values, for example the text "3" in a whole-number count. The 40 nested arrays
    /// stay under JsonNode's own depth limit of 64, so the refusal has to come from a tighter limit
    /// in the backend. The padding alone is exactly 1 MiB, and the rest of the body takes it over.
    /// </summary>
    private static readonly Dictionary<string, (Func<string> Body, string ContentType, HttpStatusCode Status, string Field)> Cases = new()
    {
        ["not JSON"] = (() => "{ \"device_key\": oops", "application/json", HttpStatusCode.BadRequest, "$"),
        ["an array"] = (() => "[1, 2]", "application/json", HttpStatusCode.BadRequest, "$"),
        ["nested too deep"] = (() => Edit(Game(), r => r["extra"] = JsonNode.Parse(new string('[', 40) + new string(']', 40))), "application/json", HttpStatusCode.BadRequest, "$"),
        ["a count as text"] = (() => Edit(Game(), r => Session(r)["nb_win"] = "3"), "application/json", HttpStatusCode.BadRequest, "session.nb_win"),
        ["a level as a fraction"] = (() => Edit(Game(levels: [new(1, "WIN", "Lamp")]), r => Session(r)["games"]![0]!["level"] = 1.5), "application/json", HttpStatusCode.BadRequest, "session.games[0].level"),
        ["an unknown status"] = (() => Edit(Game(levels: [new(1, "WIN", "Lamp")]), r => Session(r)["games"]![0]!["status"] = "DONE"), "application/json", HttpStatusCode.BadRequest, "session.games[0].status"),
        ["an event count as text"] = (() => Edit(Game(), r => Session(r)["events"]!["banner_show"] = "1"), "application/json", HttpStatusCode.BadRequest, "session.events.banner_show"),
        ["revenue as text"] = (() => Edit(Game(), r => Session(r)["ads_rewarded"]![0]!["revenue"] = "lots"), "application/json", HttpStatusCode.BadRequest, "session.ads_rewarded[0].revenue"),
        ["a key that is no UUID"] = (() => Edit(Game(), r => Session(r)["key"] = "1'); DROP TABLE sessions; --"), "application/json", HttpStatusCode.BadRequest, "session.key"),
        ["no session key"] = (() => Edit(Game(), r => Session(r).Remove("key")), "application/json", HttpStatusCode.BadRequest, "session.key"),
        ["no device key"] = (() => Edit(Game(), r => r.Remove("device_key")), "application/json", HttpStatusCode.BadRequest, "device_key"),
        ["no session"] = (() => Edit(Game(), r => r.Remove("session")), "application/json", HttpStatusCode.BadRequest, "session"),
        ["no levels list"] = (() => Edit(Game(), r => Session(r).Remove("games")), "application/json", HttpStatusCode.BadRequest, "session.games"),
        ["a NUL character"] = (() => Edit(Game(), r => r["device_model"] = "desk\u0000top"), "application/json", HttpStatusCode.BadRequest, "device_model"),
        ["not sent as JSON"] = (() => Game(), "text/plain", HttpStatusCode.UnsupportedMediaType, "$"),
        ["larger than 1 MiB"] = (() => Edit(Game(), r => r["padding"] = new string('x', 1024 * 1024)), "application/json", HttpStatusCode.RequestEntityTooLarge, "$"),
    };

    /// <summary>
    /// Hands out names and not whole cases: xUnit can serialise a string and list each case
    /// separately, which it cannot do with a tuple holding a delegate.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Checks status, field and a non-empty reason, then that the sessions count has not moved.
    /// Comparing with the count taken first keeps the result independent of rows stored by other
    /// tests; xUnit runs the tests of one class one after another, so none of them adds a row in
    /// between.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task A_bad_body_is_refused_with_the_field_at_fault(string name)
    {
        var (body, contentType, status, field) = Cases[name];
        var before = await host.Backend.CountAsync("sessions");

        var answer = await host.Backend.PostAsync(body(), contentType);

        Assert.Equal(status, answer.StatusCode);
        var json = await SessionApiTests.Answer(answer);
        Assert.Equal(field, json.GetProperty("field").GetString());
        Assert.False(string.IsNullOrEmpty(json.GetProperty("error").GetString()));
        Assert.Equal(before, await host.Backend.CountAsync("sessions"));
    }

    [Fact]
    public async Task A_body_that_is_not_UTF8_is_refused()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Game()).ToList();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte, so the pair is
        // invalid. The first d of the body must lie inside a quoted name or string, as true,
        // false, null and numbers contain none; the JSON around it therefore stays well formed and
        // the encoding is the sole fault.
        bytes.InsertRange(bytes.IndexOf((byte)'d') + 1, new byte[] { 0xC3, 0x28 });

        var answer = await host.Backend.PostBytesAsync([.. bytes]);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact]
    public async Task SQL_markup_and_control_characters_are_stored_as_plain_text()
    {
        const string device = "x'); DROP TABLE sessions; --";
        // Control characters other than NUL are accepted, unlike the NUL case in the table, and
        // must come back unchanged.
        const string group = "\u0001\u001b[31m<script>alert(1)</script>\"'";
        var key = NewKey();
        var body = Game(key, device: device, group: group, levels: [new(1, "WIN", "'; DELETE FROM session_levels; --\t\r\n")]);

        var answer = await host.Backend.PostAsync(body);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(device, await host.Backend.ScalarAsync("SELECT device_key FROM sessions WHERE key = @k", ("@k", key)));
        Assert.Equal(group, await host.Backend.ScalarAsync("SELECT ab_group FROM sessions WHERE key = @k", ("@k", key)));
        // The item reaches the backend as JSON text inside the JSON body, so its quotes and line
        // breaks must survive two rounds of escaping. One level was sent, so the query has one row
        // to return.
        Assert.Equal("'; DELETE FROM session_levels; --\t\r\n", await host.Backend.ScalarAsync("SELECT item FROM session_levels WHERE session_key = @k", ("@k", key)));
        var page = await host.Backend.DashboardAsync();
        Assert.DoesNotContain("<script>", page);
        // Finding the encoded form shows that the group name was really drawn; without it, the
        // check above would also pass on a page that left the group out.
        Assert.Contains("&lt;script&gt;", page);
    }

    /// <summary>The shared backend.</summary>
    public sealed class Host : IAsyncLifetime
    {
        /// <summary>
        /// Set by InitializeAsync, which xUnit awaits before it runs the first test of the class.
        /// </summary>
        public TestBackend Backend { get; private set; } = null!;

        public async Task InitializeAsync() => Backend = await TestBackend.StartAsync(Stores.Sqlite);

        public async Task DisposeAsync() => await Backend.DisposeAsync();
    }
}
