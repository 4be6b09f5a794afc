namespace Hush.Services.Sdk;

/// <summary>One bid request to the second network: a slot and the ad size in points.</summary>
public sealed class BidderAdRequest
{
    public BidderAdRequest(BidderAdKind kind, int width, int height, string slotId, BidderAdNetworkInfo network)
    {
        Kind = kind;
        Width = width;
        Height = height;
        SlotId = slotId;
        Network = network;
    }

    public BidderAdKind Kind { get; }

    public int Width { get; }

    public int Height { get; }

    public string SlotId { get; }

    public BidderAdNetworkInfo Network { get; }

    /// <summary>Set once the SDK has let go of what the request held.</summary>
    public bool IsReleased { get; set; }
}
