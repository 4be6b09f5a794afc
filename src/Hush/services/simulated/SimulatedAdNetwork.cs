/*
 * Plays an ad mediation SDK in memory: each ad unit id has one SimulatedAdUnit whose State decides
 * which calls have an effect. Load moves a unit to Loading and sets a timer on the driver;
 * FinishLoad then makes it Failed, or Ready with an ad from MakeAd. Show puts a ready full-screen
 * unit into _showing until Close clears it, while a banner goes through DisplayBanner and reloads
 * itself by timer. Loads succeed only once the delayed part of Initialize has run. State is
 * changed before callbacks are raised, so handlers may call straight back in.
 */
using System.Globalization;
using System.Text;
using Hush.Engine;
using Hush.Services.Sdk;

namespace Hush.Services.Simulated;

/// <summary>
/// The desktop stand-in for the ad mediation SDK. Loads take a moment and can fail, full-screen
/// ads run a countdown on unscaled time and close from their close button, rewarded ads earn their
/// reward only when the countdown has run out, the banner sits at the bottom and refreshes, and
/// every impression pays a plausible revenue from one of a few made-up networks. Everything is
/// drawn by <see cref="SimulatedAdOverlay"/> and every draw comes from the seeded "ads" source.
/// </summary>
public sealed class SimulatedAdNetwork : IAdSdk
{
    public const string INTERSTITIAL_FORMAT = "INTERSTITIAL";
    public const string REWARDED_FORMAT = "REWARDED";
    public const string BANNER_FORMAT = "BANNER";

    private const string LOG_PREFIX = "[Simulated ads] ";
    /// <summary>
    /// Delay given to the driver between a banner's failed load and its automatic retry.
    /// </summary>
    private const float BANNER_RETRY = 5f;
    /// <summary>
    /// A draw below this lets an attached bid win the auction; otherwise a network from the
    /// weighted list fills the ad.
    /// </summary>
    private const float BID_WIN_CHANCE = 0.5f;
    /// <summary>
    /// Multiplies the drawn full-screen revenue of a rewarded ad, so a draw of 0.010 dollars pays
    /// 0.016. A winning bid's price is not multiplied.
    /// </summary>
    private const float REWARDED_PREMIUM = 1.6f;

    private readonly Dictionary<string, SimulatedAdUnit> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// The same units as _units, in the order they were first named, so that the debugger's list
    /// keeps a steady order. Unit adds to both together.
    /// </summary>
    private readonly List<SimulatedAdUnit> _unitOrder = new();
    private readonly Dictionary<string, string> _extraParameters = new(StringComparer.Ordinal);
    private SimulatedAdSettings? _settings;
    private GameRandom? _random;
    private SimulatedSdkDriver? _driver;
    private SimulatedAdOverlay? _overlay;
    private bool _initializing;
    /// <summary>
    /// The one full-screen unit on screen, shared by interstitials and rewarded ads; banners do not
    /// use it. Show sets it and Close clears it, and the callbacks of the overlay are checked
    /// against it.
    /// </summary>
    private SimulatedAdUnit? _showing;

    public SimulatedAdNetwork(SimulatedAdSettings? settings = null)
    {
        _settings = settings;
        // Each format gets the same revenue feed. AdCallbacks calls it after the format's own
        // RevenuePaid handlers, which gives ImpressionRevenuePaid the order that IAdSdk promises.
        Interstitial = new AdCallbacks(RaiseImpression);
        Rewarded = new AdCallbacks(RaiseImpression);
        Banner = new AdCallbacks(RaiseImpression);
    }

    /// <summary>
    /// Raised once, when the start delay has passed. A later subscriber is not told, so it has to
    /// look at IsInitialized and Configuration instead.
    /// </summary>
    public event Action<AdSdkConfiguration>? Initialized;

    public event Action<string, AdInfo>? ImpressionRevenuePaid;

    public AdCallbacks Interstitial { get; }

    public AdCallbacks Rewarded { get; }

