using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class MmpManager : BaseManager
{
    public event Action? OnMmpsInit;

    /// <summary>Every event handed to the attribution back-ends, in order (what the debug tools and tests watch).</summary>
    public event Action<string>? EventSent;

    protected override void Awake() => VLMANAGER.mmpManager = this;

    public void Init() => OnMmpsInit?.Invoke();

    public void SendEvent(string eventName) => EventSent?.Invoke(eventName);
}
