/*
 * Carries out parsed script commands one after another on a single GameSession. RunFile reads the
 * text, RunText has ScriptParser check all of it, and Run passes each command to Execute, stopping
 * at the first exception and turning it into a message and an exit code. The session, the held
 * pointers and the log baseline carry over from one command to the next. Run expects a list in the
 * order the parser enforces, with a boot before the commands that need the game and a press before
 * its release. Screenshot has to be set before a run that should save images.
 */
using System.Globalization;
using System.Numerics;
using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Automation;

/// <summary>
/// Plays a parsed script on a game session. Snapshots and inspections go to the output, one JSON
/// line each; failures go to the error writer as "line N: why" and end the run with exit code 1
/// (the game did not do what the script said) or 2 (the script is wrong). docs/automation.md
/// describes each command.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>A wait fails when the game clock has not moved for this many frames (10 s).</summary>
    public const int StallFrames = 600;

    private readonly GameSession _session;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly PointerDriver _pointers;
    /// <summary>
    /// Created with the runner and handed to each snapshot; Run reads its exception count at the
    /// end.
    /// </summary>
    private readonly LogBaseline _baseline = new();
    /// <summary>
    /// Pointer id and position of each press, by element name, kept until the matching release.
    /// </summary>
    private readonly Dictionary<string, (int Id, Vector2 At)> _held = new(StringComparer.Ordinal);

    /// <summary>Draws the current frame into a PNG at the path; set by the window host, absent headless.</summary>
    public Func<string, bool>? Screenshot { get; set; }

    public ScriptRunner(GameSession session, TextWriter output, TextWriter errors)
    {
        _session = session;
        _output = output;
        _errors = errors;
        _pointers = new PointerDriver(session);
    }

    private World World => _session.World;

    /// <summary>Reads, parses and plays the script file; a missing or unreadable file is a usage error.</summary>
    public int RunFile(string path)
    {
        string text;
        try
        {
            // A missing file arrives as an IOException and a malformed path as an
            // ArgumentException or NotSupportedException. Other exceptions pass to the caller.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _errors.WriteLine($"script {path}: cannot be read: {e.Message}");
            return ExitCodes.Usage;
        }

        return RunText(text);
    }

    /// <summary>
    /// Parsing finishes before the first command runs, so a mistake on the last line leaves the
    /// game untouched.
    /// </summary>
    public int RunText(string text)
    {
        IReadOnlyList<ScriptCommand> commands;
        try
        {
            commands = ScriptParser.Parse(text);
        }
        catch (ScriptFailure failure)
        {
            _errors.WriteLine(failure.Message);
            return failure.ExitCode;
        }

        return Run(commands);
    }

    /// <summary>
    /// Returns at the first failure, so later commands do not run. An empty list returns Ok.
    /// </summary>
    public int Run(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var command in commands)
        {
            try
            {
                Execute(command);
            }
            catch (ScriptFailure failure)
            {
                _errors.WriteLine(failure.Message);
                return failure.ExitCode;
            }
            catch (FrameBudgetExceeded budget)
            {
                // This exception carries no script line, so the number comes from the command that
                // was running.
                _errors.WriteLine($"line {command.Line}: {budget.Message}; nothing the script waits for can come now");
                return ExitCodes.Failed;
            }
            catch (Exception e)
            {
                // Frames catch what components throw; this is what escaped a direct call into the game.
                Log.Exception(e, $"script line {command.Line}");
                _errors.WriteLine($"line {command.Line}: the game threw {e.GetType().Name}: {e.Message}");
                return ExitCodes.Failed;
            }
        }

        // Logged exceptions only add a note: the exit code stays Ok if every command succeeded.
        if (_baseline.Exceptions > 0)
        {
            _errors.WriteLine($"note: {_baseline.Exceptions} exception(s) were logged during the script (see errors in the snapshot)");
        }

        return ExitCodes.Ok;
    }

    /// <summary>
    /// The switch has no default, so a verb added to ScriptVerb does nothing until it gets a case
    /// here.
    /// </summary>
    private void Execute(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Pref:
                WritePref(c);
                break;
            case ScriptVerb.PrefDelete:
                ADataManager.DeleteKey(c.Target);
                break;
            case ScriptVerb.Boot:
                _session.Boot();
                // One frame is played at once, so the next command meets a game that has already
                // stepped.
                _session.StepFrame();
                break;
            case ScriptVerb.Wait:
                Wait(c);
                break;
            case ScriptVerb.Frames:
                NotPaused(c);
                _session.StepFrames(c.Count);
                break;
            case ScriptVerb.Click:
                var at = Locate(c);
                // Down is evaluated first and yields the pointer id that Up then lifts at the same
                // point.
                _pointers.Up(_pointers.Down(at), at);
                break;
            case ScriptVerb.Press:
                var pressAt = Locate(c);
                _held[c.Target] = (_pointers.Down(pressAt), pressAt);
                break;
            case ScriptVerb.Release:
                // The lookup relies on the parser, which lets a release through only after a press
                // of the same name. The pointer is lifted where it went down; the element is not
                // located again, so it may have moved or gone since.
                var (id, heldAt) = _held[c.Target];
                _held.Remove(c.Target);
                _pointers.Up(id, heldAt);
                break;
            case ScriptVerb.Drag:
                _pointers.Drag(c.Vector, c.Seconds);
                break;
            case ScriptVerb.Tap:
                _pointers.Tap(c.HasPoint ? c.Vector : _pointers.ScreenCentre);
                break;
            case ScriptVerb.Key:
                _pointers.Key(c.Key, c.Down);
                break;
            case ScriptVerb.Background:
                // Until foreground, wait, frames and autoplay fail through NotPaused; other
                // commands do not make that check.
                World.SetPaused(true);
                break;
            case ScriptVerb.Foreground:
                World.SetPaused(false);
                break;
            case ScriptVerb.Quit:
                _session.Quit();
                break;
            case ScriptVerb.Dump:
                _output.WriteLine(AutomationJson.Line(StateSnapshot.Build(_session, _baseline)));
                break;
            case ScriptVerb.Inspect:
                var go = ScenePaths.Resolve(World, c.Target, out var error) ?? throw ScriptFailure.Failed(c.Line, $"inspect {c.Target}: {error}");
                _output.WriteLine(AutomationJson.Line(ObjectInspector.Describe(go)));
                break;
            case ScriptVerb.Expect:
                Expect(c);
                break;
            case ScriptVerb.Autoplay:
                Autoplay(c);
                break;
            case ScriptVerb.Screenshot:
                // Without a drawing host this is only reported and the script goes on; a host that
                // returns false fails the run.
                if (Screenshot is null)
                {
                    _errors.WriteLine($"line {c.Line}: screenshot {c.Target}: only the window host draws; this run is headless, so nothing was saved");
                }
                else if (!Screenshot(c.Target))
                {
                    throw ScriptFailure.Failed(c.Line, $"screenshot {c.Target}: could not be written");
                }

                break;
        }
    }

    /// <summary>
    /// The parser has checked these values with the same styles and culture, so parsing them here
    /// is not expected to throw. The text of a bool is true for "true" and "1", and false
    /// otherwise.
    /// </summary>
    private static void WritePref(ScriptCommand c)
    {
        var v = c.PrefValue;
        switch (c.PrefKind)
        {
            case PrefKind.Int:
                ADataManager.SetInt(c.Target, int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
                break;
            case PrefKind.Float:
                ADataManager.SetFloat(c.Target, float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            case PrefKind.Bool:
                ADataManager.SetBool(c.Target, v is "true" or "1");
                break;
            default:
                ADataManager.SetString(c.Target, v);
                break;
        }
    }

    /// <summary>Steps until the game clock has moved on by the seconds asked; a clock that stands still fails instead of hanging.</summary>
    private void Wait(ScriptCommand c)
    {
        NotPaused(c);
        var time = World.Time;
        // The small allowance absorbs rounding in the summed frame times. Waiting 1 s from 2.0
        // ends at 2.999999, so a clock at 2.9999999 does not cost an extra frame. A wait of 0
        // steps no frame.
        var end = time.TimeAsDouble + c.Seconds - 1e-6;
        var last = time.TimeAsDouble;
        var still = 0;
        // A quit requested during the wait ends it early without a failure.
        while (time.TimeAsDouble < end && !World.QuitRequested)
        {
            _session.StepFrame();
            if (time.TimeAsDouble > last)
            {
                last = time.TimeAsDouble;
                // Only consecutive frames without movement count, so any advance of the clock
                // starts the count again.
                still = 0;
            }
            else if (++still >= StallFrames)
            {
                // Looks for the likely cause: an ad on screen is named with the way to close it,
                // otherwise the time scale is shown.
                var ad = GameProbe.VisibleAd();
                var why = ad is "interstitial" or "rewarded"
                    ? $"{(ad == "interstitial" ? "an" : "a")} {ad} ad is on screen (close it with click bCloseAd)"
                    : $"the time scale is {time.TimeScale.ToString(CultureInfo.InvariantCulture)}";
                throw ScriptFailure.Failed(c.Line, $"wait {c.Seconds.ToString(CultureInfo.InvariantCulture)}: the game clock has not moved for {StallFrames} frames: {why}");
            }
        }
    }

    /// <summary>The soak bot plays on through the controls until a level it saw in play is won or lost.</summary>
    private void Autoplay(ScriptCommand c)
    {
        NotPaused(c);
        // Rounds up so that a part of a frame counts as a whole one: with frames of 0.25 s, 0.9 s
        // gives 3.6 and so 4 frames.
        var frames = (int)Math.Ceiling(c.Seconds / _session.Host.FrameSeconds);
        var state = new SoakBot(_session, levels: 1).PlayLevel(frames);
        if (state is not (Hush.Core.Game.States.Win or Hush.Core.Game.States.Lose))
        {
            throw ScriptFailure.Failed(c.Line, $"autoplay {c.Seconds.ToString(CultureInfo.InvariantCulture)}: no level was won or lost in that time (the game is in {state})");
        }
    }

    /// <summary>
    /// Guards the commands that need the clock to move, so a paused game is reported at once
    /// instead of as a stall.
    /// </summary>
    private void NotPaused(ScriptCommand c)
    {
        if (World.IsPaused)
        {
            throw ScriptFailure.Failed(c.Line, "the game is in the background: its clock stands still until foreground");
        }
    }

    /// <summary>
    /// Looks the element up when the command runs, so the result reflects what earlier commands
    /// did. No position means a failure with the reason given by UiElements.
    /// </summary>
    private Vector2 Locate(ScriptCommand c)
    {
        var verb = c.Verb == ScriptVerb.Click ? "click" : "press";
        return UiElements.Locate(World, c.Target, out _, out var why) ?? throw ScriptFailure.Failed(c.Line, $"{verb} {c.Target}: {why}");
    }

    /// <summary>
    /// Builds a new snapshot for each expect line, so it never compares against an earlier dump.
    /// </summary>
    private void Expect(ScriptCommand c)
    {
        var snapshot = StateSnapshot.Build(_session, _baseline);
        var shown = $"expect {c.Target} {OpText(c.Op)} {SnapshotQuery.Show(c.Expected)}";
        // A path that does not resolve fails whatever the operator, so != does not pass on a
        // missing name, nor does == null.
        if (!SnapshotQuery.TryResolve(snapshot, c.Target, out var actual, out var missing))
        {
            throw ScriptFailure.Failed(c.Line, $"{shown}: {missing}");
        }

        if (!SnapshotQuery.Compare(actual, c.Op, c.Expected, out var error))
        {
            // An error text means the values could not be compared, such as text with <. An empty
            // one means the comparison was simply false, so the actual value is shown.
            throw ScriptFailure.Failed(c.Line, error.Length > 0 ? $"{shown}: {error}" : $"{shown}: the actual value is {SnapshotQuery.Show(actual)}");
        }
    }

    /// <summary>
    /// Reverses ScriptParser.Operator for messages; the last arm stands for GreaterOrEqual, so a
    /// new operator needs its own arm.
    /// </summary>
    private static string OpText(CompareOp op) => op switch
    {
        CompareOp.Equal => "==",
        CompareOp.NotEqual => "!=",
        CompareOp.Less => "<",
        CompareOp.LessOrEqual => "<=",
        CompareOp.Greater => ">",
        _ => ">=",
    };
}
