using Hush.Services.Push;

namespace Hush.Services.Hub;

/// <summary>
/// The services layer's per-game settings. A fresh record holds the values below; the shipped
/// resource "VLConfigData" overrides them.
/// </summary>
public sealed class VLConfig
{
    public const string VERSION = "2.10.0";

    public const string RESOURCE = "VLConfigData";

    public string? gameVlId;
    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;
    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public Notification[]? NotificationsAuto;
    public uint ABVersion = 1;
    public string ABForcedSample = string.Empty;
    public string[] ABSamples = [];
    public bool ABDebugLog = true;
    public bool UseBanners = true;
    public bool UseBannersInEditor = true;
    public bool TransparentBannerBackground;
    public float InterstitialInterval = 20f;
    public bool rewardedResetDelay;
    public bool useCustomFirstInterDelay;
    public float firstInterstitialDelay = 300f;
    public bool PauseGameDuringAd = true;
    public VLLogCategories activeLogs;
    public bool overrideSettingsWindow;
    public string? newSettingsWindowTemplate;
    public string? Name;
    public string? SocialAppId;
    public string? SocialClientToken;
    public string appleId = string.Empty;
    public bool MmpAttribution = true;
    public string AdNetworkAndroidAppId = string.Empty;
    public string AdNetworkIosAppId = string.Empty;
    public string? IosInterstitial;
    public string? IosRewarded;
    public string? IosBanner;
    public string? AndroidInterstitial;
    public string? AndroidRewarded;
    public string? AndroidBanner;
    public string? BidderIosAppID;
    public string? BidderIosInterstitial;
    public string? BidderIosRewarded;
    public string? BidderIosBanner;
    public string? BidderAndroidAppID;
    public string? BidderAndroidInterstitial;
    public string? BidderAndroidRewarded;
    public string? BidderAndroidBanner;

    /// <summary>The device's unique id: the ad SDK's user id, the analytics' device_key, the attribution's customer id.</summary>
    public string deviceKey => Hush.Engine.Application.DeviceId;

    // Deployment settings of the desktop build.

    /// <summary>The games API base address; "/v6/analytics/session" is appended. HTTPS, or HTTP to a loopback address only.</summary>
    public string? backendBaseUrl;

    /// <summary>The store page of the game; "{0}" takes the application's package identifier.</summary>
    public string storeUrlTemplate = "https://play.google.com/store/apps/details?id={0}";

    /// <summary>The privacy choices page.</summary>
    public string privacyUrl = string.Empty;

    /// <summary>The attribution SDK's account key (a setting, never a constant in code).</summary>
    public string? attributionApiKey;

    /// <summary>The shipped configuration "VLConfigData"; a fresh record, with an error naming the file and field, when it cannot be read.</summary>
    public static VLConfig Create() => VLConfigFile.Load(Hush.Engine.World.Current.Resources, RESOURCE);

    public static void LogWarning(string msg) => Hush.Engine.Log.Warning("[Backstage][CONFIG]" + msg);
}
