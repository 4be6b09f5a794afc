using Hush.Engine;
using Hush.Services.Simulated;

namespace Hush.Services.Sdk;

/// <summary>The outside SDKs the services layer talks to; the launcher installs the desktop ones, tests their fakes.</summary>
public static class Sdks
{
    static Sdks() => World.RegisterStaticReset(ResetToDefaults);

    public static IAnalyticsSdk Analytics { get; set; } = new RecordingAnalyticsSdk();

    public static IAttributionSdk Attribution { get; set; } = new RecordingAttributionSdk();

    public static ISocialSdk Social { get; set; } = new RecordingSocialSdk();

    public static IHapticsSdk Haptics { get; set; } = new RecordingHapticsSdk();
    public static IAdvertisingIdSource AdvertisingId { get; set; } = new NoAdvertisingId();

    /// <summary>The ad mediation SDK; on the desktop a simulated network drawn with the game's interface.</summary>
    public static IAdSdk Ads { get; set; } = new SimulatedAdNetwork();

    /// <summary>The second ad network that bids into the mediation.</summary>
    public static IBidderSdk Bidder { get; set; } = new SimulatedBidder();

    public static void ResetToDefaults()
    {
        Analytics = new RecordingAnalyticsSdk();
        Attribution = new RecordingAttributionSdk();
        Social = new RecordingSocialSdk();
        Haptics = new RecordingHapticsSdk();
        AdvertisingId = new NoAdvertisingId();
        Ads = new SimulatedAdNetwork();
        Bidder = new SimulatedBidder();
    }
}
