/*
 * Keeps delayed calls and running routines in two lists, which advance only when RunDueCalls and
 * StepRoutines are called. Both copy what they will run into a snapshot first, so a callback may
 * schedule calls or start routines during a pass. Entries are tied to their owner's WaitEpoch:
 * once that changes or the owner is destroyed, the next pass drops them without running them.
 */
using System.Collections;

namespace Hush.Engine;

/// <summary>Delayed calls and routines owned by components.</summary>
internal sealed class Scheduler
{
    private readonly World _world;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _callSnapshot = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _routineSnapshot = new();

    public Scheduler(World world) => _world = world;

    public int PendingCalls => _calls.Count;

    public int RunningRoutines => _routines.Count;

    public void Schedule(Component owner, float delay, bool unscaled, Action action)
    {
        var t = _world.Time;
        // A delay of zero or less is due at once, but the stored frame holds it back: made in
        // frame 10, it runs in frame 11 at the earliest.
        _calls.Add(new DelayedCall(
            owner,
            owner.WaitEpoch,
            (unscaled ? t.UnscaledTimeAsDouble : t.TimeAsDouble) + Math.Max(0f, delay),
            unscaled,
            t.FrameCount,
            action));
    }

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        r.StepFirst(_world.Time);
        // The body has already run to its first yield, so a routine that ended there is never
        // listed.
        if (r.IsRunning)
        {
            _routines.Add(r);
        }

        return r;
    }

    public void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                // Only marks the routine; StepRoutines removes it later, so the list does not
                // change under this loop, and RunningRoutines counts it until then.
                r.Stop();
            }
        }
    }

    /// <summary>Runs the delayed calls that are due; a call is never run in the frame it was made.</summary>
    public void RunDueCalls()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        var t = _world.Time;
        _callSnapshot.Clear();
        // Going backwards, RemoveAt shifts only entries already visited; the snapshot fills newest
        // first.
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Owner.IsDestroyed || c.Owner.WaitEpoch != c.Epoch)
            {
                _calls.RemoveAt(i);
                continue;
            }

            var now = c.Unscaled ? t.UnscaledTimeAsDouble : t.TimeAsDouble;
            if (c.Frame < t.FrameCount && now >= c.Due - 1e-9)
            {
                _calls.RemoveAt(i);
                _callSnapshot.Add(c);
            }
        }

        // Due calls run in the order they were made.
        for (var i = _callSnapshot.Count - 1; i >= 0; i--)
        {
            var c = _callSnapshot[i];
            // Checked again because an earlier action in this pass may have destroyed the owner or
            // changed its epoch.
            if (c.Owner.IsDestroyed || c.Owner.WaitEpoch != c.Epoch)
            {
                continue;
            }

            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"delayed call of {c.Owner.GetType().Name} on {c.Owner.GameObject.Name}");
            }
        }

        _callSnapshot.Clear();
    }

    public void StepRoutines(bool fixedStep)
    {
        if (_routines.Count == 0)
        {
            return;
        }

        _routineSnapshot.Clear();
        _routineSnapshot.AddRange(_routines);
        foreach (var r in _routineSnapshot)
        {
            if (!r.Step(_world.Time, fixedStep))
            {
                _routines.Remove(r);
            }
        }

        _routineSnapshot.Clear();
    }

    private sealed record DelayedCall(Component Owner, int Epoch, double Due, bool Unscaled, int Frame, Action Action);
}