    public AdCallbacks Banner { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Settings passed to the constructor win; otherwise they are loaded on first use and the same
    /// object is kept from then on.
    /// </summary>
    public SimulatedAdSettings Settings => _settings ??= SimulatedAdSettings.Load();

    /// <summary>
    /// Filled as soon as Initialize is called, before the SDK counts as started, so a value here
    /// does not mean that IsInitialized is true.
    /// </summary>
    public AdSdkConfiguration? Configuration { get; private set; }

    public string UserId { get; private set; } = string.Empty;

    public bool VerboseLogging { get; private set; }

    public IReadOnlyDictionary<string, string> ExtraParameters => _extraParameters;

    /// <summary>The player's last answer on the consent form; null until asked.</summary>
    public bool? HasUserConsent { get; private set; }

    public IReadOnlyList<SimulatedAdUnit> Units => _unitOrder;

    /// <summary>The pages this network draws; null until it has started.</summary>
    public SimulatedAdOverlay? Overlay => _overlay;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public SimulatedAdUnit? Showing => _showing;

    /// <summary>
    /// Created on first use and shared by loads, auctions, failures and prices. Adding, removing or
    /// reordering a draw therefore changes the outcome of the draws after it for the same seed.
    /// </summary>
    private GameRandom Random => _random ??= GameRandom.For("ads");

    public SimulatedAdUnit? GetUnit(string adUnitId) => _units.GetValueOrDefault(adUnitId);

    /// <summary>
    /// Null becomes empty because Describe reads the length of the id.
    /// </summary>
    public void SetUserId(string userId) => UserId = userId ?? string.Empty;

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public void SetExtraParameter(string key, string value) => _extraParameters[key] = value;

    public void Initialize()
    {
        // A second call during or after the start does nothing, so Initialized cannot be raised
        // twice.
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        var host = EnsureHost();
        var s = Settings;
        var countries = SimulatedNetwork.Countries;
        // The random source is used only when the settings name no country; a fixed country leaves
        // the later draws one step earlier in the sequence.
        var country = string.IsNullOrEmpty(s.countryCode) ? countries[Random.Next(countries.Length)] : s.countryCode;
        Configuration = new AdSdkConfiguration(country, s.ConsentGeographyValue);
        host.After(s.initDelay, () =>
        {
            // Both flags change before the event, so a handler already sees a started SDK.
            IsInitialized = true;
            _initializing = false;
            Trace("started for " + Configuration.CountryCode + ", consent region " + Configuration.ConsentGeography);
            Initialized?.Invoke(Configuration);
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, SimulatedAdFormat.Interstitial));

    /// <summary>
    /// Looks the id up without creating a unit, and is true only in the Ready state: an ad that is
    /// loading or on screen is not ready.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(Unit(adUnitId, SimulatedAdFormat.Interstitial));

    public void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value) =>
        Unit(adUnitId, SimulatedAdFormat.Interstitial).LocalExtraParameters[key] = value;

    public void LoadRewardedAd(string adUnitId) => Load(Unit(adUnitId, SimulatedAdFormat.Rewarded));

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(Unit(adUnitId, SimulatedAdFormat.Rewarded));

    public void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value) =>
        Unit(adUnitId, SimulatedAdFormat.Rewarded).LocalExtraParameters[key] = value;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(adUnitId, SimulatedAdFormat.Banner);
        // Creation starts the first load but shows nothing by itself; FinishLoad displays the
        // banner only if ShowBanner has set Visible, before or after this call.
        unit.Created = true;
        unit.Position = position;
        Load(unit);
    }

    /// <summary>
    /// MakeAd copies the placement into the ad when the load finishes, so a change made later
    /// appears in the next ad, not in the one already loaded.
    /// </summary>
    public void SetBannerPlacement(string adUnitId, string placement) => Unit(adUnitId, SimulatedAdFormat.Banner).Placement = placement ?? string.Empty;

    public void SetBannerLocalExtraParameter(string adUnitId, string key, object? value) =>
        Unit(adUnitId, SimulatedAdFormat.Banner).LocalExtraParameters[key] = value;

    public void ShowBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, SimulatedAdFormat.Banner);
        // The wish is remembered even when no ad is ready; FinishLoad reads it and displays the
        // banner when the load succeeds.
        unit.Visible = true;
        if (unit.State == SimulatedAdState.Ready)
        {
            DisplayBanner(unit);
        }
    }

    public void HideBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, SimulatedAdFormat.Banner);
        // Only visibility changes: the unit stays Ready and its refresh timer runs on. Showing it
        // again before the refresh brings back the same ad without a second payment.
        unit.Visible = false;
        if (_overlay != null)
        {
            _overlay.HideBanner();
        }
    }

    public void ShowConsentFlowForExistingUser(Action<AdError?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        // Both failures below answer at once, without opening the form and without changing
        // HasUserConsent.
        if (!IsInitialized || Configuration is null)
        {
            onCompleted(new AdError(-1, "The ad SDK has not started"));
            return;
        }

        if (Configuration.ConsentGeography != ConsentGeography.Gdpr)
        {
            onCompleted(new AdError(-2, "No consent is asked in this region"));
            return;
        }

        EnsureHost();
        _overlay!.ShowConsent(accepted =>
        {
            // The answer is stored before the simulated save failure is considered, so with
            // consentFormFails set the caller gets error -3 although HasUserConsent holds the
            // player's choice.
            HasUserConsent = accepted;
            Trace("consent " + (accepted ? "given" : "refused"));
            onCompleted(Settings.consentFormFails ? new AdError(-3, "The consent answer could not be saved") : null);
        });
    }

    public void ShowMediationDebugger()
    {
        EnsureHost();
        // Passes the method and not a finished text, so the overlay can ask for the current state
        // whenever it needs it.
        _overlay!.ShowDebugger(Describe);
    }

    /// <summary>Closes the full-screen ad as its close button does, whether or not the button is enabled yet.</summary>
    public void CloseFullscreen()
    {
        if (_showing != null)
        {
            Close(_showing);
        }
    }

    /// <summary>The mediation debugger's text: the SDK, each ad unit and its state, and the second network's requests.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        var c = Configuration;
        sb.Append("SDK: ").Append(IsInitialized ? "started" : _initializing ? "starting" : "not started");
        if (c is not null)
        {
            sb.Append(" · country ").Append(c.CountryCode).Append(" · consent region ").Append(c.ConsentGeography);
        }

        // Shows at most the first eight characters of the user id: "player-12345" appears as
        // "player-1…", while an id of eight or fewer is shown whole.
        sb.Append('\n').Append("User: ").Append(UserId.Length > 8 ? UserId[..8] + "…" : UserId).Append('\n');
        sb.Append("Consent: ").Append(HasUserConsent switch { true => "given", false => "refused", _ => "not asked" }).Append("\n\n");
        sb.Append("Ad units\n");
        if (_unitOrder.Count == 0)
        {
            sb.Append("  none\n");
        }

        foreach (var unit in _unitOrder)
        {
            sb.Append("  ").Append(FormatName(unit.Format)).Append("  ").Append(unit.Id).Append('\n');
            sb.Append("    ").Append(unit.State);
            if (unit.Ad is not null)
            {
                sb.Append(" · ").Append(unit.Ad.NetworkName);
            }

            if (unit.Format == SimulatedAdFormat.Banner)
            {
                sb.Append(unit.Visible ? " · shown " : " · hidden ").Append(unit.Position == BannerPosition.TopCenter ? "top" : "bottom");
                if (unit.Placement.Length > 0)
                {
                    sb.Append(" · ").Append(unit.Placement);
                }
            }

            sb.Append(" · ").Append(unit.Loads.ToString(CultureInfo.InvariantCulture)).Append(" loads, ")
                .Append(unit.Failures.ToString(CultureInfo.InvariantCulture)).Append(" failed");
            // LastError is not cleared by a later successful load, so it is printed only while the
            // unit is in the Failed state.
            if (unit.State == SimulatedAdState.Failed && unit.LastError is not null)
            {
                sb.Append(" (").Append(unit.LastError.Message).Append(')');
            }

            sb.Append('\n');
        }

        if (Sdks.Bidder is SimulatedBidder bidder)
        {
            sb.Append('\n').Append(bidder.Describe());
        }

        return sb.ToString();
    }

    // Loading.
    private void Load(SimulatedAdUnit unit)
    {
        var host = EnsureHost();
        // Repeated requests are ignored while a load is running or an ad is held, and raise no
        // callback. Only NotLoaded and Failed units start a new load, so code that wants to
        // replace a Ready ad must reset the state first, as RefreshBanner does.
        if (unit.State is SimulatedAdState.Loading or SimulatedAdState.Ready or SimulatedAdState.Showing)
        {
            return;
        }

        unit.State = SimulatedAdState.Loading;
        unit.Loads++;
        // Numbers this attempt; timers carry the number and do nothing if the unit has moved on to
        // another load.
        var generation = ++unit.Generation;
        var s = Settings;
        // The wait is the base delay plus a random share of the jitter: with a delay of 1, a
        // jitter of 2 and a draw of 0.25 it is 1.5.
        host.After(s.loadDelay + (s.loadDelayJitter * Random.Value), () => FinishLoad(unit, generation));
    }

    private void FinishLoad(SimulatedAdUnit unit, int generation)
    {
        if (unit.Generation != generation || unit.State != SimulatedAdState.Loading)
        {
            return;
        }

        var callbacks = Callbacks(unit);
        // The start is checked when the load ends, not when it was asked for, so a load requested
        // before Initialize has finished can still succeed. Before the start the failure is
        // certain and no random number is drawn.
        if (!IsInitialized || Random.Value < Settings.failureRate)
        {
            unit.State = SimulatedAdState.Failed;
            unit.Failures++;
            unit.LastError = IsInitialized ? new AdError(204, "No fill") : new AdError(-1, "The ad SDK has not started");
            Trace(FormatName(unit.Format) + " " + unit.Id + " failed to load: " + unit.LastError.Message);
            if (unit.Format == SimulatedAdFormat.Banner)
            {
                // Banners retry on their own, as a refresh would.
                EnsureHost().After(BANNER_RETRY, () => RetryBanner(unit));
            }

            // Raised last, after the state is Failed and any banner retry is set, so a handler may
            // request a new load here and an exception in it cannot cancel the retry.
            callbacks.RaiseLoadFailed(unit.Id, unit.LastError);
            return;
        }

        unit.State = SimulatedAdState.Ready;
        unit.Ad = MakeAd(unit);
        unit.Creative = SimulatedCreative.All[Random.Next(SimulatedCreative.All.Length)];
        // A new ad may pay once; DisplayBanner sets this again on the first display.
        unit.ImpressionPaid = false;
        Trace(FormatName(unit.Format) + " " + unit.Id + " loaded from " + unit.Ad.NetworkName);
        callbacks.RaiseLoaded(unit.Id, unit.Ad);
        // Visible is read after the Loaded callback, so a handler that hides the banner there
        // keeps it off the screen.
        if (unit.Format == SimulatedAdFormat.Banner && unit.Visible)
        {
            DisplayBanner(unit);
        }
    }

    private AdInfo MakeAd(SimulatedAdUnit unit)
    {
        var r = Random;
        // The bid is taken off the unit before the draw, so it is used up even when it loses.
        var bid = TakeBid(unit);
        var banner = unit.Format == SimulatedAdFormat.Banner;
        string network;
        string prefix;
        double revenue;
        string precision;
        if (bid is not null && r.Value < BID_WIN_CHANCE)
        {
            network = SimulatedNetwork.BIDDER_NAME;
            prefix = "kst";
            // The bid is a price per thousand impressions and Revenue is for one: 12 dollars per
            // thousand becomes 0.012.
            revenue = bid.PricePerThousand / 1000.0;
            precision = "exact";
        }
        else
        {
            var n = PickNetwork(r);
            network = n.Name;
            prefix = n.PlacementPrefix;
            revenue = banner ? Between(r, n.BannerMin, n.BannerMax) : Between(r, n.FullscreenMin, n.FullscreenMax);
            if (unit.Format == SimulatedAdFormat.Rewarded)
            {
                revenue *= REWARDED_PREMIUM;
            }

            precision = r.Value < 0.8f ? "estimated" : "exact";
        }

        return new AdInfo
        {
            AdUnitIdentifier = unit.Id,
            AdFormat = FormatName(unit.Format),
            NetworkName = network,
            NetworkPlacement = prefix + "-" + FormatName(unit.Format).ToLowerInvariant() + "-" + r.Range(1000, 10000).ToString(CultureInfo.InvariantCulture),
            Placement = banner ? unit.Placement : string.Empty,
            CreativeIdentifier = prefix + r.Range(0x100000, 0x1000000).ToString("x6", CultureInfo.InvariantCulture),
            Revenue = revenue,
            RevenuePrecision = precision,
        };
    }

    /// <summary>A bid attached by the game counts for one auction only.</summary>
    private static BidderResponse? TakeBid(SimulatedAdUnit unit)
    {
        BidderResponse? bid = null;
        string? key = null;
        // Bids are recognised by type, whatever their key; other parameters, such as a
        // BidderError, stay on the unit. With several bids the last one in the walk is taken and
        // only that one is removed.
        foreach (var (k, v) in unit.LocalExtraParameters)
        {
            if (v is BidderResponse response)
            {
                bid = response;
                key = k;
            }
        }

        if (key is not null)
        {
            unit.LocalExtraParameters.Remove(key);
        }

        return bid;
    }

    private static SimulatedNetwork PickNetwork(GameRandom r)
    {
        var all = SimulatedNetwork.All;
        var total = 0f;
        foreach (var n in all)
        {
            total += n.Weight;
        }

        // Weighted choice: the pick is reduced by each weight until it reaches zero or less. With
        // weights 3 and 1, a pick of 2.5 gives the first network, and 3.5 leaves 0.5 and then
        // -0.5, which gives the second.
        var pick = r.Range(0f, total);
        foreach (var n in all)
        {
            pick -= n.Weight;
            if (pick <= 0f)
            {
                return n;
            }
        }

        // Reached only if rounding leaves a tiny positive rest after the last weight.
        return all[^1];
    }

    private static double Between(GameRandom r, double min, double max) => min + ((max - min) * r.NextDouble());

    // Full-screen ads.
    private bool IsReady(string adUnitId) => _units.TryGetValue(adUnitId, out var unit) && unit.State == SimulatedAdState.Ready;

    private void Show(SimulatedAdUnit unit)
    {
        var callbacks = Callbacks(unit);
        // Showing without a ready ad is reported through DisplayFailed with no ad info, not
        // thrown; this also covers an id never loaded.
        if (unit.State != SimulatedAdState.Ready || unit.Ad is null)
        {
            callbacks.RaiseDisplayFailed(unit.Id, new AdError(-23, "No ad is ready for " + unit.Id), null);
            return;
        }

        var ad = unit.Ad;
        // The waiting unit keeps its Ready state and its ad, so it can be shown once the current
        // ad has closed.
        if (_showing != null)
        {
            callbacks.RaiseDisplayFailed(unit.Id, new AdError(-24, "Another ad is on screen"), ad);
            return;
        }

        if (Random.Value < Settings.displayFailureRate)
        {
            // Unlike the two refusals above, this failure uses up the ad: the unit needs a new
            // load. The local copy still lets the callback describe the lost ad.
            unit.State = SimulatedAdState.NotLoaded;
            unit.Ad = null;
            callbacks.RaiseDisplayFailed(unit.Id, new AdError(-5, "The ad could not be displayed"), ad);
            return;
        }

        var rewarded = unit.Format == SimulatedAdFormat.Rewarded;
        unit.State = SimulatedAdState.Showing;
        // Set before the overlay opens, because its close and countdown callbacks act only for the
        // unit held here.
        _showing = unit;
        EnsureHost();
        _overlay!.ShowFullscreen(
            ad,
            unit.Creative ?? SimulatedCreative.All[0],
            rewarded,
            rewarded ? Settings.rewardedCountdown : Settings.interstitialCountdown,
            () => Close(unit),
            () => CountdownDone(unit),
            () => callbacks.RaiseClicked(unit.Id, ad));
        Trace(FormatName(unit.Format) + " " + unit.Id + " on screen");
        callbacks.RaiseDisplayed(unit.Id, ad);
        callbacks.RaiseRevenuePaid(unit.Id, ad);
    }

    private void CountdownDone(SimulatedAdUnit unit)
    {
        // An ad closed before its countdown ends has already left _showing, so it earns nothing.
        if (_showing == unit && unit.Format == SimulatedAdFormat.Rewarded && unit.Ad is not null)
        {
            Rewarded.RaiseRewardReceived(unit.Id, new AdReward("reward", 1), unit.Ad);
        }
    }

    private void Close(SimulatedAdUnit unit)
    {
        // Ignores a repeated close, so Hidden is raised once per showing.
        if (_showing != unit)
        {
            return;
        }

        var ad = unit.Ad!;
        // Everything is released before Hidden is raised, so its handler can load this unit again
        // or show another ad at once. Load would ignore a unit still marked Showing.
        _showing = null;
        unit.State = SimulatedAdState.NotLoaded;
        unit.Ad = null;
        _overlay!.HideFullscreen();
        Trace(FormatName(unit.Format) + " " + unit.Id + " closed");
        Callbacks(unit).RaiseHidden(unit.Id, ad);
    }

    // Banner.
    private void DisplayBanner(SimulatedAdUnit unit)
    {
        var ad = unit.Ad!;
        _overlay!.ShowBanner(ad, unit.Creative ?? SimulatedCreative.All[0], unit.Position, () => Banner.RaiseClicked(unit.Id, ad));
        // The same ad can be displayed again after a hide, or twice if a Loaded handler calls
        // ShowBanner. Only the first display pays and starts the refresh timer.
        if (unit.ImpressionPaid)
        {
            return;
        }

        unit.ImpressionPaid = true;
        var generation = unit.Generation;
        EnsureHost().After(Settings.bannerRefresh, () => RefreshBanner(unit, generation));
        Banner.RaiseRevenuePaid(unit.Id, ad);
    }

    /// <summary>A shown banner's ad stays on screen until the next one has loaded; a hidden one pays again when shown after that.</summary>
    private void RefreshBanner(SimulatedAdUnit unit, int generation)
    {
        if (unit.Generation == generation)
        {
            // A displayed banner stays Ready, and Load ignores Ready units, so the state is reset
            // first. This happens for hidden banners too; their new ad waits unpaid until
            // ShowBanner.
            unit.State = SimulatedAdState.NotLoaded;
            Load(unit);
        }
    }

    private void RetryBanner(SimulatedAdUnit unit)
    {
        // Does nothing if the game has already started another load that is running or has
        // succeeded.
        if (unit.State == SimulatedAdState.Failed)
        {
            unit.State = SimulatedAdState.NotLoaded;
            Load(unit);
        }
    }

    // Helpers.
    private SimulatedAdUnit Unit(string adUnitId, SimulatedAdFormat format)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            // The format is fixed by the first call that names the id; later calls return the
            // existing unit whatever format they pass, so an id belongs to one format.
            unit = new SimulatedAdUnit(adUnitId, format);
            _units.Add(adUnitId, unit);
            _unitOrder.Add(unit);
        }

        return unit;
    }

    private AdCallbacks Callbacks(SimulatedAdUnit unit) => unit.Format switch
    {
        SimulatedAdFormat.Interstitial => Interstitial,
        SimulatedAdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private static string FormatName(SimulatedAdFormat format) => format switch
    {
        SimulatedAdFormat.Interstitial => INTERSTITIAL_FORMAT,
        SimulatedAdFormat.Rewarded => REWARDED_FORMAT,
        _ => BANNER_FORMAT,
    };

    private SimulatedSdkDriver EnsureHost()
    {
        if (_driver == null)
        {
            _driver = SimulatedSdkDriver.Get();
        }

        if (_overlay == null)
        {
            // Looks for an overlay already under the driver, inactive ones included, before
            // creating one, so another network instance on the same driver reuses its pages.
            var existing = _driver.GetComponentInChildren<SimulatedAdOverlay>(includeInactive: true);
            _overlay = existing != null ? existing : SimulatedAdOverlay.Create(_driver.Transform);
        }

        return _driver;
    }

    private void RaiseImpression(string adUnitId, AdInfo info) => ImpressionRevenuePaid?.Invoke(adUnitId, info);

    private void Trace(string line)
    {
        // The extra parameter overrides verbose logging, and only the exact text "true" counts;
        // "True" does not silence anything.
        var silenced = _extraParameters.TryGetValue("disable_all_logs", out var v) && string.Equals(v, "true", StringComparison.Ordinal);
        if (VerboseLogging && !silenced)
        {
            Log.Info(LOG_PREFIX + line);
        }
    }
}
