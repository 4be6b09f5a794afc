using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Hush.Engine;
using Xunit.Abstractions;

namespace Hush.Engine.Tests;

/// <summary>
/// A child process writes keys in a loop and prints each one once its write has returned; it is
/// killed outright at varying moments, over and over on the same file. Every printed key must be
/// in the file afterwards, and the file must open cleanly every time.
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    private const int Rounds = 20;
    private const int MaxWritesPerChild = 100_000;

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _log = new();
    private readonly ITestOutputHelper _output;

    public PreferenceKillTests(ITestOutputHelper output)
    {
        _output = output;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _dir.Dispose();
    }

    [Fact]
    public void EveryWriteThatReturnedSurvivesAKill()
    {
        var path = _dir.File("prefs.db");
        var random = new Random(4242);
        var confirmed = new List<int>();
        var next = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // Every fourth child (the first one, on no file yet, too) dies while it opens the store; the others after a few writes.
            var killAfter = round % 4 == 0 ? 0 : random.Next(1, 40);
            using var child = StartProbe(path, next);
            try
            {
                ReadConfirmedThenKill(child, killAfter, round, confirmed);
            }
            finally
            {
                if (!child.HasExited)
                {
                    child.Kill();
                }
            }

            Assert.Equal(128 + 9, child.ExitCode);
            if (confirmed.Count > 0)
            {
                next = confirmed[^1] + 1;
            }

            AssertStoreHolds(path, confirmed, round);
        }

        _output.WriteLine($"{confirmed.Count} confirmed writes over {Rounds} kills");
        Assert.True(confirmed.Count >= Rounds, $"only {confirmed.Count} writes were confirmed; the kills came too early to test much");
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    private static void ReadConfirmedThenKill(Process child, int killAfter, int round, List<int> confirmed)
    {
        Assert.Equal("opening", child.StandardOutput.ReadLine());
        for (var seen = 0; seen < killAfter; seen++)
        {
            var line = child.StandardOutput.ReadLine();
            if (line is null)
            {
                Assert.Fail($"round {round}: the child stopped by itself: {child.StandardError.ReadToEnd()}");
            }

            confirmed.Add(Parse(line));
        }

        child.Kill();
        child.WaitForExit();
        // Lines already in the pipe were printed before the kill: their writes returned too.
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            confirmed.Add(Parse(line));
        }
    }

    private void AssertStoreHolds(string path, List<int> confirmed, int round)
    {
        using var store = PreferenceFile.Open(path);
        Assert.IsType<SqlitePreferenceStore>(store);
        // Other tests log in parallel: only lines about this file count.
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
        foreach (var n in confirmed)
        {
            var key = "n" + n.ToString(CultureInfo.InvariantCulture);
            Assert.True(store.GetInt(key, -1) == n, $"round {round}: {key} was confirmed but is missing");
            Assert.Equal("value " + n.ToString(CultureInfo.InvariantCulture), store.GetString("s" + n.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private static Process StartProbe(string path, int first)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(MaxWritesPerChild.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }

    private static string ProbePath()
    {
        var path = typeof(PreferenceKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbePath").Value;
        Assert.True(File.Exists(path), $"the store probe was not built at {path}");
        return path!;
    }

    private static int Parse(string line) => int.Parse(line, CultureInfo.InvariantCulture);
}
