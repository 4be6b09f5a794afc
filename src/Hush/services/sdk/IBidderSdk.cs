namespace Hush.Services.Sdk;

/// <summary>
/// The second ad network, which bids into the mediation SDK's auctions: started with its app id,
/// it answers one bid request at a time with a response or an error, on the main thread.
/// </summary>
public interface IBidderSdk
{
    bool IsInitialized { get; }

    void Initialize(string appId);

    void SetUseGeoLocation(bool enabled);

    /// <summary>Sends the request; exactly one of the callbacks runs, later.</summary>
    void LoadAd(BidderAdRequest request, Action<BidderResponse> onSuccess, Action<BidderError> onFailure);

    /// <summary>Lets go of what a request holds; its pending answer, if any, is dropped.</summary>
    void Release(BidderAdRequest request);
}
