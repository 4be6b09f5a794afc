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

    /// <summary>Shows a rewarded ad when one is ready and returns true; otherwise runs <c>action(false)</c> at once.</summary>
    public bool ShowRewarded(Action<bool>? action)
    {
        action?.Invoke(false);
        return false;
    }
}
