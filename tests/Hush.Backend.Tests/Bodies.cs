/*
 * Builds the session bodies that the backend tests post. Game fills the game's own records with
 * fixed values plus the caller's key, device, group, playtime and levels, and serialises them.
 * Edit then parses such a body, lets the caller change the tree, and writes it out again, with
 * Session as the shortcut to the nested object. Other tests count on the fixed values, so a change
 * here can move their expected figures.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hush.Services.Analytics;
using Hush.Services.Attribution;

namespace Hush.Backend.Tests;

/// <summary>Session bodies as the game writes them: its own record classes, serialised with its settings (public fields, nulls kept).</summary>
public static class Bodies
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise, and would leave these records'
    /// field data out of the body.
    /// </summary>
    public static readonly JsonSerializerOptions GameJson = new() { IncludeFields = true };

    public sealed record Played(int Number, string Status, string Item, int Playtime = 30_000);

    public static string Game(string? key = null, string device = "device-a", string group = "fast_ads", int playtime = 120_000, params Played[] levels)
    {
        // The dashboard's expected figures rest on these ads: one interstitial and two rewarded
        // per session, with revenue 0.012 + 0.03 + 0.02 = 0.062.
        var session = new SessionData
        {
            key = key ?? NewKey(),
            is_first = true,
            playtime = playtime,
            fps = 60,
            fps_no_ads = 60,
            tenjin = new AttributionData { is_init = true, campaign_name = "winter" },
            bundleID = "com.hush.game",
            mmp = "TENJIN",
            mediation = "APPLOVIN",
            subplatform = "Google",
            events = new Dictionary<string, int> { ["interstitial_show"] = 1, ["custom_event_3"] = 2 },
            ads_interstitial = [new AdData { revenue = 0.012f, country_code = "FR", network_name = "sim", ad_unit_id = "7e2b9c41d05a83f6" }],
            ads_rewarded = [new AdData { revenue = 0.03f, network_name = "sim" }, new AdData { revenue = 0.02f }],
        };
        foreach (var level in levels)
        {
            // The item is wrapped as JSON text in data, so it is escaped once here and again when
            // the whole body is serialised.
            session.games.Add(new GameData { level = level.Number, status = level.Status, data = JsonSerializer.Serialize(new { item = level.Item }), playtime = level.Playtime });
            switch (level.Status)
            {
                case GameData.WIN:
                    session.nb_win++;
                    break;
                case GameData.LOSE:
                    session.nb_lose++;
                    break;
                // Any status other than WIN or LOSE counts as a start, so the three counters add
                // up to the number of levels passed in.
                default:
                    session.nb_start++;
                    break;
            }
        }

        var app = new AppData
        {
            device_key = device,
            device_platform = 2,
            device_model = "Desktop",
            device_os_version = "Debian 12",
            device_memory_size = 8192,
            device_processor_count = 4,
            game_key = "hush-4c81f0e2",
            game_version = "0.1.0",
            game_ab_testing = group,
            session = session,
        };
        return JsonSerializer.Serialize(app, GameJson);
    }

    public static string NewKey() => Guid.NewGuid().ToString("D");

    /// <summary>The body with one change made to its JSON tree.</summary>
    public static string Edit(string body, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(body)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live node of the tree, not a copy, so changes made through it end up in the body
    /// that Edit writes.
    /// </summary>
    public static JsonObject Session(JsonObject root) => root["session"]!.AsObject();
}
