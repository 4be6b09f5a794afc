/*
 * Records what the bidding code asks of a network and parks the two callbacks of LoadAd until the
 * test answers with Bid or NoBid. Both take the callbacks out through Take, run one of them
 * synchronously and return the very object it received, for the test to compare.
 */
using Hush.Services.Sdk;

namespace Hush.Tests.Services;

/// <summary>A second network whose bids answer only when the test says.</summary>
public sealed class ScriptedBidderSdk : IBidderSdk
{
    private readonly Dictionary<BidderAdRequest, (Action<BidderResponse> Ok, Action<BidderError> Fail)> _pending = new();

    public bool IsInitialized { get; private set; }

    public string? AppId { get; private set; }

    /// <summary>
    /// Null until SetUseGeoLocation is called, which keeps "never told" apart from "told false".
    /// </summary>
    public bool? UseGeoLocation { get; private set; }

    public List<BidderAdRequest> Requests { get; } = new();

    public List<BidderAdRequest> Released { get; } = new();

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    public void SetUseGeoLocation(bool enabled) => UseGeoLocation = enabled;

    public void LoadAd(BidderAdRequest request, Action<BidderResponse> onSuccess, Action<BidderError> onFailure)
    {
        Requests.Add(request);
        _pending[request] = (onSuccess, onFailure);
    }

    public void Release(BidderAdRequest request) => Released.Add(request);

    public BidderResponse Bid(BidderAdRequest request)
    {
        var response = new BidderResponse(request.SlotId, request.Width, request.Height, "bid-1", 4.2);
        Take(request).Ok(response);
        return response;
    }

    public BidderError NoBid(BidderAdRequest request)
    {
        var error = new BidderError(request.SlotId, 204, "No bid");
        Take(request).Fail(error);
        return error;
    }

    private (Action<BidderResponse> Ok, Action<BidderError> Fail) Take(BidderAdRequest request)
    {
        // The entry goes before the callback runs, so a LoadAd for the same request from inside
        // the callback stays pending. A second answer without a new LoadAd throws
        // KeyNotFoundException here.
        var callbacks = _pending[request];
        _pending.Remove(request);
        return callbacks;
    }
}
