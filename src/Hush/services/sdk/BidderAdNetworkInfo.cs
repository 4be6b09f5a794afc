namespace Hush.Services.Sdk;

/// <summary>Tells the second network which mediator its bids go to.</summary>
public sealed record BidderAdNetworkInfo(BidderMediator Mediator);
