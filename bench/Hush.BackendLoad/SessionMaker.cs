/*
 * Builds one random session post, returning its key beside the JSON body so the caller can track
 * the key without parsing. Every draw comes from the caller's generator, so an equally seeded
 * generator yields the same keys and bodies.
 */
using System.Text.Json;
using Hush.Services.Analytics;

namespace Hush.BackendLoad;

/// <summary>Sessions in the game's own record classes and JSON settings, with a few levels and ads each.</summary>
public static class SessionMaker
{
    /// <summary>
    /// The serializer skips public fields unless told to include them.
    /// </summary>
    private static readonly JsonSerializerOptions GameJson = new() { IncludeFields = true };
    private static readonly string[] Items = ["Classic", "Lamp", "Candle", "Camera", "Gun", "Taser", "Fireball"];

    public static (string Key, string Body) Make(Random random, int devices)
    {
        var bytes = new byte[16];
        random.NextBytes(bytes);
        // Stamps the version 4 and variant bits of a random UUID: 0xAB in byte 6 becomes 0x4B, and
        // 0xC5 in byte 8 becomes 0x85. Big-endian reading puts byte 6 at the start of the third
        // group.
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        var key = new Guid(bytes, bigEndian: true).ToString("D");
        var session = new SessionData
        {
            key = key,
            playtime = random.Next(5_000, 1_500_000),
            fps = 60,
            mediation = "APPLOVIN",
            subplatform = "Google",
            events = new Dictionary<string, int> { ["interstitial_show"] = random.Next(0, 4) },
        };
        var level = random.Next(1, 40);
        // Zero to five games, as the upper bound is exclusive; the level rises after each, won or
        // lost.
        for (var i = random.Next(0, 6); i > 0; i--, level++)
        {
            var win = random.NextDouble() < 0.6;
            session.games.Add(new GameData { level = level, status = win ? GameData.WIN : GameData.LOSE, data = "{\"item\":\"" + Items[random.Next(Items.Length)] + "\"}", playtime = random.Next(5_000, 120_000) });
            _ = win ? session.nb_win++ : session.nb_lose++;
        }

        for (var i = random.Next(0, 3); i > 0; i--)
        {
            session.ads_interstitial.Add(new AdData { revenue = (float)(random.NextDouble() * 0.02), network_name = "sim", country_code = "FR" });
        }

        // The group follows from the device number, so a device keeps it across sessions: 7 is in
        // slow_ads each time.
        var device = random.Next(devices);
        var app = new AppData
        {
            device_key = "load-device-" + device,
            device_platform = 2,
            device_model = "Load",
            game_key = "hush-4c81f0e2",
            game_version = "0.1.0",
            game_ab_testing = device % 2 == 0 ? "fast_ads" : "slow_ads",
            session = session,
        };
        return (key, JsonSerializer.Serialize(app, GameJson));
    }
}
