using System.Text.Json.Nodes;

namespace Hush.Automation;

/// <summary>What a soak run saw, printed as one JSON line.</summary>
public sealed class SoakReport
{
    public int Levels { get; set; }

    public int Wins { get; set; }

    public int Losses { get; set; }

    /// <summary>Levels left through the back button because they ran too long.</summary>
    public int Abandoned { get; set; }

    /// <summary>Levels the bot played carelessly on purpose (<see cref="SoakSettings.LoseShare"/>).</summary>
    public int Careless { get; set; }

    /// <summary>Per item (or "Sun" for the sun level): levels played and won.</summary>
    public SortedDictionary<string, (int Played, int Won)> Items { get; } = new(StringComparer.Ordinal);

    /// <summary>Per room (the map's name, or "Sun"): levels played and won.</summary>
    public SortedDictionary<string, (int Played, int Won)> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>Presses of the turn button in rooms you turn in.</summary>
    public int Turns { get; set; }

    public int InterstitialsClosed { get; set; }

    public int RewardedWatched { get; set; }

    public int Exceptions { get; set; }

    public int Errors { get; set; }

    /// <summary>The first few distinct errors, so a failing run says what failed.</summary>
    public List<string> ErrorSamples { get; } = new();

    public long PeakManagedBytes { get; set; }

    /// <summary>The managed heap after a full collection, every <see cref="SoakSettings.MemoryEvery"/> levels.</summary>
    public List<(int Level, long Bytes)> Memory { get; } = new();

    public double SlowestFrameMilliseconds { get; set; }

    public int Frames { get; set; }

    public double GameSeconds { get; set; }

    /// <summary>Why the run stopped before its levels were played, or null.</summary>
    public string? Stuck { get; set; }

    public bool Passed => Exceptions == 0 && Stuck is null;

    public JsonObject ToJson()
    {
        var items = new JsonObject();
        foreach (var (name, (played, won)) in Items)
        {
            items[name] = new JsonObject { ["played"] = played, ["won"] = won };
        }

        var rooms = new JsonObject();
        foreach (var (name, (played, won)) in Rooms)
        {
            rooms[name] = new JsonObject { ["played"] = played, ["won"] = won };
        }

        var memory = new JsonArray();
        foreach (var (level, bytes) in Memory)
        {
            memory.Add(new JsonObject { ["level"] = level, ["bytes"] = bytes });
        }

        var samples = new JsonArray();
        foreach (var s in ErrorSamples)
        {
            samples.Add(s);
        }

        return new JsonObject
        {
            ["levels"] = Levels,
            ["wins"] = Wins,
            ["losses"] = Losses,
            ["abandoned"] = Abandoned,
            ["careless"] = Careless,
            ["items"] = items,
            ["rooms"] = rooms,
            ["turns"] = Turns,
            ["ads"] = new JsonObject { ["interstitialsClosed"] = InterstitialsClosed, ["rewardedWatched"] = RewardedWatched },
            ["exceptions"] = Exceptions,
            ["errors"] = Errors,
            ["errorSamples"] = samples,
            ["peakManagedBytes"] = PeakManagedBytes,
            ["memory"] = memory,
            ["slowestFrameMs"] = JsonValues.Number(SlowestFrameMilliseconds),
            ["frames"] = Frames,
            ["gameSeconds"] = JsonValues.Number(GameSeconds),
            ["stuck"] = Stuck,
        };
    }
}
