using Hush.Engine;
using Hush.Services.Hub;

namespace Hush.Services.Attribution;

/// <summary>
/// Fans attribution calls out to the attribution back-ends. Nothing is attributed before the ad
/// SDK is up: the ads call <see cref="Init"/> from its start-up callback.
/// </summary>
[ExecutionOrder(-15)]
public class MmpManager : BaseManager
{
    public event Action? OnMmpsInit;

    /// <summary>Every event the layer sends to attribution, whether or not a back-end is on (what the debug tools and tests watch).</summary>
    public event Action<string>? EventSent;

    /// <summary>The attribution back-end of the hub, on an object kept inactive until <see cref="Init"/>.</summary>
    public AttributionManager attributionManager = null!;

    private readonly List<MmpBaseManager> _mmps = new();
    private bool _isInit;

    protected override void Awake()
    {
        VLMANAGER.mmpManager = this;
        if (!VLMANAGER.vlConfig.MmpAttribution)
        {
            return;
        }

        if (attributionManager == null)
        {
            Log.Error("[Backstage] MmpManager : the hub has no attribution back-end; attribution stays off");
            return;
        }

        _mmps.Add(attributionManager);
    }

    /// <summary>Starts every back-end, then tells the subscribers. Later calls do nothing, so no handler runs twice.</summary>
    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        foreach (var mmp in _mmps)
        {
            mmp.GameObject.SetActive(true);
            mmp.Init();
        }

        OnMmpsInit?.Invoke();
        _isInit = true;
    }

    public bool IsInit() => _isInit;

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps)
        {
            mmp.SendEvent(eventName);
        }

        EventSent?.Invoke(eventName);
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps)
        {
            mmp.SetConsent(consent);
        }
    }
}
