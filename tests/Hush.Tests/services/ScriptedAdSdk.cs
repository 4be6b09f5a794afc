using Hush.Services.Sdk;

namespace Hush.Tests.Services;

/// <summary>
/// A mediation SDK that does only what the test says: it records every call, starts, loads,
/// displays, pays and closes on command, and shows a ready full-screen ad at once when asked.
/// </summary>
public sealed class ScriptedAdSdk : IAdSdk
{
    private readonly Dictionary<string, AdCallbacks> _units = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    public ScriptedAdSdk()
    {
        Interstitial = new AdCallbacks(Feed);
        Rewarded = new AdCallbacks(Feed);
        Banner = new AdCallbacks(Feed);
    }

    public event Action<AdSdkConfiguration>? Initialized;

    public event Action<string, AdInfo>? ImpressionRevenuePaid;

    public AdCallbacks Interstitial { get; }

    public AdCallbacks Rewarded { get; }

    public AdCallbacks Banner { get; }

    public bool IsInitialized { get; private set; }

    public bool InitializeCalled { get; private set; }

    /// <summary>Every call the ad logic made, as "Method id" (loads, shows, banner calls).</summary>
    public List<string> Calls { get; } = new();

    public string? UserId { get; private set; }

    public bool? Verbose { get; private set; }

    public Dictionary<string, string> ExtraParameters { get; } = new();

    /// <summary>(ad unit id, key) to value.</summary>
    public Dictionary<(string, string), object?> LocalExtraParameters { get; } = new();

    public string? BannerPlacement { get; private set; }

    public BannerPosition? BannerPosition { get; private set; }

    /// <summary>The full-screen ad on screen.</summary>
    public string? Showing { get; private set; }

    /// <summary>The pending consent form's completion.</summary>
    public Action<AdError?>? ConsentCompletion { get; private set; }

    public int DebuggerShown { get; private set; }

    public void SetUserId(string userId) => UserId = userId;

    public void SetVerboseLogging(bool enabled) => Verbose = enabled;

    public void SetExtraParameter(string key, string value) => ExtraParameters[key] = value;

    public void Initialize() => InitializeCalled = true;

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, Interstitial, "LoadInterstitial");

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, "ShowInterstitial");

    public void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value) => LocalExtraParameters[(adUnitId, key)] = value;

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, Rewarded, "LoadRewardedAd");

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, "ShowRewardedAd");

    public void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value) => LocalExtraParameters[(adUnitId, key)] = value;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        _units[adUnitId] = Banner;
        BannerPosition = position;
        Calls.Add("CreateBanner " + adUnitId);
    }

    public void SetBannerPlacement(string adUnitId, string placement) => BannerPlacement = placement;

    public void SetBannerLocalExtraParameter(string adUnitId, string key, object? value) => LocalExtraParameters[(adUnitId, key)] = value;

    public void ShowBanner(string adUnitId) => Calls.Add("ShowBanner " + adUnitId);

    public void HideBanner(string adUnitId) => Calls.Add("HideBanner " + adUnitId);

    public void ShowConsentFlowForExistingUser(Action<AdError?> onCompleted) => ConsentCompletion = onCompleted;

    public void ShowMediationDebugger() => DebuggerShown++;

    // Script.
    public void CompleteInit(string country = "FR", ConsentGeography geography = ConsentGeography.Other)
    {
        IsInitialized = true;
        Initialized?.Invoke(new AdSdkConfiguration(country, geography));
    }

    public int CountCalls(string call) => Calls.Count(c => c == call);

    public void LoadSucceeds(string adUnitId)
    {
        _ready.Add(adUnitId);
        _units[adUnitId].RaiseLoaded(adUnitId, Info(adUnitId));
    }

    public void LoadFails(string adUnitId) => _units[adUnitId].RaiseLoadFailed(adUnitId, new AdError(204, "No fill"));

    /// <summary>The next show of a ready ad fails instead of displaying.</summary>
    public bool FailNextDisplay { get; set; }

    public void CountdownCompletes() => Rewarded.RaiseRewardReceived(Showing!, new AdReward("reward", 1), Info(Showing!));

    public void UserCloses()
    {
        var id = Showing!;
        Showing = null;
        _units[id].RaiseHidden(id, Info(id));
    }

    public void Click(string adUnitId) => _units[adUnitId].RaiseClicked(adUnitId, Info(adUnitId));

    public void PayRevenue(string adUnitId, double revenue, string network = "Ashgrove")
    {
        _units[adUnitId].RaiseRevenuePaid(adUnitId, Info(adUnitId) with { NetworkName = network, Revenue = revenue });
    }

    public string FormatOf(string adUnitId) =>
        _units[adUnitId] == Interstitial ? "INTERSTITIAL" : _units[adUnitId] == Rewarded ? "REWARDED" : "BANNER";

    private AdInfo Info(string adUnitId) => new()
    {
        AdUnitIdentifier = adUnitId,
        AdFormat = FormatOf(adUnitId),
        NetworkName = "Ashgrove",
        NetworkPlacement = "ash-" + adUnitId,
        Placement = string.Empty,
        CreativeIdentifier = "c-1",
        RevenuePrecision = "exact",
    };

    private void Load(string adUnitId, AdCallbacks callbacks, string call)
    {
        _units[adUnitId] = callbacks;
        Calls.Add(call + " " + adUnitId);
    }

    private void Show(string adUnitId, string call)
    {
        Calls.Add(call + " " + adUnitId);
        var callbacks = _units[adUnitId];
        if (!_ready.Remove(adUnitId) || FailNextDisplay)
        {
            FailNextDisplay = false;
            callbacks.RaiseDisplayFailed(adUnitId, new AdError(-23, "not ready"), null);
            return;
        }

        Showing = adUnitId;
        callbacks.RaiseDisplayed(adUnitId, Info(adUnitId));
    }

    private void Feed(string adUnitId, AdInfo info) => ImpressionRevenuePaid?.Invoke(adUnitId, info);
}
