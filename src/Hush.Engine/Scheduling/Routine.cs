using System.Collections;

namespace Hush.Engine;

/// <summary>
/// A timed routine: a C# iterator that yields null (next frame), a wait, another routine or a
/// nested iterator. It belongs to a component and dies with it or its object's deactivation.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly int _epoch;
    private object? _waitingOn;
    private double _resumeAt;
    private bool _realTime;
    private int _lastStepFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _epoch = owner.WaitEpoch;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool OwnerGone => Owner.IsDestroyed || Owner.WaitEpoch != _epoch;

    /// <summary>Advances the routine if what it waits for is over. Returns false once it has ended.</summary>
    internal bool Step(GameTime time, bool fixedStep)
    {
        if (!IsRunning || OwnerGone)
        {
            IsRunning = false;
            return false;
        }

        if (!IsDue(time, fixedStep))
        {
            return true;
        }

        _lastStepFrame = time.FrameCount;
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {Owner.GetType().Name} on {Owner.GameObject.Name}");
                IsRunning = false;
                return false;
            }

            if (!IsRunning || OwnerGone)
            {
                IsRunning = false;
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            SetWait(y, time);
            return true;
        }

        IsRunning = false;
        return false;
    }

    private void SetWait(object? y, GameTime time)
    {
        _waitingOn = y;
        switch (y)
        {
            case WaitForSeconds w:
                _realTime = false;
                _resumeAt = time.TimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                _realTime = true;
                _resumeAt = time.UnscaledTimeAsDouble + w.Seconds;
                break;
        }
    }

    private bool IsDue(GameTime time, bool fixedStep)
    {
        switch (_waitingOn)
        {
            case null:
                return !fixedStep && time.FrameCount > _lastStepFrame;
            case WaitForFixedUpdate:
                return fixedStep;
            case WaitForSeconds or WaitForSecondsRealtime:
                return !fixedStep && (_realTime ? time.UnscaledTimeAsDouble : time.TimeAsDouble) >= _resumeAt - 1e-9;
            case WaitUntil w:
                return !fixedStep && w.Condition();
            case Routine r:
                return !fixedStep && !r.IsRunning;
            default:
                // Anything else waits one frame.
                return !fixedStep && time.FrameCount > _lastStepFrame;
        }
    }

    /// <summary>Runs the body up to its first yield, as a routine does when it is started.</summary>
    internal void StepFirst(GameTime time)
    {
        _lastStepFrame = time.FrameCount - 1;
        _waitingOn = null;
        Step(time, fixedStep: false);
        _lastStepFrame = time.FrameCount;
    }
}
