/*
 * Checks a parsed session body against tables of expected fields, then extracts the values the
 * store keeps in columns. Validate first runs Check over the whole body, starting from AppFields;
 * Check and CheckValue call each other to go down into nested objects and arrays. After that pass
 * the required fields are known to exist with the right kind, so the reads that follow need no
 * checks of their own. Rules a table cannot express, such as the UUID form and the allowed
 * statuses, come next. A fault found by these checks leaves through Expect or a direct throw as an
 * InvalidSessionException with its path.
 */
using System.Text.Json;

namespace Hush.Backend.Sessions;

/// <summary>
/// Checks a session body against the fields the game writes and their kinds. A missing required
/// field or a wrong kind is refused with the field's path; fields it does not know are left alone
/// (the body is kept whole). Strings may hold any character but U+0000, which no database column
/// can hold as text.
/// </summary>
public static class SessionValidator
{
    /// <summary>Deeper than the game ever nests (body, session, list, entry, attribution).</summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// The shapes CheckValue can test. A new member needs its own case there, since the switch has
    /// no default and would let the value through unchecked.
    /// </summary>
    private enum Kind
    {
        String,
        /// <summary>
        /// A nullable kind accepts JSON null; for the other kinds null is a fault, even in an
        /// optional field.
        /// </summary>
        NullableString,
        Int,
        Bool,
        Number,
        Object,
        NullableObject,
        /// <summary>
        /// With a field table the entries must be objects that match it; without one they may be
        /// anything.
        /// </summary>
        Array,
        /// <summary>
        /// An object with free names and integer values, such as {"shop": 3}.
        /// </summary>
        CountMap,
    }

    /// <summary>
    /// Required means the name must be present, which is separate from allowing null: game_key must
    /// be sent but may be null. Of holds the nested table for objects and for array entries.
    /// </summary>
    private sealed record Field(string Name, Kind Kind, bool Required = false, Field[]? Of = null);

    /// <summary>
    /// Shared by the four ad lists. Revenue is required because Validate sums it without testing
    /// whether it is there.
    /// </summary>
    private static readonly Field[] AdFields =
    [
        new("revenue", Kind.Number, Required: true),
        new("country_code", Kind.NullableString),
        new("currency", Kind.NullableString),
        new("network_name", Kind.NullableString),
        new("ad_unit_id", Kind.NullableString),
        new("network_placement", Kind.NullableString),
        new("placement", Kind.NullableString),
        new("creative_id", Kind.NullableString),
    ];

    /// <summary>
    /// Each of these is read for a LevelRecord, so none may become optional without a change in
    /// Validate. The data field is a string that may itself hold JSON, see ItemOf.
    /// </summary>
    private static readonly Field[] GameFields =
    [
        new("level", Kind.Int, Required: true),
        new("data", Kind.String, Required: true),
        new("status", Kind.String, Required: true),
        new("playtime", Kind.Int, Required: true),
    ];

    /// <summary>
    /// Used for the "tenjin" object. Its fields are all optional, so an empty object passes.
    /// </summary>
    private static readonly Field[] AttributionFields =
    [
        new("is_init", Kind.Bool),
        new("advertising_id", Kind.NullableString),
        new("ad_network", Kind.NullableString),
        new("campaign_id", Kind.NullableString),
        new("campaign_name", Kind.NullableString),
        new("site_id", Kind.NullableString),
        new("referrer", Kind.NullableString),
        new("deferred_deeplink_url", Kind.NullableString),
        new("clicked_tenjin_link", Kind.Bool),
        new("is_first_session", Kind.Bool),
    ];

    /// <summary>
    /// The required fields are those Validate reads directly. Of the optional ones it reads only
    /// is_first, ads_banner and ads_inapp, each behind TryGetProperty; the rest are checked for
    /// kind and stay in the body.
    /// </summary>
    private static readonly Field[] SessionFields =
    [
        new("key", Kind.String, Required: true),
        new("is_first", Kind.Bool),
        new("is_consent_flow_shown", Kind.Bool),
        new("consent_flow_status", Kind.Int),
        new("nb_start", Kind.Int, Required: true),
        new("nb_win", Kind.Int, Required: true),
        new("nb_lose", Kind.Int, Required: true),
        new("playtime", Kind.Int, Required: true),
        new("time_load", Kind.Int),
        new("time_no_ads", Kind.Int),
        new("time_ads", Kind.Int),
        new("fps", Kind.Int),
        new("fps_no_ads", Kind.Int),
        new("fps_ads", Kind.Int),
        new("app_tracking_status", Kind.NullableString),
        new("push_notif_status", Kind.NullableString),
        new("tenjin", Kind.NullableObject, Of: AttributionFields),
        new("bundleID", Kind.NullableString),
        new("mmp", Kind.NullableString),
        new("mediation", Kind.NullableString),
        new("installerName", Kind.NullableString),
        new("subplatform", Kind.NullableString),
        new("events", Kind.CountMap, Required: true),
        new("games", Kind.Array, Required: true, Of: GameFields),
        new("inApps", Kind.Array),
        new("ads_interstitial", Kind.Array, Required: true, Of: AdFields),
        new("ads_rewarded", Kind.Array, Required: true, Of: AdFields),
        new("ads_banner", Kind.Array, Of: AdFields),
        new("ads_inapp", Kind.Array, Of: AdFields),
    ];

