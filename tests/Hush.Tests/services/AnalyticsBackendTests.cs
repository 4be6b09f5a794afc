/*
 * Follows a session from the moment the game is paused or quit, through a real HTTP post to a
 * loopback server, to its removal from or stay in the outbox file. A test sets the deployment
 * values first and then builds the services, because the address and the kept sessions are used at
 * start. Pausing ends the session and posts it; stepping frames lets the answer be handled.
 * Success or a refusal clears the session, while an unreachable, failing, silent or busy backend
 * leaves it in the file, and Relaunch plus a second build shows what the next run does with it.
 */
using System.Globalization;
using System.Text.Json;
using Hush.Engine;
using Hush.Services.Analytics;
using Hush.Services.Hub;
using Hush.Services.Requests;

namespace Hush.Tests.Services;

/// <summary>Sessions posted over real HTTP to a backend on this machine, with the outbox in a temporary data folder.</summary>
[Collection("World")]
public sealed class AnalyticsBackendTests : AnalyticsTest
{
    private readonly string _folder = TempFolder();

    private string OutboxFile => Path.Combine(_folder, SessionOutbox.FileName);

    [Fact]
    public void A_session_reaches_the_backend_field_by_field()
    {
        using var backend = new LoopbackBackend();
        Deploy(backend.BaseUrl);
        // The command line's address wins over the configured one.
        BuildServices(new VLConfig { backendBaseUrl = "https://games.invalid/api" });
        Hub.OnGameStarted(1);
        Host.StepFrames(30);
        Hub.OnGameFinished(true);
        Hub.OnGameStarted(2);
        Host.StepFrames(30);
        Hub.OnGameFinished(false);
        // Going to the background ends the session and sends it, so both levels must be finished
        // before this line.
        World.SetPaused(true);

        // Waits for the arrival and for the answer to be handled. With the arrival alone, the
        // outbox checks below could run before the session is cleared.
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the session post");
        var request = backend.Requests[0];
        Assert.Equal("POST", request.Method);
        Assert.EndsWith("/v6/analytics/session", request.Path);
        Assert.Equal("/api/v6/analytics/session", request.Path);
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal(Sent[0], request.Body);

        var session = SessionOf(request.Body);
        // Finished levels leave nb_start and count as won or lost, hence 0, 1 and 1 for two
        // finished levels. A level still open is what keeps nb_start at 1.
        Assert.Equal(0, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_lose").GetInt32());
        Assert.Equal(["WIN", "LOSE"], session.GetProperty("games").EnumerateArray().Select(g => g.GetProperty("status").GetString()));
        Assert.Matches(UuidV4(), session.GetProperty("key").GetString()!);
        Assert.Equal(0, Hub.analyticsManager.Outbox.Count);
        // An empty outbox has no file at all, not an empty one.
        Assert.False(File.Exists(OutboxFile));
    }

    [Fact]
    public void A_session_posted_while_the_backend_is_down_arrives_from_the_outbox_exactly_once()
    {
        // Nothing listens on this port yet, so the first post fails. The number is kept so that
        // the backend started later answers at the same address.
        var port = LoopbackBackend.FreePort();
        var url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/api";
        Deploy(url);
        BuildServices();
        Hub.OnGameStarted(1);
        Hub.OnGameFinished(true);
        World.SetPaused(true);
        StepUntil(() => Hub.requestManager.PendingCount == 0, "the failed post");
        var firstKey = SessionOf(Sent[0]).GetProperty("key").GetString()!;
        Assert.True(LogSink.Contains("[Analytics Manager] Could not send the session " + firstKey, LogLevel.Warning));
        // The outbox holds one session per line, as the exact text that was posted.
        Assert.Equal([Sent[0]], File.ReadAllLines(OutboxFile));

        Relaunch();
        using var backend = new LoopbackBackend(port);
        Deploy(url);
        BuildServices();
        // Straight back to the background while the kept session may still be on its way.
        World.SetPaused(true);
        // Two posts are due: the session kept by the earlier run and the one the pause has just
        // ended.
        StepUntil(() => backend.Requests.Count == 2 && Hub.requestManager.PendingCount == 0, "both sessions");
        // Extra frames and a short real wait give a duplicate post time to reach the server before
        // the requests are counted.
        Host.StepFrames(10);
        Thread.Sleep(100);
        Host.StepFrames(10);

        var keys = backend.Requests.Select(r => SessionOf(r.Body).GetProperty("key").GetString()).ToArray();
        Assert.Equal(2, keys.Length);
        Assert.Contains(firstKey, keys);
        Assert.Contains(SessionOf(Sent[^1]).GetProperty("key").GetString(), keys);
        Assert.Equal(1, SessionOf(backend.Requests.Single(r => r.Body.Contains(firstKey, StringComparison.Ordinal)).Body).GetProperty("nb_win").GetInt32());
        Assert.Equal(0, Hub.analyticsManager.Outbox.Count);
        Assert.False(File.Exists(OutboxFile));
    }

    [Theory]
    [InlineData(BackendReply.Garbage)]
    [InlineData(BackendReply.ServerError)]
    [InlineData(BackendReply.Silent)]
    public void A_backend_that_fails_keeps_the_session_without_holding_a_frame(BackendReply reply)
    {
        using var backend = new LoopbackBackend(mode: reply);
        Deploy(backend.BaseUrl);
        // The silent backend's post ends only by this timeout, so it is cut to one second to keep
        // the test short.
        RequestManager.TimeoutSeconds = 1f;
        BuildServices();
        Hub.OnGameStarted(5);
        World.SetPaused(true);

        StepUntil(() => backend.Requests.Count == 1, "the post to arrive");
        if (reply == BackendReply.Silent)
        {
            // The backend holds the answer, yet frames go on.
            var frame = World.Time.FrameCount;
            Host.StepFrames(3);
            Assert.Equal(frame + 3, World.Time.FrameCount);
            Assert.Equal(1, Hub.requestManager.PendingCount);
        }

        StepUntil(() => Hub.requestManager.PendingCount == 0, "the post to fail");
        var key = SessionOf(Sent[0]).GetProperty("key").GetString()!;
        Assert.True(LogSink.Contains("[Analytics Manager] Could not send the session " + key, LogLevel.Warning));
        // An unreadable answer, a server error and no answer at all are treated alike: the session
        // may not have been taken, so it stays.
        Assert.Equal([Sent[0]], File.ReadAllLines(OutboxFile));

        backend.Mode = BackendReply.Ok;
        Relaunch();
        Deploy(backend.BaseUrl);
        BuildServices();
        StepUntil(() => backend.Requests.Count == 2 && Hub.requestManager.PendingCount == 0, "the kept session");
        // The new run sends the kept text unchanged, with the same session key, and deletes the
        // file once the backend accepts it.
        Assert.Equal(Sent[0], backend.Requests[1].Body);
        Assert.False(File.Exists(OutboxFile));
    }

    [Theory]
    [InlineData(BackendReply.TooManyRequests, "429 Too Many Requests")]
    [InlineData(BackendReply.RequestTimeout, "408 Request Timeout")]
    public void A_busy_backend_keeps_the_session_and_a_later_success_sends_it_once(BackendReply reply, string answer)
    {
        using var backend = new LoopbackBackend(mode: reply);
        Deploy(backend.BaseUrl);
        // Shortens the base wait between retries, from which the later, longer wait is measured.
        AnalyticsManager.RetrySeconds = 0.5f;
        BuildServices();
        Hub.OnGameStarted(4);
        Hub.OnGameFinished(true);
        World.SetPaused(true);
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the busy answer");

        var key = SessionOf(Sent[0]).GetProperty("key").GetString()!;
        Assert.True(LogSink.Contains("[Analytics Manager] Could not send the session " + key + " (" + answer + "); it is kept and sent again later", LogLevel.Warning));
        Assert.Equal([Sent[0]], File.ReadAllLines(OutboxFile));

        // Back in the foreground, the kept session goes again after a wait, and again after a longer one.
        World.SetPaused(false);
        StepUntil(() => backend.Requests.Count == 2 && Hub.requestManager.PendingCount == 0, "the first retry");
        var first = World.Time.UnscaledTime;
        StepUntil(() => backend.Requests.Count == 3 && Hub.requestManager.PendingCount == 0, "the second retry");
        // With a base of 0.5 seconds, at least 1 second must lie between the first and second
        // retry.
        Assert.True(World.Time.UnscaledTime - first >= 2 * AnalyticsManager.RetrySeconds, "the second wait is longer");

        backend.Mode = BackendReply.Ok;
        StepUntil(() => backend.Requests.Count == 4 && Hub.requestManager.PendingCount == 0, "the retry the backend takes");
        // Three busy answers and one success, all for the same text: a retry does not build a new
        // session.
        Assert.All(backend.Requests, r => Assert.Equal(Sent[0], r.Body));
        Assert.False(File.Exists(OutboxFile));
        Assert.Equal(0, Hub.analyticsManager.Outbox.Count);

        // Taken once: nothing more goes out.
        Host.StepFrames(5 * 60);
        Assert.Equal(4, backend.Requests.Count);
    }

    [Fact]
    public void The_log_line_of_an_answer_that_is_no_http_holds_no_control_character()
    {
        using var backend = new LoopbackBackend(mode: BackendReply.Binary);
        Deploy(backend.BaseUrl);
        // This log category adds the request's own error line to the analytics warning, which is
        // why two lines are expected below.
        BuildServices(new VLConfig { activeLogs = VLLogCategories.BKRequests });
        World.SetPaused(true);
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the binary answer");

        var lines = LogSink.Lines.Where(l => l.Message.Contains("Could not send the session", StringComparison.Ordinal) || l.Message.Contains("[ERROR]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        // The answer's raw bytes end up quoted in a log message, so both lines are checked
        // character by character.
        Assert.All(lines, l => Assert.DoesNotContain(l.Message, c => char.IsControl(c) || c is >= '\u0080' and <= '\u009f'));
        Assert.Contains(lines, l => l.Message.Contains("binary", StringComparison.Ordinal));
    }

    [Fact]
    public void A_session_too_long_for_the_outbox_loses_its_oldest_levels_with_a_warning_and_is_kept()
    {
        using var backend = new LoopbackBackend(mode: BackendReply.ServerError);
        Deploy(backend.BaseUrl);
        BuildServices();
        var analytics = Hub.analyticsManager;
        // Enough levels to push the session's text over the outbox's size limit.
        const int levels = 20_000;
        for (var level = 1; level <= levels; level++)
        {
            analytics.OnGameStarted(level);
            // Every third level is lost, so both the win and the loss counter are in play when
            // their sum is checked.
            analytics.OnGameFinished(level % 3 != 0, "{}");
        }

        World.SetPaused(true);
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the long session");

        var kept = Assert.Single(File.ReadAllLines(OutboxFile));
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(kept) < analytics.Outbox.MaxBytes);
        var session = SessionOf(kept);
        var games = session.GetProperty("games").EnumerateArray().Select(g => g.GetProperty("level").GetInt32()).ToList();
        Assert.InRange(games.Count, 1000, levels - 1);
        // The levels left must be an unbroken run that ends with the newest. If 15,000 were kept,
        // they would be 5,001 to 20,000.
        Assert.Equal(Enumerable.Range(levels - games.Count + 1, games.Count), games);
        // Only the list of levels is shortened; the win and loss counters still cover all 20,000.
        Assert.Equal(levels, session.GetProperty("nb_win").GetInt32() + session.GetProperty("nb_lose").GetInt32());
        var key = session.GetProperty("key").GetString()!;
        Assert.True(LogSink.Contains("[Analytics Manager] The session " + key + " is too long to keep whole", LogLevel.Warning));
    }

    [Fact]
    public void A_session_the_backend_refuses_is_dropped_with_an_error()
    {
        using var backend = new LoopbackBackend(mode: BackendReply.ClientError);
        Deploy(backend.BaseUrl);
        BuildServices();
        World.SetPaused(true);
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the refused post");

        var key = SessionOf(Sent[0]).GetProperty("key").GetString()!;
        // A 400 says that the session itself is not acceptable, so sending it again would not
        // help. The busy answers 429 and 408 are kept instead.
        Assert.True(LogSink.Contains("[Analytics Manager] The backend refused the session " + key + " (400 Bad Request); it is dropped", LogLevel.Error));
        Assert.Equal(0, Hub.analyticsManager.Outbox.Count);
        Assert.False(File.Exists(OutboxFile));

        backend.Mode = BackendReply.Ok;
        Relaunch();
        Deploy(backend.BaseUrl);
        BuildServices();
        Host.StepFrames(5);
        Assert.Equal(0, Hub.requestManager.PendingCount);
        // Still the one refused post: the next run, with a working backend, finds nothing to send.
        Assert.Single(backend.Requests);
    }

    [Fact]
    public void A_quit_delivers_the_ending_session_and_the_kept_ones_in_the_same_run()
    {
        using var backend = new LoopbackBackend(mode: BackendReply.ServerError);
        Deploy(backend.BaseUrl);
        // Has to be written before the services are built, since the outbox is read and sent at
        // start.
        File.WriteAllLines(OutboxFile, [KeptBody("11111111-1111-4111-8111-111111111111")]);
        BuildServices();
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the kept session to fail at start");

        backend.Mode = BackendReply.Ok;
        Hub.OnGameStarted(2);
        Host.StepFrames(6);
        // The quit ends the running session and posts it together with the kept one, waiting for
        // both answers.
        Relaunch();

        // No frame ran after the quit: the answers were read within the quit itself.
        var keys = backend.Requests.Skip(1).Select(r => SessionOf(r.Body).GetProperty("key").GetString()).ToArray();
        // The first request is skipped because it is the kept session's failed attempt at start.
        Assert.Equal(2, keys.Length);
        Assert.Contains("11111111-1111-4111-8111-111111111111", keys);
        var ending = Assert.Single(Sent);
        // Level 2 was started and not finished, so the session that ended with the quit reports
        // one open level. Sent records that session but not the resent one.
        Assert.Equal(1, SessionOf(backend.Requests.Single(r => r.Body == ending).Body).GetProperty("nb_start").GetInt32());
        Assert.False(File.Exists(OutboxFile));
    }

    [Fact]
    public void A_quit_while_the_backend_hangs_keeps_the_session_and_the_next_start_sends_it_once()
    {
        using var hanging = new LoopbackBackend(mode: BackendReply.Silent);
        Deploy(hanging.BaseUrl);
        BuildServices();
        Hub.OnGameStarted(2);
        Host.StepFrames(6);

        // Returns after the quit's short wait, though the backend never answers.
        Relaunch();
        var kept = Assert.Single(File.ReadAllLines(OutboxFile));
        // The ending session is in the file although its post never got an answer, so a hanging
        // backend does not lose it.
        Assert.Equal(Sent[0], kept);

        using var backend = new LoopbackBackend();
        Deploy(backend.BaseUrl);
        BuildServices();
        StepUntil(() => backend.Requests.Count == 1 && Hub.requestManager.PendingCount == 0, "the kept session");
        Host.StepFrames(60);
        // Another 60 frames have passed since the delivery, so a second copy would have shown up
        // here.
        Assert.Equal(kept, Assert.Single(backend.Requests).Body);
        Assert.False(File.Exists(OutboxFile));
    }

    [Fact]
    public void The_shipped_configuration_posts_nothing_keeps_nothing_and_says_so_once()
    {
        // Only the data folder is set. The address is left out so that the shipped configuration
        // decides, and it has none.
        VLDeployment.DataFolder = _folder;
        BuildServices(VLConfig.Create());
        World.SetPaused(true);
        World.SetPaused(false);
        Host.StepFrames(5);
        World.SetPaused(true);

        // Two pauses end two sessions. Both are built, yet neither is posted or kept, and the
        // notice about the missing address is logged once and not per session.
        Assert.Equal(2, Sent.Count);
        Assert.False(RequestManager.HasBackend);
        Assert.Equal(0, Hub.requestManager.PendingCount);
        Assert.Equal(0, Hub.analyticsManager.Outbox.Count);
        Assert.False(File.Exists(OutboxFile));
        Assert.Single(LogSink.Lines, l => l.Message.StartsWith(RequestManager.LOG_PREFIX, StringComparison.Ordinal));
        Assert.True(LogSink.Contains(RequestManager.LOG_PREFIX + " No games API address is set", LogLevel.Info));
    }

    [Fact]
    public void Frames_allocate_nothing_while_sampling_and_while_a_post_is_pending()
    {
        using var backend = new LoopbackBackend(mode: BackendReply.Silent);
        Deploy(backend.BaseUrl);
        // Long enough for the unanswered post to stay pending through all the measured frames.
        RequestManager.TimeoutSeconds = 30f;
        BuildServices();
        var ad = false;
        // The delegate and its captured variable are created before the measurement, so they do
        // not count.
        Hub.analyticsManager.FullScreenAdVisible = () => ad;
        Hub.requestManager.SendPost(Hub.requestManager.GetUrlEmpty("ping"), "{}", _ => { });
        StepUntil(() => backend.Requests.Count == 1, "the post to arrive");
        // Lets first-time allocations happen before the baseline is taken.
        Host.StepFrames(120);

        const int measured = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            // The ad is visible for 30 of every 100 frames, so both states and the changes between
            // them are measured.
            ad = i % 100 < 30;
            Host.StepFrame();
        }

        // The counter covers this thread only, which is the one that steps the frames; work done
        // by HTTP on other threads is not included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the post was still open, so the frames were measured under the intended
        // condition.
        Assert.Equal(1, Hub.requestManager.PendingCount);
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            // A folder that cannot be removed must not fail the test, so an IOException is
            // swallowed; other exceptions still surface.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A session body as an earlier run would have kept it.</summary>
    private static string KeptBody(string key) =>
        "{\"device_key\":\"d\",\"session\":{\"key\":\"" + key + "\",\"nb_start\":0,\"nb_win\":1,\"nb_lose\":0,\"games\":[]}}";

    /// <summary>
    /// Sets static values, so it must run before BuildServices; the tests call it again after
    /// Relaunch before they build the next run.
    /// </summary>
    private void Deploy(string url)
    {
        VLDeployment.DataFolder = _folder;
        VLDeployment.BackendBaseUrl = url;
    }
}
