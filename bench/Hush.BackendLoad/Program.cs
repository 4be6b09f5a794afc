/*
 * Starts one Client task per simulated client, waits for them to finish both the timed load and
 * the draining of their outboxes, and only then reads the stored keys and compares. The clients
 * share the clock, the concurrent collections of keys, timings and answers, and the ring of recent
 * sessions, while each outbox and random generator belongs to a single client. The process exits
 * with 0 when the check holds, 1 on a mismatch and 2 on a bad command line.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Hush.BackendLoad;
using Microsoft.Data.Sqlite;
using Npgsql;

// Posts game sessions to a running games API from many clients at once, each keeping what was not
// taken and sending it again the way the game's outbox does, then checks the database:
// every session answered 2xx is stored, and the stored count equals the distinct keys sent.
var options = LoadOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// Each client has at most one post in flight, so this limit lets all of them post at once without
// queueing for a connection inside the driver.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    BaseAddress = new Uri(options.Url),
    Timeout = TimeSpan.FromSeconds(10),
};

var sent = new ConcurrentDictionary<string, byte>();
var acked = new ConcurrentDictionary<string, byte>();
// A ring of the latest sessions, with null in slots not yet written. The elements are reference
// tuples so that one Volatile write publishes key and body together; a value tuple could be read
// half changed.
var recent = new Tuple<string, string>?[4096];
long recentNext = 0;
var latencies = new ConcurrentBag<double>();
var statuses = new ConcurrentDictionary<string, int>();
long repeats = 0;
var clock = Stopwatch.StartNew();
var end = TimeSpan.FromSeconds(options.Seconds);

// True means the client is done with the session, not that it was stored: a 400 also returns true,
// because sending the same body again would not help. Other statuses, failed connections and
// timeouts return false, and the caller puts the session back in its outbox.
async Task<bool> Post(string key, string body)
{
    var started = Stopwatch.GetTimestamp();
    try
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await http.PostAsync("/v6/analytics/session", content);
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        statuses.AddOrUpdate(((int)answer.StatusCode).ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
        if (answer.IsSuccessStatusCode)
        {
            latencies.Add(ms);
            acked.TryAdd(key, 0);
            return true;
        }

        return answer.StatusCode == HttpStatusCode.BadRequest;
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
    {
        statuses.AddOrUpdate("no answer", 1, (_, n) => n + 1);
        return false;
    }
}

async Task Client(int id)
{
    // Every client gets its own seed, so clients draw different sessions and a run can be
    // repeated: seed 1 with client 7 gives 1007.
    var random = new Random(options.Seed * 1000 + id);
    var outbox = new Queue<(string Key, string Body)>();
    while (clock.Elapsed < end)
    {
        (string Key, string Body) next;
        // Only about half the turns go to a waiting outbox, so new sessions keep coming while
        // earlier ones are being retried.
        if (outbox.Count > 0 && random.NextDouble() < 0.5)
        {
            next = outbox.Dequeue();
        }
        else if (random.NextDouble() < options.Repeat && Volatile.Read(ref recent[random.Next(recent.Length)]) is { } again)
        {
            // A session sent once already, as when the game's answer was lost.
            next = (again.Item1, again.Item2);
            Interlocked.Increment(ref repeats);
        }
        else
        {
            next = SessionMaker.Make(random, options.Devices);
            // Recorded before the post, so a session that was stored but whose answer got lost is
            // still among the distinct keys.
            sent.TryAdd(next.Key, 0);
            // The shared counter gives each writer its own number and the remainder wraps it: 4095
            // goes to slot 4095, 4096 to slot 0.
            Volatile.Write(ref recent[(int)(Interlocked.Increment(ref recentNext) % recent.Length)], Tuple.Create(next.Key, next.Body));
        }

        if (!await Post(next.Key, next.Body))
        {
            outbox.Enqueue(next);
            await Task.Delay(200);
        }
    }

    // What is still kept is sent until taken, as the game does at its next starts.
    var giveUp = clock.Elapsed + TimeSpan.FromSeconds(options.DrainSeconds);
    // Sessions left at the deadline are given up. Their keys stay in sent, so the stored count can
    // fall short and fail the final check.
    while (outbox.Count > 0 && clock.Elapsed < giveUp)
    {
        var next = outbox.Dequeue();
        if (!await Post(next.Key, next.Body))
        {
            outbox.Enqueue(next);
            await Task.Delay(500);
        }
    }
}

Console.WriteLine($"{options.Clients} clients for {options.Seconds} s against {options.Url}, {options.Repeat:P0} repeated");
var progress = Task.Run(async () =>
{
    while (clock.Elapsed < end)
    {
        await Task.Delay(10_000);
        Console.WriteLine($"  {clock.Elapsed.TotalSeconds:0} s: {latencies.Count} answered 2xx");
    }
});
await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(i => Task.Run(() => Client(i))));
var elapsed = Math.Min(clock.Elapsed.TotalSeconds, options.Seconds);
var sorted = latencies.Order().ToArray();
// Nearest-rank percentile over the sorted timings: with 5 samples, 0.50 gives ceil(2.5) - 1 = 2,
// the middle one. No samples gives 0.
double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

var stored = await StoredKeys(options.Database);
var missing = acked.Keys.Count(k => !stored.Contains(k));
var report = new
{
    url = options.Url,
    clients = options.Clients,
    seconds = options.Seconds,
    posts_2xx = sorted.Length,
    posts_2xx_per_s = Math.Round(sorted.Length / elapsed, 1),
    repeats_sent = repeats,
    p50_ms = Math.Round(Pct(0.50), 1),
    p99_ms = Math.Round(Pct(0.99), 1),
    max_ms = Math.Round(sorted.LastOrDefault(), 1),
    answers = statuses.OrderBy(s => s.Key).ToDictionary(s => s.Key, s => s.Value),
    distinct_sent = sent.Count,
    distinct_acked = acked.Count,
    stored = stored.Count,
    acked_missing = missing,
};
Console.WriteLine(JsonSerializer.Serialize(report));
// The equality counts every key in the table, so it can hold only if the database had no sessions
// from elsewhere before the run.
var ok = missing == 0 && stored.Count == sent.Count;
Console.WriteLine(ok ? "OK: every answered session is stored, stored = distinct keys sent" : "MISMATCH");
return ok ? 0 : 1;

static async Task<HashSet<string>> StoredKeys(string database)
{
    var keys = new HashSet<string>(StringComparer.Ordinal);
    // Text containing Host= is taken as a PostgreSQL connection string, anything else as an SQLite
    // file path. Read-only mode keeps the check from creating or changing the file.
    System.Data.Common.DbConnection db = database.Contains("Host=", StringComparison.OrdinalIgnoreCase)
        ? new NpgsqlConnection(database)
        : new SqliteConnection("Data Source=" + database + ";Mode=ReadOnly;Pooling=False");
    await using (db)
    {
        await db.OpenAsync();
        await using var command = db.CreateCommand();
        command.CommandText = "SELECT key FROM sessions";
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            keys.Add(reader.GetString(0));
        }
    }

    return keys;
}
