using Hush.Services.Sdk;

namespace Hush.Services.Simulated;

/// <summary>One ad unit of the simulated network: its state, the ad it holds and what the game attached to it.</summary>
public sealed class SimulatedAdUnit
{
    public SimulatedAdUnit(string id, SimulatedAdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }

    public SimulatedAdFormat Format { get; }

    public SimulatedAdState State { get; internal set; }

    /// <summary>The loaded (or showing) ad.</summary>
    public AdInfo? Ad { get; internal set; }

    /// <summary>What the loaded ad shows.</summary>
    public SimulatedCreative? Creative { get; internal set; }

    public AdError? LastError { get; internal set; }

    public Dictionary<string, object?> LocalExtraParameters { get; } = new(StringComparer.Ordinal);

    public int Loads { get; internal set; }

    public int Failures { get; internal set; }

    // Banners.
    public bool Created { get; internal set; }

    public BannerPosition Position { get; internal set; }

    public string Placement { get; internal set; } = string.Empty;

    /// <summary>The game asked for the banner to be shown (it may not be loaded yet).</summary>
    public bool Visible { get; internal set; }

    /// <summary>The loaded banner ad has paid its impression.</summary>
    internal bool ImpressionPaid { get; set; }

    /// <summary>Bumped to drop the scheduled steps of an earlier load, show or refresh.</summary>
    internal int Generation { get; set; }
}
