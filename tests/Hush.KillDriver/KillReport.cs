using System.Text.Json.Nodes;

namespace Hush.KillDriver;

/// <summary>What a run of kills saw, as one JSON line.</summary>
public sealed class KillReport
{
    public int Kills { get; set; }

    /// <summary>Kills that came before the child had booted the game (while it opened the store or built the scene).</summary>
    public int KilledBeforeReady { get; set; }

    /// <summary>Kills that came after at least one level of that child had been stored.</summary>
    public int KilledAfterAWin { get; set; }

    /// <summary>The highest level the children confirmed as stored.</summary>
    public int ConfirmedLevel { get; set; } = 1;

    /// <summary>Sun levels the children confirmed as won.</summary>
    public int ConfirmedSpecials { get; set; }

    /// <summary>The level the file held after the last kill.</summary>
    public int StoredLevel { get; set; }

    public int CleanOpens { get; set; }

    public double Seconds { get; set; }

    public List<string> Failures { get; } = new();

    public JsonObject ToJson()
    {
        var failures = new JsonArray();
        foreach (var f in Failures.Take(10))
        {
            failures.Add(f);
        }

        return new JsonObject
        {
            ["kills"] = Kills,
            ["killedBeforeReady"] = KilledBeforeReady,
            ["killedAfterAWin"] = KilledAfterAWin,
            ["confirmedLevel"] = ConfirmedLevel,
            ["confirmedSpecials"] = ConfirmedSpecials,
            ["storedLevel"] = StoredLevel,
            ["cleanOpens"] = CleanOpens,
            ["failures"] = Failures.Count,
            ["failureSamples"] = failures,
            ["seconds"] = Math.Round(Seconds, 1),
        };
    }
}
