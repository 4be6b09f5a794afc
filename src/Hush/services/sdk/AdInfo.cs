namespace Hush.Services.Sdk;

/// <summary>
/// One ad as the mediation SDK describes it: its unit and format, the network that filled it, and
/// (for revenue callbacks) what it paid in US dollars.
/// </summary>
public sealed record AdInfo
{
    public string AdUnitIdentifier { get; init; } = string.Empty;

    /// <summary>The format's name as the SDK spells it ("INTERSTITIAL", "REWARDED", "BANNER").</summary>
    public string AdFormat { get; init; } = string.Empty;

    public string NetworkName { get; init; } = string.Empty;

    public string NetworkPlacement { get; init; } = string.Empty;

    /// <summary>The placement name the game gave, or empty.</summary>
    public string Placement { get; init; } = string.Empty;

    public string CreativeIdentifier { get; init; } = string.Empty;

    /// <summary>US dollars for this impression.</summary>
    public double Revenue { get; init; }

    /// <summary>How the revenue is known: "exact", "estimated" or "undisclosed".</summary>
    public string RevenuePrecision { get; init; } = string.Empty;
}
