namespace Hush.Services.Attribution;

/// <summary>
/// What the attribution service said about this install, from its deferred deep link; every
/// analytics session carries the latest values. Starts empty and false.
/// </summary>
public sealed class AttributionData
{
    public bool is_init;
    public string advertising_id = string.Empty;
    public string ad_network = string.Empty;
    public string campaign_id = string.Empty;
    public string campaign_name = string.Empty;
    public string site_id = string.Empty;
    public string referrer = string.Empty;
    public string deferred_deeplink_url = string.Empty;
    public bool clicked_tenjin_link;
    public bool is_first_session;
}
