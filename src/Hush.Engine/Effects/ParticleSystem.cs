/*
 * Keeps live particles packed at the front of a pooled array and moves them on once per Simulate
 * call. Each step ages and moves the existing particles first, then emits, so a new particle is
 * drawn once where it spawned before it moves. Play rewinds the cycle clock, and Emission turns
 * elapsed time and due bursts into Emit calls, which fill slots through Spawn. Random values come
 * from a per-instance generator seeded in Awake, so Awake must run before anything is emitted.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Simple particles: a steady emission rate and bursts within a cycle of <see cref="duration"/> seconds,
/// start lifetime, speed, size and colour (each a range when its max is larger), colour and size over
/// life, gravity. Simulated on game time after the Update walk while enabled on an active object, and
/// drawn by the backend from <see cref="Particles"/>; hiding the object hides and pauses it, showing it
/// again plays it afresh when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 5f;
    public float startLifetimeMax;
    public float startSpeed = 5f;
    public float startSpeedMax;
    public float startSize = 1f;
    public float startSizeMax;
    public Color startColor = Color.White;
    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>
    /// Read in array order with a cursor that stops at the first burst not yet due, so list them by
    /// ascending time.
    /// </summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public int maxParticles = 1000;
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius;
    public bool colorOverLifetime;
    public Color endColor = Color.Clear;
    public bool sizeOverLifetime;
    public float endSizeMultiplier;
    public ParticleSimulationSpace simulationSpace;
    public ParticleStopAction stopAction;
    public Material? material;

    /// <summary>
    /// Only the first _count slots are live. Removal moves the last particle into the gap, so order
    /// is not stable and an index does not identify a particle across steps.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    /// <summary>
    /// Negative while the start delay runs; emission begins once it reaches zero.
    /// </summary>
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed. At 10 per second and steps of 0.016 s, each step adds
    /// 0.16; the seventh reaches 1.12, spawns one and keeps 0.12.
    /// </summary>
    private float _emitCarry;
    private int _nextBurst;
    private uint _random;

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or stopped with particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds since the current cycle began (after the start delay).</summary>
    public float CycleTime => _time;

    protected internal override void Awake()
    {
        _random = (uint)GameRandom.DeriveSeed(GameObject.World.Seed, "particles") ^ (uint)(InstanceId * 2654435761u);
        // Xorshift maps zero to zero, so a zero seed would make every draw 0.
        if (_random == 0)
        {
            _random = 1;
        }
    }

    protected internal override void OnEnable()
    {
        GameObject.World.GetSystem<EffectsSystem>().Add(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        GameObject.World.GetSystem<EffectsSystem>().Remove(this);
        IsEmitting = false;
        _count = 0;
    }

    /// <summary>Starts a new cycle of emission; particles already alive live on.</summary>
    public void Play()
    {
        EnsureCapacity();
        IsEmitting = true;
        _time = -MathF.Max(0f, startDelay);
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; alive particles live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (capped by <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        // Repeated here because Emit may be called without Play, or after maxParticles has
        // changed.
        EnsureCapacity();
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
        }
    }

    internal void Simulate(float dt)
    {
        // Written as a negation so that NaN is rejected along with zero and negative steps.
        if (!(dt > 0f))
        {
            return;
        }

        Age(dt);
        if (IsEmitting)
        {
            Emission(dt);
        }
        else if (_count == 0 && stopAction != ParticleStopAction.None && _time >= duration)
        {
            Finish();
        }
    }

    private void Emission(float dt)
    {
        var before = _time;
        _time += dt;
        if (_time < 0f)
        {
            return;
        }

        // Only the part of the step inside the cycle emits. With _time going from -0.01 to 0.02,
        // the window is 0 to 0.02, which at 10 per second adds 0.2 of a particle.
        var from = MathF.Max(0f, before);
        var len = MathF.Max(1e-3f, duration);
        var end = MathF.Min(_time, len);
        if (end > from)
        {
            _emitCarry += (end - from) * MathF.Max(0f, emissionRate);
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }

        // The cursor moves past each burst as it fires, so none repeats within a cycle. Since end
        // is capped at the cycle length, a burst timed beyond it does not fire.
        while (_nextBurst < bursts.Length)
        {
            var b = bursts[_nextBurst];
            if (b is null || b.time > end)
            {
                break;
            }

            Emit(Math.Max(0, b.count));
            _nextBurst++;
        }

        if (_time >= len)
        {
            if (looping)
            {
                // Subtracting keeps the overrun, so the cycle does not drift: 5.02 with a length
                // of 5 continues at 0.02.
                _time -= len;
                _nextBurst = 0;
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    private void Age(float dt)
    {
        var gravity = GameObject.World.GetSystem<PhysicsSystem>().Gravity * gravityModifier;
        // Local particles store position and velocity in the object's space, so world gravity has
        // to be turned into that space before it is added.
        if (simulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle now sits in slot i and has not been aged yet, so i must not
                // advance.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.NormalizedAge;
            // Computed from StartSize rather than the previous Size, so the scaling does not
            // compound. A start size of 2 with an end multiplier of 0 gives 1.5 at a quarter of
            // the life.
            p.Size = sizeOverLifetime ? p.StartSize * MathEx.LerpUnclamped(1f, endSizeMultiplier, t) : p.StartSize;
            if (colorOverLifetime)
            {
                p.Color = Color.Lerp(startColor, endColor, t);
            }

            i++;
        }
    }

    /// <summary>
    /// Needs a free slot; Emit checks for one before each call.
    /// </summary>
    private void Spawn()
    {
        Vector3 dir;
        Vector3 pos;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomDirection();
            pos = dir * shapeRadius * Next();
        }
        else
        {
            // Drawing the cosine evenly, not the angle, spreads directions evenly over the cone's
            // cap instead of crowding them at the axis. An angle of 0 sends everything along +Z.
            var cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * Rotations.Deg2Rad);
            var cos = MathEx.LerpUnclamped(1f, cosMax, Next());
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
            var phi = Next() * MathF.PI * 2f;
            var c = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            dir = new Vector3(sin * c, sin * s, cos);
            // The square root spreads points evenly over the disc. Sharing phi with the direction
            // makes each particle lean away from the side it starts on.
            var r = shapeRadius * MathF.Sqrt(Next());
            pos = new Vector3(r * c, r * s, 0f);
        }

        var speed = Range(startSpeed, startSpeedMax);
        var v = dir * speed;
        // World particles are converted once, at birth, so later movement of the object does not
        // carry them along.
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            v = Transform.TransformDirection(v);
        }

        var size = Range(startSize, startSizeMax);
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = v,
            StartSize = size,
            Size = size,
            Color = startColor,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Range(startLifetime, startLifetimeMax)),
        };
    }

    private void Finish()
    {
        var action = stopAction;
        // Cleared before acting, so the action runs once; it must be set again to take effect
        // after a replay.
        stopAction = ParticleStopAction.None;
        if (action == ParticleStopAction.Destroy)
        {
            Destroy(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    private void EnsureCapacity()
    {
        // The array length is the particle cap that Emit tests. Lowering maxParticles drops the
        // live particles beyond the new length, while raising it keeps them all.
        var cap = Math.Clamp(maxParticles, 0, 100_000);
        if (_particles.Length != cap)
        {
            Array.Resize(ref _particles, cap);
            _count = Math.Min(_count, cap);
        }
    }

    /// <summary>
    /// Draws a random number only for a real range, so giving a property a max also shifts the
    /// values drawn after it.
    /// </summary>
    private float Range(float min, float max) => max > min ? MathEx.LerpUnclamped(min, max, Next()) : min;

    private Vector3 RandomDirection()
    {
        // An even z with an even angle around the axis gives directions spread evenly over the
        // sphere, with no crowding at the poles.
        var z = (Next() * 2f) - 1f;
        var phi = Next() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    // xorshift32: cheap, allocation-free, the same every run.
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        // The top 24 bits fit a float exactly, so the result runs from 0 to 16777215/16777216 and
        // never rounds up to 1.
        return (x >> 8) * (1f / 16777216f);
    }
}
