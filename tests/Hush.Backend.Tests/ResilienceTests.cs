/*
 * Drives a running TestBackend into trouble through its public posts and checks three things each
 * time: the status code, the log and what ended up in the sessions table. The trouble comes from
 * outside the API, as tight rate settings, a file of plain text or a lock held by a second
 * connection. The two database tests put their file in a folder of their own, which TestBackend
 * does not delete, so each removes it as its last step.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using static Hush.Backend.Tests.Bodies;

namespace Hush.Backend.Tests;

/// <summary>Pace per device, and a database that cannot be used: clear answers, a clear log line, and the process carries on.</summary>
public sealed class ResilienceTests
{
    [Fact]
    public async Task A_device_that_posts_too_fast_is_told_when_to_come_back_and_others_are_not_slowed()
    {
        // Overrides the generous default burst: two posts pass at once, and a refill of one a
        // minute is too slow to help the third.
        await using var backend = await TestBackend.StartAsync(Stores.Sqlite, new() { ["rate-burst"] = "2", ["rate-per-minute"] = "1" });

        var answers = new List<HttpResponseMessage>();
        for (var i = 0; i < 3; i++)
        {
            answers.Add(await backend.PostAsync(Game(device: "eager")));
        }

        var other = await backend.PostAsync(Game(device: "calm"));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429], answers.Select(a => a.StatusCode));
        Assert.True(answers[2].Headers.RetryAfter?.Delta?.TotalSeconds >= 1, "Retry-After in seconds");
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // Two from the eager device and one from the calm one; the refused post left no row.
        Assert.Equal(3, await backend.CountAsync("sessions"));
    }

    [Fact]
    public async Task A_damaged_database_file_is_answered_503_until_it_is_replaced()
    {
        var folder = Directory.CreateTempSubdirectory("hush-backend-damaged-").FullName;
        var database = Path.Combine(folder, "sessions.db");
        // 400 repeats of 29 characters make 11,600 bytes, none of them the header SQLite looks for
        // at the start of a file.
        await File.WriteAllTextAsync(database, string.Concat(Enumerable.Repeat("this is not a database file. ", 400)));
        await using var backend = await TestBackend.StartAsync(Stores.Sqlite, sqliteDatabase: database);

        var refused = await backend.PostAsync(Game());

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Contains(backend.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Database unavailable", StringComparison.Ordinal) && l.Message.Contains(database, StringComparison.Ordinal));

        // Pooled connections can keep the bad file open, which would block the delete or leave the
        // backend reading the old file.
        SqliteConnection.ClearAllPools();
        File.Delete(database);
        // The same host now creates a fresh database at that path, tables included, without a
        // restart.
        Assert.Equal(HttpStatusCode.OK, (await backend.PostAsync(Game())).StatusCode);
        Assert.Equal(1, await backend.CountAsync("sessions"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_locked_database_is_answered_503_and_the_next_post_is_stored()
    {
        var folder = Directory.CreateTempSubdirectory("hush-backend-locked-").FullName;
        var file = Path.Combine(folder, "sessions.db");
        // The one second timeout keeps the wait for the lock short; the provider's default is 30
        // seconds.
        await using var backend = await TestBackend.StartAsync(Stores.Sqlite, sqliteDatabase: "Data Source=" + file + ";Default Timeout=1");
        Assert.Equal(HttpStatusCode.OK, (await backend.PostAsync(Game())).StatusCode);

        // Without pooling, disposing the holder really closes the connection. That rolls back its
        // open transaction and frees the lock before the last post.
        await using (var holder = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            await holder.OpenAsync();
            await using var lockIt = holder.CreateCommand();
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            await lockIt.ExecuteNonQueryAsync();

            var refused = await backend.PostAsync(Game());

            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.Contains(backend.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("locked", StringComparison.OrdinalIgnoreCase));
        }

        Assert.Equal(HttpStatusCode.OK, (await backend.PostAsync(Game())).StatusCode);
        Assert.Equal(2, await backend.CountAsync("sessions"));
        Directory.Delete(folder, recursive: true);
    }
}
