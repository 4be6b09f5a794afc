using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// One running animation of a value towards an end value. Made by <see cref="To(object?, Func{float}, Action{float}, float, float)"/>
/// or the transform shortcuts (<see cref="TransformTweens"/>), configured by chaining the Set and On
/// methods right after, and stepped by the world's <see cref="TweenSystem"/> in the frame phase.
/// The start value is read when the tween starts (after its delay). A tween dies silently with its
/// target; handles are never reused, so keeping one after it ended is harmless.
/// </summary>
public abstract class Tween
{
    private const float MinDuration = 1e-6f;

    private readonly TweenSystem _system;
    private Action? _onComplete;
    private Action? _onUpdate;
    private float _delayLeft;
    private float _time;
    private int _loop;
    private bool _started;
    private State _state;

    protected Tween(TweenSystem system, object? target, float duration)
    {
        _system = system;
        Target = target;
        Duration = float.IsFinite(duration) && duration >= MinDuration ? duration : 0f;
        Ease = system.DefaultEase;
        CreatedFrame = system.World.Time.FrameCount;
        system.Add(this);
    }

    private enum State
    {
        Active,
        Complete,
        Killed,
    }

    /// <summary>What the tween belongs to: it dies with it and <see cref="Kill(object, bool)"/> finds it by it. May be null.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one pass, not counting the delay.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; }

    public float Delay { get; private set; }

    /// <summary>Passes to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IsUnscaled { get; private set; }

    public bool IsRelative { get; private set; }

    /// <summary>Neither completed nor killed (a paused or delayed tween is active).</summary>
    public bool IsActive => _state == State.Active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => _state == State.Active && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>True once it reached its end, by itself or through <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => _state == State.Complete;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _state == State.Complete ? _loop + 1 : _loop;

    internal int CreatedFrame { get; }

    /// <summary>The default ease of new tweens in the current world (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => TweenSystem.Current.DefaultEase;
        set => TweenSystem.Current.DefaultEase = value;
    }

    /// <summary>Tweens a float through a getter and a setter. <paramref name="target"/> may be null (then only a kill or the end stops it).</summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Make<float>(target, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add);

    public static Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make<Vector2>(target, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add);

    public static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make<Vector3>(target, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add);

    public static Tween To(object? target, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Make<Vector4>(target, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add);

    public static Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make<Color>(target, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Add);

    /// <summary>Kills every active tween of <paramref name="target"/> (matched by reference); returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        TweenSystem.Find(target) is { } system ? system.Kill(target, complete) : 0;

    /// <summary>True while <paramref name="target"/> has an active tween.</summary>
    public static bool IsTweening(object target) =>
        TweenSystem.Find(target) is { } system && system.IsTweening(target);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before starting; only before it started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!_started)
        {
            Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
            _delayLeft = Delay;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on unscaled real time (through pauses and time scale 0) instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>The end value is an offset from the start value (for rotations: a turn after the start).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!_started)
        {
            IsRelative = relative;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (by itself or through a completing kill); replaces an earlier one.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Called after every step that changed the value; replaces an earlier one.</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (for an endless one,
    /// the end of the current pass) and fires its completion; without, the value stays where it is.
    /// A tween whose target is gone just dies.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state != State.Active)
        {
            return;
        }

        if (complete && IsTargetAlive())
        {
            try
            {
                if (!_started)
                {
                    _started = true;
                    Begin();
                    BeginLoop(_loop);
                }

                Finish();
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"tween of {Target}");
            }
        }

        _state = State.Killed;
        Release();
    }

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>
    /// Sets the value at <paramref name="position"/> (eased progress: 0 start, 1 end, beyond 1 for
    /// overshooting eases and incremental loops). <paramref name="linear"/> is the pass's progress before easing.
    /// </summary>
    protected abstract void Apply(float position, float linear);

    /// <summary>Called when a pass starts (the first one included).</summary>
    protected virtual void BeginLoop(int loop)
    {
    }

    /// <summary>False for kinds where incremental loops mean nothing (shakes); they restart instead.</summary>
    protected virtual bool SupportsIncremental => true;

    internal GameRandom Random => _system.Random;

    internal bool IsTarget(object target) => ReferenceEquals(Target, target);

    /// <summary>One frame of <paramref name="dt"/> seconds on the tween's own clock.</summary>
    internal void Step(float dt)
    {
        if (!IsTargetAlive())
        {
            _state = State.Killed;
            Release();
            return;
        }

        if (IsPaused)
        {
            return;
        }

        try
        {
            Advance(dt);
        }
        catch (Exception e)
        {
            // A broken getter, setter or update callback would fail every frame: stop it once.
            Log.Exception(e, $"tween of {Target}");
            _state = State.Killed;
            Release();
        }
    }

    private static Tween Make<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTween<T>(TweenSystem.For(target), target, getter, setter, end, duration, lerp, add);
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        if (!_started)
        {
            _started = true;
            Begin();
            BeginLoop(0);
        }

        _time += dt;
        if (_time >= Duration)
        {
            if (Duration <= 0f)
            {
                Finish();
                return;
            }

            var wraps = (int)(_time / Duration);
            if (Loops > 0 && (long)_loop + wraps >= Loops)
            {
                _loop = Loops - 1;
                Finish();
                return;
            }

            _loop += wraps;
            _time = Math.Max(0f, _time - (wraps * Duration));
            BeginLoop(_loop);
        }

        ApplyAt(_loop, _time / Duration);
        _onUpdate?.Invoke();
    }

    private void ApplyAt(int loop, float progress)
    {
        var forward = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        var linear = forward ? progress : 1f - progress;
        var position = Easing.Evaluate(Ease, linear);
        if (LoopType == LoopType.Incremental && SupportsIncremental)
        {
            position += loop;
        }

        Apply(position, linear);
    }

    private void Finish()
    {
        ApplyAt(_loop, 1f);
        _onUpdate?.Invoke();
        _state = State.Complete;
        var completion = _onComplete;
        Release();
        if (completion is null)
        {
            return;
        }

        try
        {
            completion();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"tween completion of {Target}");
        }
    }

    private void Release()
    {
        // A finished tween kept as a handle must not keep its callbacks' captures alive.
        _onComplete = null;
        _onUpdate = null;
    }

    private bool IsTargetAlive() => Target switch
    {
        Component c => EngineObject.IsAlive(c) && EngineObject.IsAlive(c.GameObject),
        EngineObject o => EngineObject.IsAlive(o),
        _ => true,
    };
}
