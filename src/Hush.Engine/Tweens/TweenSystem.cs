namespace Hush.Engine;

/// <summary>
/// Steps the world's tweens in the frame phase, after the Update walk. The walk goes over a
/// snapshot: a tween made during it (or anywhere in this frame) first moves next frame, one killed
/// during it is skipped. Nothing is allocated per frame once the lists have grown.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new();
    private Tween[] _snapshot = new Tween[64];
    private GameRandom? _random;

    /// <summary>After other frame-phase systems (animation), so a tween has the last word on what it drives.</summary>
    public override int Order => 100;

    /// <summary>The ease of new tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens neither completed nor killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The seeded source of shakes, so runs with the same seed shake the same.</summary>
    internal GameRandom Random => _random ??= new GameRandom(GameRandom.DeriveSeed(World.Seed, "tweens"));

    internal static TweenSystem Current => World.Current.GetSystem<TweenSystem>();

    /// <summary>The system of the world the target lives in (the current one for plain objects).</summary>
    internal static TweenSystem For(object? target) => WorldOf(target).GetSystem<TweenSystem>();

    internal static TweenSystem For(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.World.GetSystem<TweenSystem>();
    }

    internal static TweenSystem? Find(object? target) => WorldOf(target).FindSystem<TweenSystem>();

    /// <summary>Kills every active tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);

        // Only the tweens there now: a completion that starts a new tween on the same target keeps it.
        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.IsTarget(target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every active tween of this world.</summary>
    public int KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.IsTarget(target))
            {
                return true;
            }
        }

        return false;
    }

    public override void Frame()
    {
        var count = _tweens.Count;
        if (count == 0)
        {
            return;
        }

        if (_snapshot.Length < count)
        {
            _snapshot = new Tween[Math.Max(count, _snapshot.Length * 2)];
        }

        _tweens.CopyTo(0, _snapshot, 0, count);
        var time = World.Time;
        var frame = time.FrameCount;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        for (var i = 0; i < count; i++)
        {
            var t = _snapshot[i];
            if (t.IsActive && t.CreatedFrame < frame)
            {
                t.Step(t.IsUnscaled ? unscaled : scaled);
            }
        }

        Array.Clear(_snapshot, 0, count);
        RemoveFinished();
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private static World WorldOf(object? target) => target switch
    {
        // By reference: a destroyed object still tells which world it belonged to.
        Component c when !ReferenceEquals(c.GameObject, null) => c.GameObject.World,
        GameObject g => g.World,
        _ => World.Current,
    };

    private void RemoveFinished()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive)
            {
                _tweens[write++] = t;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
