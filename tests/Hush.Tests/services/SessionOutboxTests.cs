/*
 * Checks the store of unsent sessions through its public calls and through the file it leaves on
 * disk, one session body per line. A test opens the outbox on a temporary folder of its own, adds
 * bodies built by Body, and often opens the folder again to prove that the state came from disk.
 * The bounds on count and bytes, damaged lines and the mode without a folder are covered too.
 * Dispose removes the folder afterwards.
 */
using System.Text;
using Hush.Engine;
using Hush.Services.Analytics;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class SessionOutboxTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for every test, so the Guid gives each test a folder that no
    /// other run can have filled.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hush-outbox-" + Guid.NewGuid().ToString("N"));

    private string File_ => Path.Combine(_folder, SessionOutbox.FileName);

    [Fact]
    public void Kept_sessions_survive_a_reopen_in_order_and_the_file_goes_when_empty()
    {
        var outbox = SessionOutbox.Open(_folder);
        outbox.Add(Body("a"));
        outbox.Add(Body("b"));

        Assert.Equal([Body("a"), Body("b")], File.ReadAllLines(File_));
        // No temporary file may stay behind once Add has returned.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        var reopened = SessionOutbox.Open(_folder);
        Assert.Equal([Body("a"), Body("b")], reopened.Sessions);
        Assert.Equal(Body("b"), reopened.FirstExcept(new HashSet<string> { Body("a") }));

        Assert.True(reopened.Remove(Body("a")));
        // The second removal finds nothing and reports false instead of throwing.
        Assert.False(reopened.Remove(Body("a")));
        Assert.True(reopened.Remove(Body("b")));
        Assert.False(File.Exists(File_));
        Assert.Null(reopened.FirstExcept(new HashSet<string>()));
    }

    [Fact]
    public void Past_the_count_bound_the_oldest_go_first_with_a_warning()
    {
        var outbox = SessionOutbox.Open(_folder, maxSessions: 3);
        foreach (var key in new[] { "a", "b", "c", "d", "e" })
        {
            outbox.Add(Body(key));
        }

        Assert.Equal([Body("c"), Body("d"), Body("e")], SessionOutbox.Open(_folder, maxSessions: 3).Sessions);
        // Five sessions against a bound of three drop a and then b, one warning for each.
        Assert.Equal(2, LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Analytics Manager] Too many unsent sessions", StringComparison.Ordinal)));
        Assert.True(LogSink.Contains("dropped the oldest, a"));
    }

    [Fact]
    public void Past_the_byte_bound_the_oldest_go_first_and_a_body_too_big_alone_is_not_kept()
    {
        // The extra byte is the line break. Body("a") is 23 bytes, so a line takes 24 and the
        // bound of 49 holds two lines (48) but not three (72).
        var size = Encoding.UTF8.GetByteCount(Body("a")) + 1;
        var outbox = SessionOutbox.Open(_folder, maxBytes: (2 * size) + 1);
        outbox.Add(Body("a"));
        outbox.Add(Body("b"));
        outbox.Add(Body("c"));
        Assert.Equal([Body("b"), Body("c")], outbox.Sessions);

        // A key of 96 characters makes a body of 118 bytes, over the bound by itself. It must be
        // refused before older sessions are dropped to make room, so b and c stay.
        outbox.Add(Body(new string('x', 4 * size)));
        Assert.Equal([Body("b"), Body("c")], outbox.Sessions);
        Assert.True(LogSink.Contains("is larger than the unsent-session store", LogLevel.Warning));
        Assert.True(new FileInfo(File_).Length <= outbox.MaxBytes);
    }

    [Fact]
    public void Damaged_lines_are_skipped_with_a_warning_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(_folder);
        // Two lines are damaged: the cut object and the array, which is valid JSON but no object.
        // The blank line between them is not counted.
        File.WriteAllText(File_, Body("a") + "\n{cut sho\n\n[1,2]\n" + Body("b") + "\n");

        var outbox = SessionOutbox.Open(_folder);

        Assert.Equal([Body("a"), Body("b")], outbox.Sessions);
        Assert.True(LogSink.Contains("Skipped 2 damaged line(s)", LogLevel.Warning));
        // The file has been rewritten without the damaged lines, though the test added and removed
        // nothing.
        Assert.Equal([Body("a"), Body("b")], File.ReadAllLines(File_));
    }

    [Fact]
    public void Without_a_folder_the_sessions_live_in_memory()
    {
        var outbox = SessionOutbox.Open(null);
        outbox.Add(Body("a"));

        Assert.False(outbox.IsPersistent);
        Assert.Equal(1, outbox.Count);
        Assert.False(Directory.Exists(_folder));
    }

    public override void Dispose()
    {
        base.Dispose();
        // The test without a folder never creates it, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static string Body(string key) => "{\"session\":{\"key\":\"" + key + "\"}}";
}
