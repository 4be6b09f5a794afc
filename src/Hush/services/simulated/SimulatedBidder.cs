/*
 * Answers bid requests with made-up prices and keeps a log of how each one ended. LoadAd records
 * the request as "waiting" and puts a timer on the shared SimulatedSdkDriver; when it fires,
 * Answer settles the outcome and calls one of the two callbacks, or neither if the request was
 * released meanwhile. Whether Initialize has run is checked only then, so it may come after LoadAd
 * as long as it precedes the answer. Settings and the random source are created on first use.
 */
using System.Globalization;
using System.Text;
using Hush.Engine;
using Hush.Services.Sdk;

namespace Hush.Services.Simulated;

/// <summary>
/// The desktop stand-in for the second ad network: each bid request is answered a moment later
/// (unscaled time) with a bid or a "no bid", drawn from the seeded "ads-bidder" source. It keeps
/// every request it was sent, for the mediation debugger and for tests.
/// </summary>
public sealed class SimulatedBidder : IBidderSdk
{
    private readonly List<BidderAdRequest> _requests = new();
    /// <summary>
    /// Latest outcome by request, read by Describe. Entries are overwritten as a request moves on,
    /// while _requests only grows and keeps the sending order.
    /// </summary>
    private readonly Dictionary<BidderAdRequest, string> _outcomes = new();
    private SimulatedAdSettings? _settings;
    private GameRandom? _random;

    public SimulatedBidder(SimulatedAdSettings? settings = null) => _settings = settings;

    public bool IsInitialized { get; private set; }

    public string AppId { get; private set; } = string.Empty;

    public bool UseGeoLocation { get; private set; }

    public IReadOnlyList<BidderAdRequest> Requests => _requests;

    public SimulatedAdSettings Settings => _settings ??= SimulatedAdSettings.Load();

    private GameRandom Random => _random ??= GameRandom.For("ads-bidder");

    public void Initialize(string appId)
    {
        AppId = appId ?? string.Empty;
        IsInitialized = true;
    }

    public void SetUseGeoLocation(bool enabled) => UseGeoLocation = enabled;

    public void LoadAd(BidderAdRequest request, Action<BidderResponse> onSuccess, Action<BidderError> onFailure)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requests.Add(request);
        _outcomes[request] = "waiting";
        SimulatedSdkDriver.Get().After(Settings.bidDelay, () => Answer(request, onSuccess, onFailure));
    }

    public void Release(BidderAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The timer is not cancelled; this flag makes Answer return early when it fires, so
        // "released" stays the recorded outcome.
        request.IsReleased = true;
        _outcomes[request] = "released";
    }

    /// <summary>The requests, one line each, for the mediation debugger.</summary>
    public string Describe()
    {
        var sb = new StringBuilder("Bidding network: ");
        sb.Append(IsInitialized ? "started" : "not started").Append(" · ")
            .Append(_requests.Count.ToString(CultureInfo.InvariantCulture)).Append(" requests\n");
        foreach (var r in _requests)
        {
            sb.Append("  ").Append(r.Kind).Append(' ')
                .Append(r.Width.ToString(CultureInfo.InvariantCulture)).Append('x').Append(r.Height.ToString(CultureInfo.InvariantCulture))
                .Append("  ").Append(r.SlotId).Append("  ").Append(_outcomes.GetValueOrDefault(r, string.Empty)).Append('\n');
        }

        return sb.ToString();
    }

    private void Answer(BidderAdRequest request, Action<BidderResponse> onSuccess, Action<BidderError> onFailure)
    {
        if (request.IsReleased)
        {
            return;
        }

        if (!IsInitialized)
        {
            _outcomes[request] = "not started";
            onFailure(new BidderError(request.SlotId, 1, "The bidding network has not started"));
            return;
        }

        var r = Random;
        // One draw decides bid or no bid, and only a bid draws again for price and id. Adding or
        // reordering draws changes the results a given seed produces. At the default rate of 0.3,
        // a draw of 0.25 is refused and 0.5 goes on to a price.
        if (r.Value < Settings.bidFailureRate)
        {
            _outcomes[request] = "no bid";
            onFailure(new BidderError(request.SlotId, 204, "No bid"));
            return;
        }

        // Prices per thousand impressions: video slots pay far more than banners.
        var price = request.Kind == BidderAdKind.Banner ? 0.05 + (0.35 * r.NextDouble()) : 2.0 + (12.0 * r.NextDouble());
        // A draw of 0.5 gives 0.225 for a banner and 8 for other kinds.
        price = Math.Round(price, 3);
        _outcomes[request] = "bid " + price.ToString("0.###", CultureInfo.InvariantCulture);
        // The range starts at 0x100000 and stops below 0x1000000, so the id has six hex digits
        // without padding.
        var id = "kst-" + r.Range(0x100000, 0x1000000).ToString("x6", CultureInfo.InvariantCulture);
        onSuccess(new BidderResponse(request.SlotId, request.Width, request.Height, id, price));
    }
}
