/*
 * Records each attribution call as a line in the EventsFile it is given, which it shares with the
 * other desktop SDKs and does not dispose. One object plays both the SDK and its instance, so
 * GetInstance hands back itself and later calls go straight to the file.
 */
using Hush.Services.Sdk;

namespace Hush.Services.Desktop;

/// <summary>
/// The attribution SDK on the desktop: calls become lines of events.jsonl (never the account key),
/// and the deferred deep link is the one given on the command line.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk, IAttributionInstance
{
    private const string Sdk = "attribution";

    private readonly EventsFile _file;
    private readonly IReadOnlyDictionary<string, string> _deferredDeeplink;

    public DesktopAttributionSdk(EventsFile file, IReadOnlyDictionary<string, string> deferredDeeplink)
    {
        _file = file;
        _deferredDeeplink = deferredDeeplink;
    }

    public IAttributionInstance GetInstance(string apiKey) => this;

    public void SetCustomerUserId(string userId) =>
        _file.Append(Sdk, "set_customer_user_id", [new("customer_user_id", userId)]);

    public void Connect() => _file.Append(Sdk, "connect");

    /// <summary>
    /// Calls back before returning, so AttributionManager has its data by the end of Init. With no
    /// link given, the callback still runs with an empty dictionary, which sets is_init and leaves
    /// the other fields as they were.
    /// </summary>
    public void GetDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> callback)
    {
        // Copied because Append takes a list of object values, not a string dictionary.
        var parameters = new List<KeyValuePair<string, object?>>(_deferredDeeplink.Count);
        foreach (var (key, value) in _deferredDeeplink)
        {
            parameters.Add(new(key, value));
        }

        _file.Append(Sdk, "deferred_deeplink", parameters);
        callback(_deferredDeeplink);
    }

    public void SendEvent(string eventName) => _file.Append(Sdk, eventName);

    public void OptIn() => _file.Append(Sdk, "opt_in");

    public void OptOut() => _file.Append(Sdk, "opt_out");

    /// <summary>
    /// The amount is written as given; EventsFile turns a NaN or infinite revenue into null.
    /// </summary>
    public void ImpressionRevenue(string adFormat, string networkName, string adUnitId, double revenue) =>
        _file.Append(Sdk, "impression_revenue", [new("ad_format", adFormat), new("network_name", networkName), new("ad_unit_id", adUnitId), new("revenue", revenue), new("currency", "USD")]);
}
