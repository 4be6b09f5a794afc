/*
 * Reads the arguments as name and value pairs into a dictionary, then builds one immutable
 * settings record from it. Only the database is required; a missing one, or a name without leading
 * dashes, gives null, which the driver answers with the usage text and exit code 2.
 */
using System.Globalization;

namespace Hush.BackendLoad;

/// <summary>The driver's command line.</summary>
public sealed record LoadOptions(string Url, string Database, int Clients, int Seconds, double Repeat, int Devices, int Seed, int DrainSeconds)
{
    public const string Usage = "usage: Hush.BackendLoad --database DB [--url http://127.0.0.1:5180] [--clients 200] [--seconds 60] [--repeat 0.1] [--devices 100000] [--seed 1] [--drain 60]";

    public static LoadOptions? Parse(string[] args)
    {
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                return null;
            }

            // The slice drops the two dashes, and the indexer lets a later duplicate win: --seed 1
            // --seed 2 gives 2.
            values[args[i][2..]] = args[i + 1];
        }

        if (!values.TryGetValue("database", out var database))
        {
            return null;
        }

        // Invariant parsing reads numbers alike under any system culture; text that is not a
        // number throws instead of falling back.
        int Int(string name, int fallback) => values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return new LoadOptions(
            values.GetValueOrDefault("url", "http://127.0.0.1:5180"),
            database,
            Int("clients", 200),
            Int("seconds", 60),
            values.TryGetValue("repeat", out var r) ? double.Parse(r, CultureInfo.InvariantCulture) : 0.1,
            Int("devices", 100_000),
            Int("seed", 1),
            Int("drain", 60));
    }
}
