/*
 * Keeps the list of enabled animators, which add and remove themselves through OnEnable and
 * OnDisable, and ticks them from a copy of that list.
 */
namespace Hush.Engine;

/// <summary>Steps every enabled animator once per frame after the Update walk, in the order they were enabled, before effects and tweens.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = new Animator[16];

    public override int Order => -100;

    public int Count => _animators.Count;

    public override void Frame()
    {
        var dt = World.Time.DeltaTime;
        var n = _animators.Count;
        if (_snapshot.Length < n)
        {
            _snapshot = new Animator[Math.Max(n, _snapshot.Length * 2)];
        }

        // Ticking runs event methods that may enable or disable animators. Ones added meanwhile
        // wait for the next frame; ones disabled meanwhile fail the check below.
        _animators.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            // Cleared so the reused array does not keep a removed animator alive.
            _snapshot[i] = null!;
            if (a.IsActiveAndEnabled)
            {
                try
                {
                    a.Tick(dt);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Animator on {a.GameObject.Name}");
                }
            }
        }
    }

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a))
        {
            _animators.Add(a);
        }
    }

    internal void Remove(Animator a) => _animators.Remove(a);
}
