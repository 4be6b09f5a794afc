using Hush.Services.Hub;

namespace Hush.Services.Attribution;

/// <summary>One attribution back-end behind <see cref="MmpManager"/>; every call does nothing unless overridden.</summary>
public abstract class MmpBaseManager : BaseManager
{
    public virtual void Init()
    {
    }

    public virtual void SendEvent(string eventName)
    {
    }

    public virtual void SetConsent(bool consent)
    {
    }
}
