using Hush.Engine;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Attribution;

/// <summary>
/// The attribution SDK's back-end: started once by the game's account key, it tracks the install,
/// takes the milestone events and the ad revenue, and captures the deferred deep link.
/// </summary>
[ExecutionOrder(-10)]
public class AttributionManager : MmpBaseManager
{
    private IAttributionInstance? _sdk;

    public AttributionData attributionData = new();

    /// <summary>The SDK's account key for this game: the configuration's setting, never a constant here.</summary>
    public static string API_KEY => VLMANAGER == null ? string.Empty : VLMANAGER.vlConfig.attributionApiKey ?? string.Empty;

    /// <summary>Coming back to the foreground starts the SDK if it is not yet.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Init();
        }
    }

    // The attribution record must outlive a destruction during play: no clean-up at all.
    protected override void OnDestroy()
    {
    }

    public override void Init()
    {
        if (_sdk is not null)
        {
            return;
        }

        var apiKey = API_KEY;
        if (apiKey.Length == 0)
        {
            VLConfig.LogWarning("[Attribution] no account key (attributionApiKey); attribution stays off");
            return;
        }

        _sdk = Sdks.Attribution.GetInstance(apiKey);
        _sdk.SetCustomerUserId(VLMANAGER.vlConfig.deviceKey);
        _sdk.Connect();
        _sdk.GetDeferredDeeplink(OnDeferredDeeplink);
        // From here on the ad revenue reaches the SDK through OnAdImpressionRevenue.
    }

    public override void SendEvent(string eventName) => _sdk?.SendEvent(eventName);

    public override void SetConsent(bool consent)
    {
        if (_sdk is null)
        {
            return;
        }

        if (consent)
        {
            _sdk.OptIn();
        }
        else
        {
            _sdk.OptOut();
        }
    }

    /// <summary>
    /// The ad mediation SDK's impression-level revenue (US dollars), handed on to the attribution
    /// service once it is started; before that it is dropped, as the SDK would.
    /// </summary>
    public void OnAdImpressionRevenue(string adFormat, string networkName, string adUnitId, double revenue) =>
        _sdk?.ImpressionRevenue(adFormat, networkName, adUnitId, revenue);

    /// <summary>Copies the deep link's known keys; absent keys keep what they had.</summary>
    public void OnDeferredDeeplink(IReadOnlyDictionary<string, string> data)
    {
        var d = attributionData;
        d.is_init = true;
        Copy(data, "advertising_id", ref d.advertising_id);
        Copy(data, "ad_network", ref d.ad_network);
        Copy(data, "campaign_id", ref d.campaign_id);
        Copy(data, "campaign_name", ref d.campaign_name);
        Copy(data, "site_id", ref d.site_id);
        Copy(data, "referrer", ref d.referrer);
        Copy(data, "deferred_deeplink_url", ref d.deferred_deeplink_url);
        CopyFlag(data, "clicked_tenjin_link", ref d.clicked_tenjin_link);
        CopyFlag(data, "is_first_session", ref d.is_first_session);
    }

    private static void Copy(IReadOnlyDictionary<string, string> data, string key, ref string field)
    {
        if (data.TryGetValue(key, out var value))
        {
            field = value ?? string.Empty;
        }
    }

    private static void CopyFlag(IReadOnlyDictionary<string, string> data, string key, ref bool field)
    {
        if (data.TryGetValue(key, out var value))
        {
            field = string.Equals(value?.ToLowerInvariant(), "true", StringComparison.Ordinal);
        }
    }
}
