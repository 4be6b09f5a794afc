using Hush.Services.Sdk;
using Hush.Services.Simulated;

namespace Hush.Services.Desktop;

/// <summary>Installs the desktop stand-ins of the outside SDKs; they write to the data folder.</summary>
public static class DesktopSdks
{
    /// <summary>Points every SDK of <see cref="Sdks"/> at its desktop stand-in; call after the world is reset.</summary>
    public static EventsFile Install(string dataDirectory, IReadOnlyDictionary<string, string> deferredDeeplink)
    {
        var events = new EventsFile(Path.Combine(dataDirectory, EventsFile.FileName));
        Sdks.Analytics = new DesktopAnalyticsSdk(events);
        Sdks.Attribution = new DesktopAttributionSdk(events, deferredDeeplink);
        Sdks.Social = new DesktopSocialSdk(events);
        Sdks.Haptics = new DesktopHapticsSdk();
        Sdks.Ads = new SimulatedAdNetwork();
        Sdks.Bidder = new SimulatedBidder();
        return events;
    }
}
