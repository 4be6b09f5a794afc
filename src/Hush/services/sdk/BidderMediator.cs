namespace Hush.Services.Sdk;

/// <summary>Who runs the auction the second network bids into.</summary>
public enum BidderMediator
{
    Unknown = 0,
    MediationSdk = 1,
}
