/*
 * Steps the registered particle systems and applies the registered constraints, each in the order
 * they were added. Both passes walk a snapshot of their list, so an Add or Remove made during a
 * pass changes the list without disturbing the walk. The snapshot arrays are kept between frames
 * to avoid allocating each time.
 */
namespace Hush.Engine;

/// <summary>
/// Particles step after the Update walk (after the animators, before the tweens); position constraints
/// apply after the after-update walk, ahead of the audio listener, so a followed sound is heard where
/// its source ended the frame.
/// </summary>
public sealed class EffectsSystem : WorldSystem
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<PositionConstraint> _constraints = new();
    private ParticleSystem[] _particleSnapshot = new ParticleSystem[16];
    private PositionConstraint[] _constraintSnapshot = new PositionConstraint[16];

    public override int Order => -50;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<PositionConstraint> Constraints => _constraints;

    public override void Frame()
    {
        var dt = World.Time.DeltaTime;
        var n = Snapshot(_particles, ref _particleSnapshot);
        for (var i = 0; i < n; i++)
        {
            var p = _particleSnapshot[i];
            // Clears the slot so the kept array does not hold on to a system after its removal.
            _particleSnapshot[i] = null!;
            // Read at its turn, not when copied, so one disabled earlier in this pass is skipped.
            if (p.IsActiveAndEnabled)
            {
                p.Simulate(dt);
            }
        }
    }

    public override void AfterFrame()
    {
        var n = Snapshot(_constraints, ref _constraintSnapshot);
        for (var i = 0; i < n; i++)
        {
            var c = _constraintSnapshot[i];
            _constraintSnapshot[i] = null!;
            if (c.IsActiveAndEnabled)
            {
                c.Apply();
            }
        }
    }

    internal void Add(ParticleSystem p)
    {
        // A duplicate would be stepped twice per frame.
        if (!_particles.Contains(p))
        {
            _particles.Add(p);
        }
    }

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(PositionConstraint c)
    {
        if (!_constraints.Contains(c))
        {
            _constraints.Add(c);
        }
    }

    internal void Remove(PositionConstraint c) => _constraints.Remove(c);

    private static int Snapshot<T>(List<T> list, ref T[] snapshot)
    {
        if (snapshot.Length < list.Count)
        {
            // At least doubles: 17 items outgrow 16 slots and get 32, while 40 items get 40.
            snapshot = new T[Math.Max(list.Count, snapshot.Length * 2)];
        }

        list.CopyTo(snapshot);
        return list.Count;
    }
}