    /// <summary>
    /// The top level of the body, where the recursion starts. Fields are checked in table order, so
    /// the fault reported is the first by this order and not by the order in the JSON.
    /// </summary>
    private static readonly Field[] AppFields =
    [
        new("device_key", Kind.String, Required: true),
        new("device_platform", Kind.Int, Required: true),
        new("device_advertising_id", Kind.NullableString),
        new("device_model", Kind.NullableString),
        new("device_os_version", Kind.NullableString),
        new("device_memory_size", Kind.Int),
        new("device_processor_count", Kind.Int),
        new("device_processor_frequency", Kind.Int),
        new("device_processor_type", Kind.NullableString),
        new("game_key", Kind.NullableString, Required: true),
        new("game_version", Kind.String, Required: true),
        new("game_ab_testing", Kind.String, Required: true),
        new("sdk_version", Kind.String, Required: true),
        new("session", Kind.Object, Required: true, Of: SessionFields),
    ];

    /// <summary>
    /// Compared with exact case. The dashboard's win rate counts WIN and LOSE and leaves START out.
    /// </summary>
    private static readonly string[] Statuses = ["START", "WIN", "LOSE"];

    /// <summary>The record of a valid body, or the path of the first fault and what is wrong with it.</summary>
    public static SessionRecord Validate(JsonElement root, string body)
    {
        // Must come first, because TryGetProperty throws on an element that is not an object.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidSessionException("$", "the body must be a JSON object");
        }

        // The reads below rely on this pass: GetProperty and GetInt32 would otherwise throw
        // exceptions that the endpoint does not turn into a 400.
        Check(root, AppFields, string.Empty);
        var session = root.GetProperty("session");
        var key = session.GetProperty("key").GetString()!;
        // The table only proves that the key is a string. The session is stored once by this key,
        // so its form is checked as well.
        if (!IsUuid(key))
        {
            throw new InvalidSessionException("session.key", "expected a UUID (36 characters, hyphenated)");
        }

        var deviceKey = root.GetProperty("device_key").GetString()!;
        // The device key also selects the rate limit, so an empty one would put unrelated devices
        // under a single limit.
        if (deviceKey.Length == 0)
        {
            throw new InvalidSessionException("device_key", "must not be empty");
        }

        var games = new List<LevelRecord>();
        // Counts along only to name the faulty entry: a bad status in the third game is reported
        // at session.games[2].status.
        var index = 0;
        foreach (var game in session.GetProperty("games").EnumerateArray())
        {
            var status = game.GetProperty("status").GetString()!;
            if (Array.IndexOf(Statuses, status) < 0)
            {
                throw new InvalidSessionException($"session.games[{index}].status", "expected START, WIN or LOSE");
            }

            // The item is optional: ItemOf gives null when the data names none, and the level is
            // kept all the same.
            games.Add(new LevelRecord(game.GetProperty("level").GetInt32(), status, ItemOf(game.GetProperty("data").GetString()!), game.GetProperty("playtime").GetInt32()));
            index++;
        }

        var revenue = 0.0;
        // Revenue covers all four lists, although the record has counts for only three of them.
        // One interstitial at 0.02 and one in-app ad at 0.01 give 0.03.
        foreach (var list in new[] { "ads_interstitial", "ads_rewarded", "ads_banner", "ads_inapp" })
        {
            // The banner and in-app lists may be missing, in which case they add nothing.
            if (session.TryGetProperty(list, out var ads) && ads.ValueKind == JsonValueKind.Array)
            {
                foreach (var ad in ads.EnumerateArray())
                {
                    revenue += ad.GetProperty("revenue").GetDouble();
                }
            }
        }

