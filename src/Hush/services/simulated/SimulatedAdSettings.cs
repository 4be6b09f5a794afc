using Hush.Engine;
using Hush.Services.Sdk;
using Hush.Utilities;

namespace Hush.Services.Simulated;

/// <summary>
/// How the desktop ad networks behave: timings in seconds of real (unscaled) time, chances from 0
/// to 1. The game reads them from the resource "Backstage/SimulatedAds"; tests build their own.
/// </summary>
public sealed class SimulatedAdSettings
{
    public const string RESOURCE = "Backstage/SimulatedAds";

    /// <summary>From the start call to the started callback.</summary>
    public float initDelay = 0.5f;

    /// <summary>A load takes this long, plus up to <see cref="loadDelayJitter"/> more.</summary>
    public float loadDelay = 1.5f;
    public float loadDelayJitter = 1f;

    /// <summary>Chance that a load ends without an ad.</summary>
    public float failureRate = 0.2f;

    /// <summary>Chance that a ready full-screen ad fails to display.</summary>
    public float displayFailureRate;

    /// <summary>How long an interstitial runs before it can be closed.</summary>
    public float interstitialCountdown = 5f;

    /// <summary>How long a rewarded ad must be watched to earn its reward; it can be closed earlier without it.</summary>
    public float rewardedCountdown = 10f;

    /// <summary>A shown banner loads a new ad (and pays a new impression) this often.</summary>
    public float bannerRefresh = 30f;

    /// <summary>The player's country as the SDK reports it; empty draws one.</summary>
    public string countryCode = string.Empty;

    /// <summary>"Gdpr", "Other" or "Unknown".</summary>
    public string consentGeography = nameof(ConsentGeography.Other);

    /// <summary>The consent form completes with an error (the ad logic then opens the privacy page).</summary>
    public bool consentFormFails;

    /// <summary>The second network answers a bid request after this long.</summary>
    public float bidDelay = 0.4f;

    /// <summary>Chance that the second network makes no bid.</summary>
    public float bidFailureRate = 0.3f;

    public ConsentGeography ConsentGeographyValue =>
        Enum.TryParse<ConsentGeography>(consentGeography, ignoreCase: true, out var g) ? g : ConsentGeography.Unknown;

    /// <summary>The game's settings, or the defaults when the resource is missing or unreadable.</summary>
    public static SimulatedAdSettings Load()
    {
        if (World.Current.Resources.Load<TextAsset>(RESOURCE) is null)
        {
            return new SimulatedAdSettings();
        }

        return AResourcesManager.LoadJson<SimulatedAdSettings>(RESOURCE) ?? new SimulatedAdSettings();
    }
}
