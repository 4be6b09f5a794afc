/*
 * Registers itself on VLMANAGER on waking and accepts reports of game starts, finishes and ad
 * activity. The reporting methods have empty bodies, so calling them in any order or number
 * changes no state here.
 */
using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class AnalyticsManager : BaseManager
{
    protected override void Awake() => VLMANAGER.analyticsManager = this;

    public void OnGameStarted(int level)
    {
    }

    public void OnGameFinished(bool levelComplete, string json)
    {
    }

    // What the ad logic reports; the session record counts and lists these.
    public void InterstitialShow()
    {
    }

    public void InterstitialClick()
    {
    }

    public void RewardedShow()
    {
    }

    public void RewardedClick()
    {
    }

    public void BannerShow()
    {
    }

    public void BannerClick()
    {
    }

    /// <summary>
    /// The argument is not read or kept, so the caller may reuse the object afterwards.
    /// </summary>
    public void AddInterstitialAdData(AdData data)
    {
    }

    public void AddRewardedAdData(AdData data)
    {
    }

    public void AddBannerAdData(AdData data)
    {
    }
}
