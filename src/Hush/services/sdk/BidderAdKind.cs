namespace Hush.Services.Sdk;

public enum BidderAdKind
{
    /// <summary>A full-screen (interstitial or rewarded) slot.</summary>
    Video = 0,
    Banner = 1,
}
