namespace Hush.Services.Sdk;

/// <summary>
/// The callbacks of one ad format of the mediation SDK. The SDK raises them on the main thread;
/// every handler receives the ad unit id first.
/// </summary>
public sealed class AdCallbacks
{
    private readonly Action<string, AdInfo>? _revenueFeed;

    /// <param name="revenueFeed">Also told of every revenue of this format (the SDK's impression-level revenue feed).</param>
    public AdCallbacks(Action<string, AdInfo>? revenueFeed = null) => _revenueFeed = revenueFeed;

    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdError, AdInfo?>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>The ad was closed.</summary>
    public event Action<string, AdInfo>? Hidden;

    /// <summary>Rewarded ads only: the player watched long enough to earn the reward.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    // Raised by SDK implementations.
    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);

    public void RaiseLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);

    public void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);

    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo? info) => DisplayFailed?.Invoke(adUnitId, error, info);

    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);

    public void RaiseRevenuePaid(string adUnitId, AdInfo info)
    {
        RevenuePaid?.Invoke(adUnitId, info);
        _revenueFeed?.Invoke(adUnitId, info);
    }

    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);

    public void RaiseRewardReceived(string adUnitId, AdReward reward, AdInfo info) => RewardReceived?.Invoke(adUnitId, reward, info);
}
