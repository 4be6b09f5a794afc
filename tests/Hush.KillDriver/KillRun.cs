/*
 * Tests that stored progress survives a sudden process death. Run alternates KillOnce and Check on
 * one folder, so each child carries on from the file the previous one left. KillOnce turns the
 * child's printed lines into the highest confirmed level and the set of special levels; Check then
 * reopens the file in this process and compares it with both. Failed checks are added to the
 * report as text and the rounds go on.
 */
using System.Diagnostics;
using System.Globalization;
using Hush.Core;
using Hush.Engine;
using Hush.Services.Data;

namespace Hush.KillDriver;

/// <summary>
/// Starts the game, kills it at a random moment, checks the file, and again, on one data folder:
/// after every kill the file must open cleanly (no repair, nothing moved aside) and hold every
/// level and sun level a child confirmed before it died.
/// </summary>
public sealed class KillRun
{
    private readonly KillSettings _settings;
    private readonly TextWriter _progress;
    private readonly KillReport _report = new();
    /// <summary>
    /// Kept across rounds, so each Check looks again for the special levels of earlier children. It
    /// is a set because a restarted child prints its current special level again.
    /// </summary>
    private readonly HashSet<int> _specials = new();

    public KillRun(KillSettings settings, TextWriter progress)
    {
        _settings = settings;
        _progress = progress;
    }

    public KillReport Run()
    {
        var folder = _settings.DataDirectory ?? Directory.CreateTempSubdirectory("hush-kills-").FullName;
        Directory.CreateDirectory(folder);
        // The seed fixes the sequence of delays, and with the round number the seed of each child;
        // how far a child gets within its delay still depends on the machine.
        var random = new Random(_settings.Seed);
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < _settings.Kills; round++)
        {
            // The upper bound is exclusive, so 4000 gives 0 to 3999. Max keeps the range valid for
            // a setting of 0 or less, where the delay is then 0.
            var delay = random.Next(0, Math.Max(1, _settings.MaxMilliseconds));
            KillOnce(folder, round, delay);
            Check(folder, round);
            if ((round + 1) % 50 == 0)
            {
                _progress.WriteLine($"kill {round + 1}/{_settings.Kills}: level {_report.ConfirmedLevel} confirmed, {_report.Failures.Count} failures");
            }
        }

        _report.Seconds = clock.Elapsed.TotalSeconds;
        return _report;
    }

    private void KillOnce(string folder, int round, int delay)
    {
        var lines = new List<string>();
        using var child = Start(folder, _settings.Seed + round);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                // The output handlers run on other threads than this method, so the list is locked
                // here and where it is read.
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        // This wait is the random delay itself. It returns true early if the child exits first,
        // which counts as a failure because the child is meant to play until killed.
        var endedAlone = child.WaitForExit(delay);
        if (!endedAlone)
        {
            child.Kill(entireProcessTree: true);
        }

        // Lines already in the pipe were printed before the kill: what they confirm was stored.
        child.WaitForExit();
        _report.Kills++;
        if (endedAlone)
        {
            lock (errors)
            {
                _report.Failures.Add($"kill {round}: the game ended by itself (exit {child.ExitCode}): {errors.ToString().Trim()}");
            }
        }

        // The WaitForExit without a timeout also waits for the redirected streams to end, so the
        // list is complete by now.
        lock (lines)
        {
            var ready = lines.Contains(GamePlayer.Ready);
            _report.KilledBeforeReady += ready ? 0 : 1;
            var levelLines = 0;
            foreach (var line in lines)
            {
                if (line.StartsWith(GamePlayer.LevelLine, StringComparison.Ordinal))
                {
                    // The first line is the level the child started at; each later one is a win it stored.
                    levelLines++;
                    _report.ConfirmedLevel = Math.Max(_report.ConfirmedLevel, Number(line, GamePlayer.LevelLine));
                }
                else if (line.StartsWith(GamePlayer.SpecialLine, StringComparison.Ordinal))
                {
                    _specials.Add(Number(line, GamePlayer.SpecialLine));
                }
            }

            // A child that prints "level 5" and then "level 6" has stored one win; a single line
            // only shows where it started.
            _report.KilledAfterAWin += levelLines >= 2 ? 1 : 0;
        }

        _report.ConfirmedSpecials = _specials.Count;
    }

    private void Check(string folder, int round)
    {
        var file = PreferenceFile.DefaultPath(folder);
        var log = new MemoryLogSink();
        // Added before the file is opened so that warnings logged during opening are caught; the
        // finally block removes it on the early returns too.
        Log.AddSink(log);
        try
        {
            World.Reset(0);
            using var store = PreferenceFile.Open(file);
            // Open can hand back another kind of store, which would make the later reads
            // meaningless, so the round ends here as a failure.
            if (store is not SqlitePreferenceStore)
            {
                _report.Failures.Add($"kill {round}: the file did not open as a store ({store.GetType().Name})");
                return;
            }

            var complaints = log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
            var aside = Directory.GetFiles(folder, PreferenceFile.FileName + ".corrupt-*");
            if (complaints.Count > 0 || aside.Length > 0)
            {
                _report.Failures.Add($"kill {round}: the file did not open clean: {string.Join(" | ", complaints)} {string.Join(", ", aside)}");
                return;
            }

            _report.CleanOpens++;
            // ADataManager takes no store as an argument; it reads through the current world's
            // preferences.
            World.Current.Preferences = store;
            var stored = ADataManager.GetInt(DataManager.LEVEL, DataManager.DEFAULT_LEVEL);
            _report.StoredLevel = stored;
            // Only a lower level is a failure. The kill can fall between the commit and the
            // printed line, so with 7 confirmed a file holding 8 is fine and one holding 6 has
            // lost progress.
            if (stored < _report.ConfirmedLevel)
            {
                _report.Failures.Add($"kill {round}: level {_report.ConfirmedLevel} was confirmed but the file holds {stored}");
            }

            foreach (var level in _specials)
            {
                if (!ADataManager.GetBool(DataManager.SPECIAL_MAP + level.ToString(CultureInfo.InvariantCulture), false))
                {
                    _report.Failures.Add($"kill {round}: the sun level of level {level} was confirmed won but the file does not say so");
                }
            }

            // Swapped out before the using declaration disposes the store, so the world is not
            // left holding a closed one.
            World.Current.Preferences = new MemoryPreferenceStore();
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static Process Start(string folder, int seed)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child is this same assembly, and the arguments must match the three-argument "play"
        // case in Program.Main.
        start.ArgumentList.Add(typeof(KillRun).Assembly.Location);
        start.ArgumentList.Add("play");
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    /// <summary>
    /// Callers have already matched the prefix, so "level 12" leaves "12" to parse.
    /// </summary>
    private static int Number(string line, string prefix) => int.Parse(line.AsSpan(prefix.Length), CultureInfo.InvariantCulture);
}
