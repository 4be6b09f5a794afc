/*
 * Runs one automated session on a prepared world and turns its outcome into an exit code. Run
 * wraps the world and boot action in a GameSession, then picks the script if there is one, else
 * the soak, else the bench. Figures go to output as one JSON line and reasons for failure to
 * errors.
 */
using Hush.Engine;

namespace Hush.Automation;

/// <summary>The command line's way in: a script, a soak or the headless benchmark on a world the launcher has prepared.</summary>
public static class AutomationLauncher
{
    /// <param name="window">In the window host: draws each frame of the session and gives the script its screenshot.</param>
    public static int Run(LaunchOptions options, World world, Action boot, TextWriter output, TextWriter errors, Func<GameSession, Func<string, bool>>? window = null)
    {
        var session = new GameSession(world, boot);
        var screenshot = window?.Invoke(session);
        try
        {
            if (options.ScriptPath is not null)
            {
                // Only a script takes --frames as a ceiling; the bench below reads the same number
                // as frames to measure.
                session.FrameBudget = options.Frames ?? GameSession.DefaultFrameBudget;
                return new ScriptRunner(session, output, errors) { Screenshot = screenshot }.RunFile(options.ScriptPath);
            }

            if (options.SoakLevels is { } levels)
            {
                var report = new SoakBot(session, levels, new SoakSettings { LoseShare = options.SoakLoseShare }).Run();
                output.WriteLine(AutomationJson.Line(report.ToJson()));
                if (report.Stuck is not null)
                {
                    errors.WriteLine("soak: " + report.Stuck);
                }

                return report.Passed ? ExitCodes.Ok : ExitCodes.Failed;
            }

            var settings = new BenchSettings { Frames = options.Frames ?? FrameBenchmark.DefaultFrames, Item = options.BenchItem, Turning = options.BenchTurning };
            var bench = FrameBenchmark.Run(session, settings, out var error);
            // Figures and an error can come together: a phase that allocated memory still prints
            // its JSON, then the run returns Failed.
            if (bench is not null)
            {
                output.WriteLine(AutomationJson.Line(bench));
            }

            if (error.Length > 0)
            {
                errors.WriteLine("bench: " + error);
                return ExitCodes.Failed;
            }

            return ExitCodes.Ok;
        }
        finally
        {
            // In a finally, so the session also quits when a run throws.
            session.Quit();
        }
    }
}
