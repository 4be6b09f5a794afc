namespace Hush.Services.Simulated;

/// <summary>One made-up ad network of the simulated mediation, with what its impressions pay (US dollars).</summary>
public sealed record SimulatedNetwork(string Name, string PlacementPrefix, float Weight, double FullscreenMin, double FullscreenMax, double BannerMin, double BannerMax)
{
    /// <summary>The networks the simulated mediation fills from; some pay below a ten-thousandth of a dollar.</summary>
    public static readonly SimulatedNetwork[] All =
    [
        new("Ashgrove Exchange", "ash", 0.4f, 0.004, 0.022, 0.00008, 0.0004),
        new("Lumen Mobile", "lum", 0.3f, 0.002, 0.012, 0.00003, 0.00018),
        new("Quillfeather Ads", "qfa", 0.2f, 0.00004, 0.003, 0.00001, 0.00009),
        new("Saltmarsh Media", "slt", 0.1f, 0.001, 0.008, 0.00002, 0.00012),
    ];

    /// <summary>The second network's name when its bid wins the auction.</summary>
    public const string BIDDER_NAME = "Kestrel Bidding";

    public static readonly string[] Countries = ["US", "FR", "DE", "GB", "BR", "JP", "IN", "CA"];
}
