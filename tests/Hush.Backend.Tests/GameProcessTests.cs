/*
 * Runs the built backend and the built game as separate processes and follows one soak session
 * into the SQLite file. The backend starts first and its printed address is passed to the game.
 * After the soak, the session's key is taken from the outbox if it is still there, else from the
 * database, and further game starts get a chance to deliver it. The database is then queried for
 * that key, and the finally block stops the backend and removes the folder.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Hush.Backend.Tests;

/// <summary>The built game, as its own process, playing and posting over loopback to the built backend, as its own process.</summary>
public sealed partial class GameProcessTests
{
    [Fact]
    public async Task A_played_session_reaches_the_backends_database()
    {
        var folder = Directory.CreateTempSubdirectory("hush-game-to-backend-").FullName;
        var database = Path.Combine(folder, "sessions.db");
        var gameData = Path.Combine(folder, "game");
        // The system picks the port, so ListeningAddress has to read it from the backend's output
        // before the game can start.
        using var backend = Process.Start(Processes.Dotnet(Processes.BuiltDll("Hush.Backend"), "--urls", "http://127.0.0.1:0", "--database", database, "--token", TestBackend.Token))!;
        try
        {
            var url = await ListeningAddress(backend);

            // The soak quits at its end and posts its session within the quit's short wait; a session
            // whose answer did not come by then is kept in the outbox, and the next start sends it.
            var soak = await Processes.RunAsync(Processes.Dotnet(Processes.BuiltDll("Hush"), "--headless", "--soak", "2", "--seed", "4", "--data-dir", gameData, "--backend", url), TimeSpan.FromMinutes(3));
            Assert.True(soak.Exit == 0, soak.Output);
            var outbox = Path.Combine(gameData, "analytics-outbox.jsonl");
            var kept = File.Exists(outbox) ? (await File.ReadAllLinesAsync(outbox)).Where(l => l.Length > 0).ToArray() : [];
            // The opening quote in the search text keeps device_key and game_key from matching,
            // and 36 is the length of a UUID with hyphens. With nothing kept, the session must
            // already be stored, and it is the only one because no other game run has happened
            // yet.
            var key = kept.Length > 0 ? Assert.Single(kept).Split("\"key\":\"")[1][..36] : await OnlySessionKey(database);

            // Each start sends what is kept; a copy that arrives again (its answer cut off by the quit) is stored once.
            for (var attempt = 0; attempt < 5 && File.Exists(outbox) && File.ReadAllText(outbox).Contains(key, StringComparison.Ordinal); attempt++)
            {
                // The same data folder gives this start the same outbox. Such a start may post a
                // session of its own, which is why the queries below filter by key.
                var next = await Processes.RunAsync(Processes.Dotnet(Processes.BuiltDll("Hush"), "--headless", "--frames", "3000", "--data-dir", gameData, "--backend", url), TimeSpan.FromMinutes(2));
                Assert.True(next.Exit == 0, next.Output);
            }

            Assert.False(File.Exists(outbox) && File.ReadAllText(outbox).Contains(key, StringComparison.Ordinal), "the soak's session is still kept");
            // Exactly one row: zero would mean the session was lost, two that a repeated delivery
            // was stored again.
            Assert.Equal(1, await Count(database, "SELECT COUNT(*) FROM sessions WHERE key = @k", key));
            Assert.True(await Count(database, "SELECT COUNT(*) FROM session_levels WHERE session_key = @k AND status IN ('WIN', 'LOSE')", key) >= 2);
            Assert.Equal(0, await Count(database, "SELECT COUNT(*) FROM session_levels WHERE session_key = @k AND item IS NULL", key));
        }
        finally
        {
            // The order matters: the backend has to be gone and pooled connections closed before
            // the folder is deleted, since an open database file can block that on some systems.
            backend.Kill(entireProcessTree: true);
            await backend.WaitForExitAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads the backend's output line by line until the address appears, for at most a minute,
    /// after which the read is cancelled and throws. If the output ends first, the backend has
    /// stopped, and the lines seen plus its error output go into the exception.
    /// </summary>
    private static async Task<string> ListeningAddress(Process backend)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var seen = new List<string>();
        while (await backend.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            seen.Add(line);
            if (Listening().Match(line) is { Success: true } m)
            {
                // Keep reading so the backend never blocks on a full pipe.
                _ = backend.StandardOutput.ReadToEndAsync();
                _ = backend.StandardError.ReadToEndAsync();
                return m.Groups[1].Value;
            }
        }

        throw new InvalidOperationException("the backend never said where it listens:\n" + string.Join('\n', seen) + await backend.StandardError.ReadToEndAsync());
    }

    /// <summary>
    /// Fails unless the table holds exactly one session, so it can be used only before later game
    /// starts add theirs.
    /// </summary>
    private static async Task<string> OnlySessionKey(string database)
    {
        await using var db = new SqliteConnection("Data Source=" + database + ";Pooling=False");
        await db.OpenAsync();
        await using var command = db.CreateCommand();
        command.CommandText = "SELECT key FROM sessions";
        var keys = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            keys.Add(reader.GetString(0));
        }

        return Assert.Single(keys);
    }

    private static async Task<long> Count(string database, string sql, string key)
    {
        await using var db = new SqliteConnection("Data Source=" + database + ";Pooling=False");
        await db.OpenAsync();
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("@k", key);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    /// <summary>
    /// Captures scheme, host and port without a trailing slash; the port is the one the system
    /// chose.
    /// </summary>
    [GeneratedRegex("Now listening on: (http://127\\.0\\.0\\.1:\\d+)")]
    private static partial Regex Listening();
}
