namespace Hush.Services.Sdk;

/// <summary>
/// The ad mediation SDK: started once with a user id, it loads and shows interstitial and
/// rewarded ads and a banner by ad unit id, and reports through the callbacks of each format.
/// Everything runs on the main thread.
/// </summary>
public interface IAdSdk
{
    /// <summary>The SDK has started; handlers get its configuration.</summary>
    event Action<AdSdkConfiguration>? Initialized;

    /// <summary>
    /// Impression-level revenue of every format, after the format's own revenue callback. The
    /// attribution layer subscribes here so ad revenue reaches it without code in the ad logic.
    /// </summary>
    event Action<string, AdInfo>? ImpressionRevenuePaid;

    AdCallbacks Interstitial { get; }

    AdCallbacks Rewarded { get; }

    AdCallbacks Banner { get; }

    bool IsInitialized { get; }

    void SetUserId(string userId);

    void SetVerboseLogging(bool enabled);

    void SetExtraParameter(string key, string value);

    void Initialize();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value);

    /// <summary>Creates and starts loading a banner; it is drawn once shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerPlacement(string adUnitId, string placement);

    void SetBannerLocalExtraParameter(string adUnitId, string key, object? value);

    /// <summary>Shows the banner; a banner shown before it exists appears once created.</summary>
    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Shows the consent form again to a player who already answered; the callback gets the error, or null.</summary>
    void ShowConsentFlowForExistingUser(Action<AdError?> onCompleted);

    /// <summary>The testers' page that lists the ad units and their states.</summary>
    void ShowMediationDebugger();
}
