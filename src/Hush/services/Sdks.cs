using Hush.Engine;

namespace Hush.Services;

/// <summary>The outside SDKs the services layer talks to; the launcher installs the desktop ones, tests their fakes.</summary>
public static class Sdks
{
    static Sdks() => World.RegisterStaticReset(ResetToDefaults);

    public static IAnalyticsSdk Analytics { get; set; } = new RecordingAnalyticsSdk();

    public static IAdvertisingIdSource AdvertisingId { get; set; } = new NoAdvertisingId();

    public static void ResetToDefaults()
    {
        Analytics = new RecordingAnalyticsSdk();
        AdvertisingId = new NoAdvertisingId();
    }
}
