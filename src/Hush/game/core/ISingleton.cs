/*
 * Holds the first component of each closed type in a static Instance, set in Awake and cleared
 * when that component is destroyed or the world's static reset runs.
 */
using Hush.Engine;

namespace Hush.Core;

/// <summary>A component of which one lives at a time; later duplicates remove themselves.</summary>
public abstract class ISingleton<T> : Module
    where T : ISingleton<T>
{
    static ISingleton() => World.RegisterStaticReset(ResetInstance);

    public static T Instance { get; private set; } = null!;

    public static void ResetInstance() => Instance = null!;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null)
        {
            Destroy(this);
            return;
        }

        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A duplicate being destroyed also passes here, and must not clear the Instance it lost
        // to.
        if (ReferenceEquals(Instance, this))
        {
            ResetInstance();
        }
    }
}
