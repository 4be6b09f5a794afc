using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-10)]
public class AdsManager : BaseManager
{
    protected override void Awake() => VLMANAGER.adsManager = this;

    /// <summary>Shows an interstitial when allowed; otherwise runs <paramref name="action"/> at once. True when one started.</summary>
    public bool ShowInterstitial(Action action, float delay, bool force)
    {
        action();
        return false;
    }
}
