/*
 * Gathers a session's counters, states and lists in plain mutable fields with no logic of its own;
 * AppData carries it in its session field, so renaming a field here renames it in the posted body.
 */
using Hush.Services.Attribution;

namespace Hush.Services.Analytics;

/// <summary>One foreground period of the application, as posted to the backend (field order is the wire format).</summary>
public sealed class SessionData
{
    public string key = string.Empty;
    public bool is_first;
    public bool is_consent_flow_shown;
    public int consent_flow_status;
    /// <summary>
    /// Stored separately from the games list: adding a GameData or changing its status leaves these
    /// three counts as they were.
    /// </summary>
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    public int playtime;
    public int time_load;
    public int time_no_ads;
    public int time_ads;
    public int fps;
    public int fps_no_ads;
    public int fps_ads;
    public string app_tracking_status = string.Empty;
    public string push_notif_status = string.Empty;
    /// <summary>
    /// Null until assigned, unlike the strings and lists, which start empty.
    /// </summary>
    public AttributionData? tenjin;
    public string bundleID = string.Empty;
    public string mmp = string.Empty;
    public string mediation = string.Empty;
    public string installerName = string.Empty;
    public string subplatform = string.Empty;
    /// <summary>
    /// Calling Add with a key already present throws; assign through the indexer to raise a value.
    /// </summary>
    public Dictionary<string, int> events = new();
    public List<GameData> games = new();
    public List<object> inApps = new();
    public List<AdData> ads_interstitial = new();
    public List<AdData> ads_rewarded = new();
    public List<AdData> ads_banner = new();
    public List<AdData> ads_inapp = new();
}
