namespace Hush.Services.Sdk;

/// <summary>Why the second network made no bid; handed to the mediation SDK as a local extra parameter.</summary>
public sealed record BidderError(string SlotId, int Code, string Message);
