using Hush.Engine;

namespace Hush.Services.Hub;

/// <summary>Base of the hub's managers and of a few services components: the hub slot and quit-aware destruction.</summary>
public abstract class BaseManager : Component
{
    static BaseManager() => World.RegisterStaticReset(() => VLMANAGER = null!);

    /// <summary>The hub; set by the hub in its creation step.</summary>
    public static VLManager VLMANAGER { get; internal set; } = null!;

    protected bool isQuitting;

    public VLManager vlManager => VLMANAGER;

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    /// <summary>Clean-up that must only happen when destroyed during play, not at shutdown.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }
}