        // Arguments go by position and several neighbours share a type, so their order must match
        // SessionRecord; swapping nb_win and nb_lose would still compile.
        return new SessionRecord(
            key,
            deviceKey,
            root.GetProperty("game_key").GetString(),
            root.GetProperty("game_version").GetString()!,
            root.GetProperty("game_ab_testing").GetString()!,
            root.GetProperty("sdk_version").GetString()!,
            session.TryGetProperty("is_first", out var first) && first.GetBoolean(),
            session.GetProperty("nb_start").GetInt32(),
            session.GetProperty("nb_win").GetInt32(),
            session.GetProperty("nb_lose").GetInt32(),
            session.GetProperty("playtime").GetInt32(),
            session.GetProperty("ads_interstitial").GetArrayLength(),
            session.GetProperty("ads_rewarded").GetArrayLength(),
            session.TryGetProperty("ads_banner", out var banners) ? banners.GetArrayLength() : 0,
            revenue,
            games,
            body);
    }

    /// <summary>The 36-character hyphenated form, any case.</summary>
    public static bool IsUuid(string text) => text.Length == 36 && Guid.TryParseExact(text, "D", out _);

    /// <summary>
    /// Walks the table and not the object, which is why unknown fields pass unnoticed. The path is
    /// empty only at the top level, so names there get no leading dot.
    /// </summary>
    private static void Check(JsonElement obj, Field[] fields, string path)
    {
        foreach (var field in fields)
        {
            var at = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (!obj.TryGetProperty(field.Name, out var value))
            {
                // A missing optional field is skipped here. One that is present is held to its
                // kind just like a required one.
                if (field.Required)
                {
                    throw new InvalidSessionException(at, "missing");
                }

                continue;
            }

            CheckValue(value, field, at);
        }
    }

    /// <summary>
    /// Returns quietly when the value fits and throws when it does not.
    /// </summary>
    private static void CheckValue(JsonElement value, Field field, string at)
    {
        var kind = value.ValueKind;
        switch (field.Kind)
        {
            case Kind.String or Kind.NullableString:
                if (kind == JsonValueKind.Null && field.Kind == Kind.NullableString)
                {
                    return;
                }

                Expect(kind == JsonValueKind.String, at, "expected a string");
                Expect(!value.GetString()!.Contains('\0'), at, "must not hold the character U+0000");
                return;
            case Kind.Int:
                // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both fail. The
                // later GetInt32 calls depend on that.
                Expect(kind == JsonValueKind.Number && value.TryGetInt32(out _), at, "expected a 32-bit integer");
                return;
            case Kind.Bool:
                Expect(kind is JsonValueKind.True or JsonValueKind.False, at, "expected true or false");
                return;
            case Kind.Number:
                // A number too large for a double, such as 1e999, can come out as infinity, which
                // would spoil the revenue sum.
                Expect(kind == JsonValueKind.Number && double.IsFinite(value.GetDouble()), at, "expected a number");
                return;
            case Kind.Object or Kind.NullableObject:
                if (kind == JsonValueKind.Null && field.Kind == Kind.NullableObject)
                {
                    return;
                }

                Expect(kind == JsonValueKind.Object, at, "expected an object");
                // Of must be set for both object kinds, as it is in the tables above; without it
                // this call would fail on null.
                Check(value, field.Of!, at);
                return;
            case Kind.CountMap:
                Expect(kind == JsonValueKind.Object, at, "expected an object of counts");
                foreach (var count in value.EnumerateObject())
                {
                    // The name itself is free text here, so it gets the same character test as
                    // string values. The path reported is that of the map.
                    Expect(!count.Name.Contains('\0'), at, "must not hold the character U+0000");
                    Expect(count.Value.ValueKind == JsonValueKind.Number && count.Value.TryGetInt32(out _), at + "." + count.Name, "expected a 32-bit integer");
                }

                return;
            case Kind.Array:
                Expect(kind == JsonValueKind.Array, at, "expected an array");
                // Without an entry table, as for inApps, any content is accepted.
                if (field.Of is null)
                {
                    return;
                }

                var i = 0;
                foreach (var entry in value.EnumerateArray())
                {
                    // Indexes count from 0, so the second entry of ads_rewarded is
                    // session.ads_rewarded[1].
                    var entryPath = at + "[" + i + "]";
                    Expect(entry.ValueKind == JsonValueKind.Object, entryPath, "expected an object");
                    Check(entry, field.Of, entryPath);
                    i++;
                }

                return;
        }
    }

    /// <summary>
    /// The message is passed even when the check holds, so it should stay cheap to build. Later
    /// checks may rely on earlier ones, as GetString does on the string test.
    /// </summary>
    private static void Expect(bool ok, string at, string problem)
    {
        if (!ok)
        {
            throw new InvalidSessionException(at, problem);
        }
    }

    /// <summary>The item the game named in a level's end data ({"item": "Lamp"}), if any.</summary>
    private static string? ItemOf(string data)
    {
        // The data is JSON inside a JSON string, so it needs a second parse with its own depth
        // limit. Its faults must not refuse the session.
        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = MaxDepth });
            // {"item": "Lamp"} gives "Lamp"; an empty name, one over 64 characters or a number
            // gives null. The null character is tested again because an escape inside the inner
            // JSON is decoded only by this second parse, after CheckValue has seen the outer
            // string.
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("item", out var item)
                && item.ValueKind == JsonValueKind.String
                && item.GetString() is { Length: > 0 and <= 64 } name
                && !name.Contains('\0')
                ? name
                : null;
        }
        catch (JsonException)
        {
            // The level data is the game's own free text; a level without a readable item still counts.
            return null;
        }
    }
}
