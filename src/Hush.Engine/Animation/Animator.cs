/*
 * Runs a state machine over the clips of a controller and writes the resulting pose to transforms.
 * Bind turns the controller's names into index tables, and since nearly every public member calls
 * it first, a controller assigned later is picked up on next use. Tick then advances the clock
 * through Advance and FireEvents, lets TryTransition change state, and has ApplyPose write the
 * transforms. State changes go through Enter, which raises _epoch; code that has just called event
 * methods compares that number to learn whether its state is still the current one.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Plays its <see cref="controller"/> on the transforms below its object, once per frame after the
/// Update walk, on game time times <see cref="Speed"/> (0 freezes the pose, the clock, the events and
/// the transitions). Each frame: the clock advances, events whose time the clock passed are called
/// (each once per pass, however far the frame jumps), one transition may be taken, and the pose is
/// written. Poses are only written when something changed, so a frozen animator costs next to nothing.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    private float speed = 1f;
    /// <summary>
    /// The controller the tables below were built from; null makes the next Bind build them again.
    /// </summary>
    private AnimatorController? _bound;
    private readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// The pose each transform had when first bound. Entries stay through rebinds and controller
    /// changes, so an animated pose is not mistaken for the first one.
    /// </summary>
    private readonly List<(Transform T, Vector3 P, Quaternion R, Vector3 S)> _defaults = new();
    /// <summary>
    /// One entry for each transform and property that some clip of the bound controller drives;
    /// Default is an index into _defaults.
    /// </summary>
    private readonly List<(Transform T, AnimatedProperty Property, int Default)> _channels = new();
    private readonly AnimationEventInvoker _events = new();
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    /// <summary>
    /// Parameters of every type are held as floats: bools and triggers as 0 or 1, and integers
    /// exactly up to 16,777,216 either side of zero.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    private int[] _stateClip = Array.Empty<int>();
    /// <summary>
    /// Indexed by clip, then by track; null where the track's path led to no transform.
    /// </summary>
    private Transform?[][] _targets = Array.Empty<Transform?[]>();
    private int _current = -1;
    /// <summary>
    /// Seconds played in the current state, not wrapped at the clip's end and without the cycle
    /// offset.
    /// </summary>
    private float _time;
    /// <summary>
    /// True from entering a state until its first advance, which then includes events lying exactly
    /// on the start time.
    /// </summary>
    private bool _fresh;
    /// <summary>
    /// The state being faded out, or -1 when there is no fade.
    /// </summary>
    private int _previous = -1;
    private float _previousTime;
    private float _fade;
    private float _fadeDuration;
    private int _epoch;
    private bool _poseDirty = true;

    /// <summary>Playback speed; 0 freezes. Negative values count as 0; non-finite ones are refused.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"{GameObject.Name}: animator refused speed {value}");
                return;
            }

            speed = MathF.Max(0f, value);
        }
    }

    public bool IsInTransition => _previous >= 0;

    /// <summary>The current state's name, or empty without a controller.</summary>
    public string CurrentStateName => Bind() && _current >= 0 ? _bound!.states[_current].name : string.Empty;

    /// <summary>Time in the current state in passes of its clip (1.5: halfway through the second pass).</summary>
    public float NormalizedTime => Bind() && _current >= 0 ? _time / ClipLength(_current) : 0f;

    protected internal override void OnEnable() => GameObject.World.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<AnimationSystem>().Remove(this);

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool HasParameter(string parameterName) => Bind() && _paramIndex.ContainsKey(parameterName);

    public float GetFloat(string parameterName) => Find(parameterName, out var i) ? _values[i] : 0f;

    /// <summary>
    /// The cast drops any fraction, so a stored 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string parameterName) => Find(parameterName, out var i) ? (int)_values[i] : 0;

    public bool GetBool(string parameterName) => Find(parameterName, out var i) && _values[i] != 0f;

    public void SetFloat(string parameterName, float value)
    {
        // NaN differs even from itself, so once stored it would make each later Set look like a
        // change.
        if (!float.IsFinite(value))
        {
            Log.Error($"{GameObject.Name}: animator refused {parameterName} = {value}");
            return;
        }

        Set(parameterName, value);
    }

    public void SetInteger(string parameterName, int value) => Set(parameterName, value);

    public void SetBool(string parameterName, bool value) => Set(parameterName, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string parameterName) => Set(parameterName, 1f);

    public void ResetTrigger(string parameterName) => Set(parameterName, 0f);

    /// <summary>Jumps to a state at a normalised time (0 its start, 0.5 halfway through its clip), without fading.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind())
        {
            return;
        }

        if (!_stateIndex.TryGetValue(stateName, out var s))
        {
            WarnOnce("state " + stateName, $"{GameObject.Name}: animator has no state {stateName}");
            return;
        }

        // A fade of 0 also ends any transition that is running.
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f, 0f);
    }

    /// <summary>Back to the start: the bound transforms' first pose, parameters at their defaults, the default state at time 0.</summary>
    public void Rebind()
    {
        RestoreDefaults();
        // Without this, Bind would see the same controller and return early, leaving parameters
        // and state as they were.
        _bound = null;
        Bind();
    }

    internal void Tick(float dt)
    {
        // The current state is -1 when the controller has no states.
        if (!Bind() || _current < 0)
        {
            return;
        }

        var step = dt * speed;
        if (step > 0f && float.IsFinite(step))
        {
            // An event method may call Play or Rebind. The number then differs, and the rest of
            // this step is skipped for the state that was left.
            var epoch = _epoch;
            Advance(_current, ref _time, step, _fresh);
            _fresh = false;
            if (epoch == _epoch && _previous >= 0)
            {
                // The outgoing state keeps moving and keeps calling its events until the fade
                // ends.
                Advance(_previous, ref _previousTime, step, includeStart: false);
                // The fade runs on the animator's step, not on either state's own speed: a fade of
                // 0.25 with steps of 0.1 ends on the third step.
                _fade += step;
                if (_fade >= _fadeDuration)
                {
                    _previous = -1;
                }
            }

            // An event method may also have disabled the animator, which then takes no transition.
            if (epoch == _epoch && IsActiveAndEnabled)
            {
                TryTransition();
            }

            _poseDirty = true;
        }

        if (_poseDirty && !IsDestroyed)
        {
            ApplyPose();
            _poseDirty = false;
        }
    }

    private bool Bind()
    {
        if (controller is null)
        {
            return false;
        }

        // Compared by reference, so parameters, clips or states added to a controller already
        // bound are not seen until Rebind.
        if (ReferenceEquals(_bound, controller))
        {
            return true;
        }

        var c = controller;
        // The tables, transitions and conditions are later looked up without a test, which holds
        // only because Check has resolved every name. A refused controller is checked again on
        // each call but warned about once.
        var problems = c.Check();
        if (problems.Count > 0)
        {
            WarnOnce("controller", $"{GameObject.Name}: animator controller {c.name} is not usable: {string.Join("; ", problems)}");
            return false;
        }

        // Set before Enter is called below, which reads clip lengths through it.
        _bound = c;
        _paramIndex.Clear();
        _types = new AnimatorParameterType[c.parameters.Length];
        _values = new float[c.parameters.Length];
        for (var i = 0; i < c.parameters.Length; i++)
        {
            var p = c.parameters[i];
            _paramIndex[p.name] = i;
            _types[i] = p.type;
            _values[i] = p.type switch
            {
                AnimatorParameterType.Float => p.defaultFloat,
                AnimatorParameterType.Int => p.defaultInt,
                _ => p.defaultBool ? 1f : 0f,
            };
        }

        var clipIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _channels.Clear();
        _targets = new Transform?[c.clips.Length][];
        for (var i = 0; i < c.clips.Length; i++)
        {
            var clip = c.clips[i];
            clipIndex[clip.name] = i;
            foreach (var track in clip.tracks)
            {
                // Evaluate needs keys in rising time. The sort changes the controller's own array,
                // so other animators sharing it see the same order.
                Array.Sort(track.keys, static (a, b) => a.time.CompareTo(b.time));
            }

            foreach (var e in clip.events)
            {
                // Bound now, with the level, rather than on the event's first frame in play.
                _events.Prepare(this, e);
            }

            _targets[i] = new Transform?[clip.tracks.Length];
            for (var k = 0; k < clip.tracks.Length; k++)
            {
                var path = clip.tracks[k].path;
                var t = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
                if (t is null)
                {
                    WarnOnce("path " + path, $"{GameObject.Name}: animator finds no {path} for clip {clip.name}");
                }
                else
                {
                    var d = RememberDefault(t);
                    // Several clips often drive the same property; one entry is enough for
                    // WriteDefaults to reset it.
                    if (!_channels.Contains((t, clip.tracks[k].property, d)))
                    {
                        _channels.Add((t, clip.tracks[k].property, d));
                    }
                }

                // A missing transform still takes its slot, so the index stays in step with the
                // clip's tracks.
                _targets[i][k] = t;
            }
        }

        _stateIndex.Clear();
        _stateClip = new int[c.states.Length];
        for (var i = 0; i < c.states.Length; i++)
        {
            _stateIndex[c.states[i].name] = i;
            _stateClip[i] = clipIndex[c.states[i].clip];
        }

        // Indices from an earlier controller mean nothing in the new tables, and without states
        // the animator must stay at -1.
        _current = -1;
        _previous = -1;
        if (c.states.Length > 0)
        {
            Enter(string.IsNullOrEmpty(c.defaultState) ? 0 : _stateIndex[c.defaultState], 0f, 0f);
        }

        return true;
    }

    /// <summary>
    /// Returns the index of the transform's recorded pose, adding one only the first time the
    /// transform is met.
    /// </summary>
    private int RememberDefault(Transform t)
    {
        for (var i = 0; i < _defaults.Count; i++)
        {
            if (ReferenceEquals(_defaults[i].T, t))
            {
                return i;
            }
        }

        _defaults.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        return _defaults.Count - 1;
    }

    /// <summary>
    /// Resets just the properties that clips drive, so a position set by game code survives on a
    /// transform that is only rotated by animation.
    /// </summary>
    private void WriteDefaults()
    {
        foreach (var (t, property, index) in _channels)
        {
            if (t.IsDestroyed)
            {
                continue;
            }

            var d = _defaults[index];
            switch (property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = d.P;
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = d.S;
                    break;
                default:
                    t.LocalRotation = d.R;
                    break;
            }
        }
    }

    /// <summary>
    /// Unlike WriteDefaults, this puts back position, rotation and scale of every transform ever
    /// bound, whether or not a clip drives them.
    /// </summary>
    private void RestoreDefaults()
    {
        foreach (var (t, p, r, s) in _defaults)
        {
            if (t != null)
            {
                t.LocalPosition = p;
                t.LocalRotation = r;
                t.LocalScale = s;
            }
        }
    }

    private void Enter(int state, float normalizedTime, float fade)
    {
        // A transition taken during a fade makes the current state the outgoing one, and the state
        // that was fading out before is dropped at once.
        if (fade > 0f && _current >= 0)
        {
            _previous = _current;
            _previousTime = _time;
            _fade = 0f;
            _fadeDuration = fade;
        }
        else
        {
            _previous = -1;
        }

        _current = state;
        // Turns passes into seconds: 0.5 on a clip of 2 seconds starts at 1. The old time has to
        // be saved above before this overwrites it.
        _time = normalizedTime * ClipLength(state);
        _fresh = true;
        _epoch++;
        _poseDirty = true;
    }

    /// <summary>
    /// Check demands a finite length above 0, so callers may divide by it.
    /// </summary>
    private float ClipLength(int state) => _bound!.clips[_stateClip[state]].length;

    private float StateSpeed(int state)
    {
        var s = _bound!.states[state];
        var k = s.speed;
        if (!string.IsNullOrEmpty(s.speedParameter) && _paramIndex.TryGetValue(s.speedParameter, out var i))
        {
            k *= _values[i];
        }

        // A negative or non-finite product counts as 0, so a state's clock can stop but not run
        // backwards.
        return float.IsFinite(k) ? MathF.Max(0f, k) : 0f;
    }

    // Clip time including the state's cycle offset, unwrapped.
    private float ClipTime(int state, float time)
    {
        var s = _bound!.states[state];
        var offset = s.cycleOffset;
        // The parameter adds to the fixed offset, and both count in passes: 0.25 on a clip of 2
        // seconds shifts it by 0.5 seconds.
        if (!string.IsNullOrEmpty(s.cycleOffsetParameter) && _paramIndex.TryGetValue(s.cycleOffsetParameter, out var i))
        {
            offset += _values[i];
        }

        return time + (offset * ClipLength(state));
    }

    private void Advance(int state, ref float time, float step, bool includeStart)
    {
        // Both ends are taken with the offset as it is now, so changing the offset parameter
        // between frames moves the pose without calling the events jumped over.
        var t0 = ClipTime(state, time);
        // Written before the events are called, so an event method that calls Play sets the time
        // last.
        time += step * StateSpeed(state);
        var t1 = ClipTime(state, time);
        FireEvents(state, t0, t1, includeStart);
    }

    private void FireEvents(int state, float t0, float t1, bool includeStart)
    {
        var clip = _bound!.clips[_stateClip[state]];
        if (clip.events.Length == 0 || t1 < t0)
        {
            return;
        }

        var epoch = _epoch;
        var length = clip.length;
        if (!clip.loop)
        {
            // Events are visited in the order the clip lists them, which need not be by time.
            foreach (var e in clip.events)
            {
                // A time beyond the clip's end is pulled back to the end, so the event is still
                // reached.
                var at = Math.Clamp(e.time, 0f, length);
                // The start is left out except on a fresh state, so an event at 0.5 is called by a
                // step from 0.4 to 0.5 and not again by the next one.
                if ((includeStart ? at >= t0 : at > t0) && at <= t1 && !Fire(e, epoch))
                {
                    return;
                }
            }

            return;
        }

        // Every pass crossed in this frame, in time order; a runaway frame is held to a few passes.
        var firstPass = (int)MathF.Floor(t0 / length);
        // Allows at most nine passes, the first and eight more; events in later passes are
        // skipped.
        var lastPass = Math.Min((int)MathF.Floor(t1 / length), firstPass + 8);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var e in clip.events)
            {
                // Puts the event on the unwrapped clock. With a length of 1, an event at 0.2 and a
                // step from 0.9 to 2.3, it is tried at 0.2, 1.2 and 2.2 and called for the last
                // two.
                var at = (pass * length) + Math.Clamp(e.time, 0f, length);
                if ((includeStart ? at >= t0 : at > t0) && at <= t1 && !Fire(e, epoch))
                {
                    return;
                }
            }
        }
    }

    // False when the event changed the animator's state, so the rest of this pass is dropped.
    private bool Fire(AnimationEvent e, int epoch)
    {
        _events.Invoke(this, e);
        // Assigning another controller does not raise the epoch by itself, hence the separate
        // reference test.
        return epoch == _epoch && !IsDestroyed && ReferenceEquals(_bound, controller);
    }

    private void TryTransition()
    {
        var c = _bound!;
        // Counts passes without the cycle offset, so exit times are measured from where the state
        // was entered on its own clock.
        var normalized = _time / ClipLength(_current);
        // The first ready transition in list order wins, and the state's own come before those
        // from any state.
        foreach (var t in c.states[_current].transitions)
        {
            if (Ready(t, normalized))
            {
                Take(t);
                return;
            }
        }

        foreach (var t in c.anyStateTransitions)
        {
            // Without this test, a bool that stays true would re-enter its own target state on
            // every frame.
            if ((t.canTransitionToSelf || _stateIndex[t.to] != _current) && Ready(t, normalized))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Ready(AnimatorTransition t, float normalized)
    {
        // The count keeps growing over loops, so an exit time of 1.5 means halfway through the
        // second pass, and once reached it stays reached.
        if (t.hasExitTime && normalized < t.exitTime)
        {
            return false;
        }

        foreach (var cond in t.conditions)
        {
            var v = _values[_paramIndex[cond.parameter]];
            // The last arm is NotEqual; Equals and NotEqual compare the floats exactly.
            var ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                _ => v != cond.threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // Only triggers tested by the transition taken are used up; others stay set for a later
        // one.
        foreach (var cond in t.conditions)
        {
            var i = _paramIndex[cond.parameter];
            if (_types[i] == AnimatorParameterType.Trigger)
            {
                _values[i] = 0f;
            }
        }

        // The offset is in passes of the target's clip and the duration in seconds; a duration of
        // 0 or less cuts straight over.
        Enter(_stateIndex[t.to], t.offset, MathF.Max(0f, t.duration));
    }

    // What the playing clips do not animate goes back to its first pose, so each state only lists what it moves.
    private void ApplyPose()
    {
        // Has to come first, because a fading state blends with whatever value the transform holds
        // at that moment.
        WriteDefaults();
        if (_previous >= 0 && _fadeDuration > 0f)
        {
            // The outgoing pose is written whole and the new one blended over it: 0.1 into a fade
            // of 0.4 gives weight 0.25, so a height going from 0 to 4 stands at 1.
            Sample(_previous, _previousTime, 1f);
            Sample(_current, _time, Math.Clamp(_fade / _fadeDuration, 0f, 1f));
        }
        else
        {
            Sample(_current, _time, 1f);
        }
    }

    private void Sample(int state, float time, float weight)
    {
        var clipIndex = _stateClip[state];
        var clip = _bound!.clips[clipIndex];
        var t = ClipTime(state, time);
        t = clip.loop ? MathEx.Repeat(t, clip.length) : Math.Clamp(t, 0f, clip.length);
        var targets = _targets[clipIndex];
        for (var k = 0; k < clip.tracks.Length; k++)
        {
            var target = targets[k];
            var track = clip.tracks[k];
            if (target is null || target.IsDestroyed || track.keys.Length == 0)
            {
                continue;
            }

            var v = Evaluate(track, t);
            switch (track.property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = weight >= 1f ? v : Vector3.Lerp(target.LocalPosition, v, weight);
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = weight >= 1f ? v : Vector3.Lerp(target.LocalScale, v, weight);
                    break;
                default:
                    // Angles are interpolated before becoming a quaternion. Halfway between keys
                    // of 0 and 360 this gives 180, where blending the two quaternions would show
                    // no turn.
                    var q = Rotations.Euler(v);
                    target.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(target.LocalRotation, q, weight);
                    break;
            }
        }
    }

    /// <summary>
    /// Expects at least one key, sorted by time; outside the keys the first or last value holds.
    /// </summary>
    private static Vector3 Evaluate(AnimationTrack track, float t)
    {
        var keys = track.keys;
        if (t <= keys[0].time || keys.Length == 1)
        {
            return keys[0].value;
        }

        var last = keys[^1];
        if (t >= last.time)
        {
            return last.value;
        }

        var i = 1;
        // Ends without a bounds test, since the last key is known to lie after t. It stops at the
        // first key at or after t.
        while (keys[i].time < t)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        if (track.interpolation == KeyInterpolation.Step)
        {
            return t >= b.time ? b.value : a.value;
        }

        var span = b.time - a.time;
        var u = span > 1e-9f ? (t - a.time) / span : 1f;
        if (track.interpolation == KeyInterpolation.Smooth)
        {
            // Eases in and out: 0.25 becomes 0.15625, while 0, 0.5 and 1 stay put.
            u = u * u * (3f - (2f * u));
        }

        return Vector3.Lerp(a.value, b.value, u);
    }

    private bool Find(string parameterName, out int index)
    {
        index = -1;
        if (!Bind())
        {
            return false;
        }

        // A failed lookup resets the index to 0, so callers must test the result before using it.
        if (_paramIndex.TryGetValue(parameterName, out index))
        {
            return true;
        }

        WarnOnce("parameter " + parameterName, $"{GameObject.Name}: animator has no parameter {parameterName}");
        return false;
    }

    private void Set(string parameterName, float value)
    {
        if (Find(parameterName, out var i) && _values[i] != value)
        {
            _values[i] = value;
            // A parameter can drive a cycle offset, which moves the pose even while the speed is
            // 0.
            _poseDirty = true;
        }
    }

    private void WarnOnce(string key, string message)
    {
        // Callers put a kind before the name, so a state and a parameter of the same name each get
        // their warning.
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
