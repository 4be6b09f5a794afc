/*
 * Posts session bodies to a TestBackend, then reads the answers and queries the tables directly,
 * past the API. Each theory runs on SQLite and, where a server is configured, on PostgreSQL. The
 * key decides the outcome: its first post is answered "new" and writes the session with its
 * levels, while a later one is answered "duplicate" and changes nothing. The same rule is checked
 * for posts in sequence, posts at the same time and posts after a restart.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using static Hush.Backend.Tests.Bodies;

namespace Hush.Backend.Tests;

/// <summary>The session post on each database: what the game sends is stored once, whole, under its key.</summary>
public sealed class SessionApiTests
{
    [Theory]
    [InlineData(Stores.Sqlite)]
    [PostgresData]
    public async Task A_game_session_is_stored_once_whole_with_its_levels(string store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var key = NewKey();
        // Three levels in a fixed order, with unknown fields both at the root and inside the
        // session, so that the stored body can be compared with something the API does not fully
        // know.
        var body = Edit(Game(key, levels: [new(1, "WIN", "Lamp"), new(2, "LOSE", "Gun"), new(2, "START", "Gun")]), root =>
        {
            // A later game version's fields are kept, not refused.
            root["future_field"] = new JsonObject { ["x"] = 1 };
            Session(root)["future_counter"] = 7;
        });

        var first = await backend.PostAsync(body);
        var again = await backend.PostAsync(body);
        // Same key, other content: it must count as a duplicate too, so the key alone decides and
        // not the body.
        var changed = await backend.PostAsync(Game(key, device: "device-b"));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("new", (await Answer(first)).GetProperty("stored").GetString());
        foreach (var repeat in new[] { again, changed })
        {
            Assert.Equal(HttpStatusCode.OK, repeat.StatusCode);
            Assert.Equal("duplicate", (await Answer(repeat)).GetProperty("stored").GetString());
        }

        Assert.Equal(1, await backend.CountAsync("sessions"));
        // Compares the whole text, so a body that was parsed and written again with other spacing
        // or field order would fail here.
        Assert.Equal(body, await backend.ScalarAsync("SELECT body FROM sessions WHERE key = @k", ("@k", key)));
        // Still the first post's device; the later post from device-b did not overwrite it.
        Assert.Equal("device-a", await backend.ScalarAsync("SELECT device_key FROM sessions"));
        Assert.Equal(3L, Convert.ToInt64(await backend.ScalarAsync("SELECT COUNT(*) FROM session_levels WHERE session_key = @k", ("@k", key))));
        // idx counts from 0: index 0 is the Lamp level, index 1 the lost one with the Gun.
        Assert.Equal("Gun", await backend.ScalarAsync("SELECT item FROM session_levels WHERE idx = 1"));
        // Convert takes whichever numeric type the database's provider returns, so one assertion
        // serves both stores.
        Assert.Equal(1L, Convert.ToInt64(await backend.ScalarAsync("SELECT interstitials FROM sessions")));
        Assert.Equal(2L, Convert.ToInt64(await backend.ScalarAsync("SELECT rewarded FROM sessions")));
        Assert.Equal(0.062, Convert.ToDouble(await backend.ScalarAsync("SELECT revenue FROM sessions")), 4);
    }

    [Theory]
    [InlineData(Stores.Sqlite)]
    [PostgresData]
    public async Task Copies_of_the_same_sessions_posted_at_once_are_stored_once_each(string store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var bodies = Enumerable.Range(0, 12).Select(i => Game(device: "device-" + i, levels: [new(1, "WIN", "Candle")])).ToList();

        // Each of the 12 bodies is sent four times, with its copies next to each other, so 48
        // posts race and the copies of one key meet.
        var answers = await Task.WhenAll(bodies.SelectMany(b => Enumerable.Repeat(b, 4)).Select(b => backend.PostAsync(b)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        // One winner per key: 12 answers say "new" and the other 36 do not.
        Assert.Equal(12, (await Task.WhenAll(answers.Select(Answer))).Count(a => a.GetProperty("stored").GetString() == "new"));
        Assert.Equal(12, await backend.CountAsync("sessions"));
        Assert.Equal(12, await backend.CountAsync("session_levels"));
    }

    [Theory]
    [InlineData(Stores.Sqlite)]
    [PostgresData]
    public async Task A_restart_keeps_the_sessions_and_runs_each_migration_once(string store)
    {
        var key = NewKey();
        var first = await TestBackend.StartAsync(store);
        Assert.Equal(HttpStatusCode.OK, (await first.PostAsync(Game(key))).StatusCode);
        // Must be set before disposing, or the folder or schema is gone when the second host opens
        // it. The second backend leaves it unset and so cleans up for both.
        first.KeepDatabase = true;
        await first.DisposeAsync();

        await using var second = await TestBackend.ReopenAsync(first);
        Assert.Equal("duplicate", (await Answer(await second.PostAsync(Game(key)))).GetProperty("stored").GetString());
        Assert.Equal(1, await second.CountAsync("sessions"));
        // One row with version 1 means the restart ran no migration again. A new migration changes
        // both this count and the highest version below.
        Assert.Equal(1, await second.CountAsync("schema_migrations"));
        Assert.Equal(1L, Convert.ToInt64(await second.ScalarAsync("SELECT MAX(version) FROM schema_migrations")));
    }

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so callers can keep it without holding the
    /// document.
    /// </summary>
    internal static async Task<JsonElement> Answer(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
}
