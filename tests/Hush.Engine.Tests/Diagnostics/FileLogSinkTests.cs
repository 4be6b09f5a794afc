/*
 * Checks the log file a FileLogSink writes: line format, rotation to a single ".1" file, default
 * location and its connection to Log. Each test works in its own temporary directory, removed by
 * Dispose, and a manual clock makes the timestamps exact. The files are read after the sink is
 * disposed.
 */
using Hush.Engine;

namespace Hush.Engine.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly ManualClock _clock = new(new DateTime(2025, 1, 31, 18, 4, 5, 123, DateTimeKind.Utc));

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void WritesUtcTimestampedLinesWithTheirLevel()
    {
        // Nothing here creates the two nested folders; the sink has to do it.
        var path = Path.Combine(_dir.Path, "state", "hush", "hush.log");
        using (var sink = new FileLogSink(path, _clock))
        {
            sink.Write(LogLevel.Info, "started");
            // Moves only the later lines to .124, which shows that the time is read at each write.
            _clock.Advance(TimeSpan.FromMilliseconds(1));
            sink.Write(LogLevel.Warning, "low charge");
            sink.Write(LogLevel.Error, "broken");
            sink.Write(LogLevel.Debug, "détail");
        }

        Assert.Equal(
            [
                "2025-01-31T18:04:05.123Z INFO started",
                "2025-01-31T18:04:05.124Z WARN low charge",
                "2025-01-31T18:04:05.124Z ERROR broken",
                "2025-01-31T18:04:05.124Z DEBUG détail",
            ],
            File.ReadAllLines(path));
    }

    [Fact]
    public void RotatesToDotOneBeforeALineWouldTakeTheFileOverTheLimit()
    {
        var path = _dir.File("hush.log");
        const int max = 1000;
        var message = new string('m', 69); // 100 bytes a line: 30 of prefix, 69, the newline
        using (var sink = new FileLogSink(path, _clock, max))
        {
            for (var i = 0; i < 10; i++)
            {
                // Swapping the last character for a digit keeps each line at 100 bytes and makes
                // it recognisable; ten of them fill the 1000 exactly.
                sink.Write(LogLevel.Info, message[..^1] + (char)('0' + i));
            }

            Assert.False(File.Exists(path + ".1"), "exactly at the limit is not over it");
            sink.Write(LogLevel.Info, "first of the new file");
        }

        Assert.Equal(max, new FileInfo(path + ".1").Length);
        // The tenth line, ending in 9, still went into the old file; the eleventh caused the
        // rotation.
        Assert.EndsWith("9", File.ReadAllLines(path + ".1")[^1], StringComparison.Ordinal);
        Assert.Equal(["2025-01-31T18:04:05.123Z INFO first of the new file"], File.ReadAllLines(path));

        // Reopened over a full file: the next line rotates again, replacing the older .1.
        using (var sink = new FileLogSink(path, _clock, 60))
        {
            // The file already holds 30 + 21 + 1 = 52 bytes and this line adds 45, which passes
            // 60. The sink must therefore count what was there before it opened.
            sink.Write(LogLevel.Error, "after restart");
        }

        Assert.Equal(["2025-01-31T18:04:05.123Z INFO first of the new file"], File.ReadAllLines(path + ".1"));
        Assert.Equal(["2025-01-31T18:04:05.123Z ERROR after restart"], File.ReadAllLines(path));
    }

    [Fact]
    public void TheDefaultPathIsInTheStateHome()
    {
        // The lookup is passed in, so the real environment plays no part. XDG_STATE_HOME is used
        // directly; with only HOME set, .local/state is added below it.
        Assert.Equal("/xdg/state/hush/hush.log", FileLogSink.DefaultPath(n => n == "XDG_STATE_HOME" ? "/xdg/state" : null));
        Assert.Equal("/home/ann/.local/state/hush/hush.log", FileLogSink.DefaultPath(n => n == "HOME" ? "/home/ann" : null));
    }

    [Fact]
    public void ALineThroughTheLoggerReachesTheFile()
    {
        var path = _dir.File("hush.log");
        using (var sink = new FileLogSink(path, _clock))
        {
            Log.AddSink(sink);
            try
            {
                Log.Warning("file sink test line");
            }
            finally
            {
                // Log is shared by the whole process, so the sink is taken out before the using
                // block disposes it, even if the call throws.
                Log.RemoveSink(sink);
            }
        }

        // Looks for the line among others, since anything else logged meanwhile would land in the
        // same file.
        Assert.Contains("2025-01-31T18:04:05.123Z WARN file sink test line", File.ReadAllLines(path));
    }
}
