/*
 * Keeps one replaceable implementation per outside SDK in static properties, each filled with a
 * default until another is assigned. A world static reset puts the defaults back, so installed
 * SDKs must be assigned again after it.
 */
using Hush.Engine;

namespace Hush.Services;

/// <summary>The outside SDKs the services layer talks to; the launcher installs the desktop ones, tests their fakes.</summary>
public static class Sdks
{
    /// <summary>
    /// Runs once, after the property initialisers below, so the defaults already exist when the
    /// reset is registered.
    /// </summary>
    static Sdks() => World.RegisterStaticReset(ResetToDefaults);

    public static IAnalyticsSdk Analytics { get; set; } = new RecordingAnalyticsSdk();

    public static IAttributionSdk Attribution { get; set; } = new RecordingAttributionSdk();

    public static ISocialSdk Social { get; set; } = new RecordingSocialSdk();

    public static IHapticsSdk Haptics { get; set; } = new RecordingHapticsSdk();
    public static IAdvertisingIdSource AdvertisingId { get; set; } = new NoAdvertisingId();

    /// <summary>
    /// Builds new objects, so a reference kept from before still points at the old one. These
    /// defaults repeat the initialisers above; change both together.
    /// </summary>
    public static void ResetToDefaults()
    {
        Analytics = new RecordingAnalyticsSdk();
        Attribution = new RecordingAttributionSdk();
        Social = new RecordingSocialSdk();
        Haptics = new RecordingHapticsSdk();
        AdvertisingId = new NoAdvertisingId();
    }
}
