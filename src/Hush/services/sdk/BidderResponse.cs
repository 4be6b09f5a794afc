namespace Hush.Services.Sdk;

/// <summary>A bid of the second network, handed to the mediation SDK as a local extra parameter.</summary>
public sealed record BidderResponse(string SlotId, int Width, int Height, string BidId, double PricePerThousand);
