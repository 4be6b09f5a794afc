/*
 * Runs the ad formats from SDK start to the caller's continuation. Awake starts the bidder and
 * then the mediation SDK if at least one ad unit key is set; the SDK's Initialized event leads to
 * InitAds, where each format with a key subscribes its handlers and asks for its first ad.
 * ShowInterstitial and ShowRewarded store the caller's action, and the Hidden or DisplayFailed
 * handler runs it later and requests the next ad. The visible flags, the saved time scale and the
 * interval counted down in Update are shared by these handlers. OnDestroy detaches them from the
 * same SDK instance.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Analytics;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Ads;

/// <summary>
/// The hub's advertising: starts the mediation SDK and the second network that bids into it, keeps
/// one interstitial and one rewarded ad loaded, shows the banner, paces interstitials, holds the
/// game and its music while a full-screen ad is on screen, and reports displays, clicks and
/// revenue to analytics and the attribution milestones.
/// </summary>
[ExecutionOrder(-10)]
public class AdsManager : BaseManager
{
    private const string LOG_PREFIX = "[Backstage - Ads] ";
    private const string NOT_INIT = "[Ads] not init";
    /// <summary>
    /// Seconds before a failed load is tried again; the wait stays the same however many loads fail
    /// in a row.
    /// </summary>
    private const float RETRY_DELAY = 2f;
    private const double REVENUE_THRESHOLD = 0.0001;
    private const int FULLSCREEN_BID_WIDTH = 320;
    private const int FULLSCREEN_BID_HEIGHT = 480;
    private const int BANNER_BID_WIDTH = 320;
    private const int BANNER_BID_HEIGHT = 50;
    /// <summary>
    /// Names under which a bid answer or bid error is attached to the ad unit before mediation
    /// loads it.
    /// </summary>
    private const string BID_RESPONSE = "amazon_ad_response";
    private const string BID_ERROR = "amazon_ad_error";
    private const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";
    private const string DISABLE_ALL_LOGS = "disable_all_logs";

    /// <summary>Full-screen cover shown while an interstitial is pending or on screen.</summary>
    public Image? iInterstitial;

    /// <summary>Backdrop behind the banner area.</summary>
    public Image? iBanner;

    /// <summary>
    /// Both flags are set by Displayed and cleared by Hidden. DisplayFailed reads them to tell a
    /// request still waiting for its ad from an ad already on screen.
    /// </summary>
    private bool _rewardedVisible;
    private bool _interstitialVisible;
    /// <summary>
    /// Continuations of the latest show requests. They are taken out and cleared before they run,
    /// so each runs once.
    /// </summary>
    private Action<bool>? _aRewarded;
    private Action? _aInterstitial;
    /// <summary>
    /// Cleared at each show and set when the SDK grants the reward, so an ad closed without a
    /// reward gives the caller false.
    /// </summary>
    private bool _finishRewarded;
    /// <summary>
    /// Seconds left in the interval. Update may leave it slightly below zero, so readiness tests
    /// for 0 or less.
    /// </summary>
    private float _delayInterstitial;

    /// <summary>Replaces the configured interval when 0 or more (the debug window sets it).</summary>
    public float delayInterstitialOverride = -1f;

    public BooleanOverride rewardedResetDelayOverride = BooleanOverride.NoOverride;

    private BooleanOverride _bannerTransparencyOverride = BooleanOverride.NoOverride;
    /// <summary>
    /// The three enable flags turn true after the SDK has initialised and only for a format whose
    /// key is not empty, so code guarded by them can count on the SDK having started.
    /// </summary>
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    /// <summary>
    /// False until the first ShowInterstitial call of the run, which turns it on and shows nothing.
    /// </summary>
    private bool _canDisplayInterstitial;
    /// <summary>
    /// Null until the SDK has initialised; then gives the country for revenue reports and the
    /// region for the consent choice.
    /// </summary>
    private AdSdkConfiguration? _sdkConfiguration;
    /// <summary>
    /// Time scale in force when the ad appeared, put back when it closes.
    /// </summary>
    private float _onDisplayTimeScale;
    /// <summary>
    /// Revenues too small to report yet, summed per format, network and country.
    /// </summary>
    private Dictionary<string, double>? _tooSmallRevenuesCT;

    /// <summary>
    /// True until the format's one bid request has been sent; later loads go straight to mediation.
    /// </summary>
    public bool isInterstitialFirstLoad = true;
    public bool isRewardedFirstLoad = true;
    public BidderAdRequest? interstitialAdRequest;
    public BidderAdRequest? rewardedAdRequest;
    public BidderAdRequest? bannerAdRequest;

    private readonly BidderAdNetworkInfo _adNetworkInfo = new(BidderMediator.MediationSdk);

    // The SDK instances this manager subscribed to, so it can let go of the same ones.
    private IAdSdk? _ads;
    private IBidderSdk? _bidder;

    /// <summary>The maker's privacy-policy page (a deployment setting of the configuration).</summary>
    public static string DATA_PRIVACY_URL => VLManager.instance != null ? VLManager.instance.vlConfig.privacyUrl : string.Empty;

    /// <summary>Time left before the next interstitial may show.</summary>
    public float delayInterstitial => _delayInterstitial;

    /// <summary>
    /// Setting it recolours the backdrop at once, so no separate refresh is needed.
    /// </summary>
    public BooleanOverride bannerTransparencyOverride
    {
        get => _bannerTransparencyOverride;
        set
        {
            _bannerTransparencyOverride = value;
            SetBannerTransparency();
        }
    }

    private VLConfig Config => VLMANAGER.vlConfig;

    /// <summary>
    /// The analytics manager must already be registered in the hub, because its visibility callback
    /// is set here, even when no ads are configured.
    /// </summary>
    protected override void Awake()
    {
        VLMANAGER.adsManager = this;
        VLMANAGER.analyticsManager.FullScreenAdVisible = IsInterstitialOrRewardedVisible;
        SetActive(iBanner, false);
        SetActive(iInterstitial, false);
        // One key is enough to start the SDK; formats whose own key is empty are skipped later,
        // when they are set up.
        if (string.IsNullOrEmpty(GetInterstitialKey()) && string.IsNullOrEmpty(GetRewardedKey()) && string.IsNullOrEmpty(GetBannerKey()))
        {
            VLConfig.LogWarning(NOT_INIT);
            return;
        }

        InitMediation();
    }

    protected override void Update()
    {
        // Unscaled: the interval runs on while the game is paused and while ads show.
        if (_delayInterstitial > 0f)
        {
            _delayInterstitial -= Time.UnscaledDeltaTime;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    /// <summary>
    /// The key getters turn a missing setting into an empty string, which callers treat as "format
    /// not configured".
    /// </summary>
    public string GetInterstitialKey() => Config.AndroidInterstitial ?? string.Empty;

    public string GetRewardedKey() => Config.AndroidRewarded ?? string.Empty;

    public string GetBannerKey() => Config.AndroidBanner ?? string.Empty;

    public string GetBidderAppID() => Config.BidderAndroidAppID ?? string.Empty;

    public string GetBidderInterstitialKey() => Config.BidderAndroidInterstitial ?? string.Empty;

    public string GetBidderRewardedKey() => Config.BidderAndroidRewarded ?? string.Empty;

    public string GetBidderBannerKey() => Config.BidderAndroidBanner ?? string.Empty;

    /// <summary>
    /// Shows an interstitial when allowed and returns true; otherwise runs <paramref name="action"/>
    /// at once and returns false. The first request of a run never shows one. A negative
    /// <paramref name="delay"/> shows no cover; a positive one shows the ad that many seconds later.
    /// <paramref name="force"/> skips the interval only.
    /// </summary>
    public bool ShowInterstitial(Action? action, float delay = -1f, bool force = false)
    {
        // Force is passed on as ignoreDelay, so a forced request still needs a loaded ad and still
        // counts as the first request of the run.
        if (!_canDisplayInterstitial || !IsInterstitialAdReady(force))
        {
            // A refused request opens the way for the next: the first call just runs its action,
            // and the second can show an ad if one is loaded and the interval is over.
            _canDisplayInterstitial = true;
            RunInterstitialAction(action);
            return false;
        }

        // With -1 no cover appears, with 0 the cover and the ad come together, and with 3 the
        // cover stays up for three seconds before the ad is asked for.
        if (delay >= 0f)
        {
            SetActive(iInterstitial, true);
        }

        VLMANAGER.soundManager.PauseMusic();
        // Stored before the ad is asked for, because the Hidden and DisplayFailed handlers take
        // the action from this field.
        _aInterstitial = action;
        if (delay > 0f)
        {
            Invoke(_ShowInterstitial, delay);
        }
        else
        {
            _ShowInterstitial();
        }

        return true;
    }

    public bool IsInterstitial(bool ignoreDelay) => _canDisplayInterstitial && IsInterstitialAdReady(ignoreDelay);

    /// <summary>
    /// The flag and interval are tested first, so the SDK is asked only when an interstitial would
    /// otherwise be allowed.
    /// </summary>
    public bool IsInterstitialAdReady(bool ignoreDelay) =>
        _isEnableInterstitial && (_delayInterstitial <= 0f || ignoreDelay) && _ads != null && _ads.IsInterstitialReady(GetInterstitialKey());

    /// <summary>Shows a rewarded ad when one is ready and returns true; otherwise runs <c>action(false)</c> at once.</summary>
    public bool ShowRewarded(Action<bool>? action)
    {
        // Stored before the readiness test, since RunRewardedAction reads the field on the refusal
        // path too.
        _aRewarded = action;
        if (IsRewardedAdReady())
        {
            VLMANAGER.soundManager.PauseMusic();
            // Forgets the previous ad's reward, which would otherwise be paid again if this ad is
            // closed early.
            _finishRewarded = false;
            _ads!.ShowRewardedAd(GetRewardedKey());
            return true;
        }

        RunRewardedAction(false);
        return false;
    }

    public bool IsRewardedAdReady() => _isEnableRewarded && _ads != null && _ads.IsRewardedAdReady(GetRewardedKey());

    public bool IsRewardBasedVideo() => IsRewardedAdReady();

    /// <summary>
    /// The analytics manager calls this each counted frame to keep frame times with ads apart from
    /// those without.
    /// </summary>
    public bool IsInterstitialOrRewardedVisible() => _rewardedVisible || _interstitialVisible;

    public void HideBanner(bool hide)
    {
        // The flag is set during banner setup, after the SDK has initialised; earlier calls end
        // here with a warning.
        if (!_isEnableBanner)
        {
            VLConfig.LogWarning(NOT_INIT);
            return;
        }

        if (hide)
        {
            _ads!.HideBanner(GetBannerKey());
        }
        else
        {
            _ads!.ShowBanner(GetBannerKey());
        }

        // The backdrop follows the banner, so a hidden banner leaves no empty strip behind.
        SetActive(iBanner, !hide);
    }

    public void ResetInterstitialDelay() => _delayInterstitial = GetInterstitialDelay();

    /// <summary>The pacing interval in force: the first-launch delay, else the override, else the configured interval.</summary>
    public float GetInterstitialDelay()
    {
        // The first-launch delay wins even over the debug override. It stops applying once an
        // interstitial has been counted as displayed.
        if (ShouldUseFirstInterDelay())
        {
            return Config.firstInterstitialDelay;
        }

        // An override of 0 means no wait at all, while the default of -1 falls through to the
        // configured interval.
        return delayInterstitialOverride >= 0f ? delayInterstitialOverride : Config.InterstitialInterval;
    }

    /// <summary>First launch, no interstitial ever displayed, and a custom first delay configured.</summary>
    public bool ShouldUseFirstInterDelay() =>
        VLMANAGER.IsFirstTimeAppLaunched()
        && VLMANAGER.dataManager.GetInterstitialsNb() == 0
        && Config.useCustomFirstInterDelay
        && Config.firstInterstitialDelay > 0f;

    /// <summary>The privacy page, or the consent form again for a player in a consent region.</summary>
    public void DisplayGDPR()
    {
        // Before the SDK has reported its configuration the region is unknown, so the player gets
        // the page rather than the form.
        if (_sdkConfiguration == null || _ads == null || _sdkConfiguration.ConsentGeography != ConsentGeography.Gdpr)
        {
            Application.OpenAddress(DATA_PRIVACY_URL);
            return;
        }

        _ads.ShowConsentFlowForExistingUser(error =>
        {
            // A form that could not be shown falls back to the page, so the player's request still
            // leads somewhere.
            if (error != null)
            {
                Application.OpenAddress(DATA_PRIVACY_URL);
            }
        });
    }

    public string GetAppTrackingStatus() => string.Empty;

    // SDK start.
    private void InitMediation()
    {
        // The bidder instance must be in place before the first loads, which send their requests
        // through it.
        InitBidder();
        _ads = Sdks.Ads;
        // Subscribed before Initialize, so the event cannot be missed even if the SDK raises it
        // during that call.
        _ads.Initialized += OnSdkInitialized;
        _ads.SetUserId(Config.deviceKey);
        var verbose = (Config.activeLogs & VLLogCategories.MediationSdk) != 0;
        _ads.SetVerboseLogging(verbose);
        // The parameter has the opposite sense of verbose: it is "false" when the mediation log
        // category is active.
        _ads.SetExtraParameter(DISABLE_ALL_LOGS, verbose ? "false" : "true");
        _ads.Initialize();
    }

    private void InitBidder()
    {
        _bidder = Sdks.Bidder;
        var appId = GetBidderAppID();
        // Without an app id the instance is kept but not initialised.
        if (!string.IsNullOrEmpty(appId))
        {
            _bidder.Initialize(appId);
            _bidder.SetUseGeoLocation(true);
        }
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        // The SDK can answer after this manager was destroyed; nothing may be subscribed or loaded
        // then.
        if (IsDestroyed)
        {
            return;
        }

        _sdkConfiguration = configuration;
        // Attribution is initialised before revenue is subscribed, since the impression handler
        // passes each revenue on to it.
        VLMANAGER.mmpManager.Init();
        _ads!.ImpressionRevenuePaid += OnImpressionRevenuePaid;
        InitAds();
    }

    /// <summary>The SDK's impression-level revenue, every format, handed on to attribution.</summary>
    private void OnImpressionRevenuePaid(string adUnitId, AdInfo info)
    {
        var attribution = VLMANAGER.mmpManager.attributionManager;
        // Without an attribution back-end the revenue is skipped here; the per-format handlers
        // still report it to analytics.
        if (attribution != null)
        {
            attribution.OnAdImpressionRevenue(info.AdFormat, info.NetworkName, adUnitId, info.Revenue);
        }
    }

    private void InitAds()
    {
        // Restored before any format subscribes, so the first paid impression adds to the sums
        // kept from earlier runs.
        _tooSmallRevenuesCT = VLMANAGER.dataManager.GetCobaltRevenue();
        if (Config.UseBanners)
        {
            InitializeBannerAds();
        }

        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // Interstitials.
    private void InitializeInterstitialAds()
    {
        // Leaving here keeps the enable flag false, so readiness tests fail and requests run their
        // action at once.
        if (string.IsNullOrEmpty(GetInterstitialKey()))
        {
            return;
        }

        _isEnableInterstitial = true;
        // The interval starts with the SDK's initialisation, so an unforced interstitial has to
        // wait out a full one from here.
        _delayInterstitial = GetInterstitialDelay();
        var callbacks = _ads!.Interstitial;
        callbacks.Loaded += OnInterstitialLoaded;
        callbacks.LoadFailed += OnInterstitialLoadFailed;
        callbacks.DisplayFailed += OnInterstitialDisplayFailed;
        callbacks.Displayed += OnInterstitialDisplayed;
        callbacks.Clicked += OnInterstitialClicked;
        callbacks.RevenuePaid += OnInterstitialRevenuePaid;
        callbacks.Hidden += OnInterstitialHidden;
        LoadInterstitial();
    }

    /// <summary>
    /// The first load asks the bidder if it has a slot. Its answer or its error is attached to the
    /// ad unit and both then load through mediation, so a failed bid does not block the ad.
    /// </summary>
    private void LoadInterstitial()
    {
        var key = GetInterstitialKey();
        var slot = GetBidderInterstitialKey();
        if (isInterstitialFirstLoad && !string.IsNullOrEmpty(slot))
        {
            // Cleared before the request goes out, so a retry or reload does not bid again.
            isInterstitialFirstLoad = false;
            interstitialAdRequest = new BidderAdRequest(BidderAdKind.Video, FULLSCREEN_BID_WIDTH, FULLSCREEN_BID_HEIGHT, slot, _adNetworkInfo);
            _bidder!.LoadAd(
                interstitialAdRequest,
                response => AfterBid(() => _ads!.SetInterstitialLocalExtraParameter(key, BID_RESPONSE, response), () => _ads!.LoadInterstitial(key)),
                error => AfterBid(() => _ads!.SetInterstitialLocalExtraParameter(key, BID_ERROR, error), () => _ads!.LoadInterstitial(key)));
            return;
        }

        _ads!.LoadInterstitial(key);
    }

    /// <summary>
    /// A method of its own so that Invoke can call it after the cover's delay.
    /// </summary>
    private void _ShowInterstitial() => _ads!.ShowInterstitial(GetInterstitialKey());

    /// <summary>
    /// Nothing to record: readiness is asked from the SDK at the moment of showing.
    /// </summary>
    private void OnInterstitialLoaded(string adUnitId, AdInfo info)
    {
    }

    /// <summary>
    /// Each failure schedules one more attempt, so loading goes on every two seconds until it
    /// succeeds.
    /// </summary>
    private void OnInterstitialLoadFailed(string adUnitId, AdError error) => Invoke(LoadInterstitial, RETRY_DELAY);

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo? info)
    {
        LoadInterstitial();

        // The request that asked for this ad would otherwise wait for a close that never comes.
        if (!_interstitialVisible)
        {
            // Undoes what ShowInterstitial did: cover off, music on, and the caller carries on as
            // if the ad had closed.
            SetActive(iInterstitial, false);
            VLMANAGER.soundManager.UnPauseMusic();
            var action = _aInterstitial;
            _aInterstitial = null;
            RunInterstitialAction(action);
        }
    }

    /// <summary>
    /// The displayed count goes up here, before the ad closes, so the interval started in
    /// OnInterstitialHidden is no longer the first-launch one.
    /// </summary>
    private void OnInterstitialDisplayed(string adUnitId, AdInfo info)
    {
        _interstitialVisible = true;
        PauseTime();
        VLMANAGER.analyticsManager.InterstitialShow();
        VLMANAGER.dataManager.IncrementInterstitialsNb();
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo info) => VLMANAGER.analyticsManager.InterstitialClick();

    /// <summary>
    /// Each revenue is reported twice: as a record in the play session and as an event to the
    /// analytics SDK.
    /// </summary>
    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo info)
    {
        VLMANAGER.analyticsManager.AddInterstitialAdData(OnAdRevenuePaidEvent(info));
        OnAdRevenuePaidEventAnalytics(adUnitId, info);
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        _interstitialVisible = false;
        // Time, music and cover are restored before the caller's action, which therefore runs in a
        // normal game state.
        RestoreTime();
        LoadInterstitial();
        VLMANAGER.soundManager.UnPauseMusic();
        SetActive(iInterstitial, false);
        var action = _aInterstitial;
        // Cleared before the action runs, so a new request made inside it keeps its own
        // continuation.
        _aInterstitial = null;
        RunInterstitialAction(action);
        // Restarted last, so the wait counts from the close and replaces a delay the action may
        // have set.
        _delayInterstitial = GetInterstitialDelay();
    }

    private static void RunInterstitialAction(Action? action)
    {
        if (action == null)
        {
            return;
        }

        // A failing game callback is logged and contained, so the handler that called it can still
        // finish, including the interval restart.
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error(LOG_PREFIX + "Error during interstitial end callback: " + e.Message);
        }
    }

    // Rewarded ads.
    private void InitializeRewardedAds()
    {
        if (string.IsNullOrEmpty(GetRewardedKey()))
        {
            return;
        }

        // Set before the handlers and the first load, so an ad can be shown as soon as the SDK
        // reports it ready.
        _isEnableRewarded = true;
        var callbacks = _ads!.Rewarded;
        callbacks.Loaded += OnRewardedLoaded;
        callbacks.RewardReceived += OnRewardedReceived;
        callbacks.LoadFailed += OnRewardedLoadFailed;
        callbacks.DisplayFailed += OnRewardedDisplayFailed;
        callbacks.Displayed += OnRewardedDisplayed;
        callbacks.Clicked += OnRewardedClicked;
        callbacks.RevenuePaid += OnRewardedRevenuePaid;
        callbacks.Hidden += OnRewardedHidden;
        LoadRewardedAd();
    }

    /// <summary>
    /// Works as LoadInterstitial does: one bid for the first load, then mediation alone for reloads
    /// and retries.
    /// </summary>
    private void LoadRewardedAd()
    {
        var key = GetRewardedKey();
        var slot = GetBidderRewardedKey();
        if (isRewardedFirstLoad && !string.IsNullOrEmpty(slot))
        {
            isRewardedFirstLoad = false;
            rewardedAdRequest = new BidderAdRequest(BidderAdKind.Video, FULLSCREEN_BID_WIDTH, FULLSCREEN_BID_HEIGHT, slot, _adNetworkInfo);
            _bidder!.LoadAd(
                rewardedAdRequest,
                response => AfterBid(() => _ads!.SetRewardedAdLocalExtraParameter(key, BID_RESPONSE, response), () => _ads!.LoadRewardedAd(key)),
                error => AfterBid(() => _ads!.SetRewardedAdLocalExtraParameter(key, BID_ERROR, error), () => _ads!.LoadRewardedAd(key)));
            return;
        }

        _ads!.LoadRewardedAd(key);
    }

    private void OnRewardedLoaded(string adUnitId, AdInfo info)
    {
    }

    /// <summary>
    /// Notes the reward without paying it; OnRewardedHidden hands it to the caller once the ad is
    /// closed.
    /// </summary>
    private void OnRewardedReceived(string adUnitId, AdReward reward, AdInfo info) => _finishRewarded = true;

    private void OnRewardedLoadFailed(string adUnitId, AdError error) => Invoke(LoadRewardedAd, RETRY_DELAY);

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo? info)
    {
        LoadRewardedAd();

        // As for interstitials: the caller hears "no reward" instead of waiting for a close.
        if (!_rewardedVisible)
        {
            VLMANAGER.soundManager.UnPauseMusic();
            // Also clears the pending action, so a later close cannot run it a second time.
            RunRewardedAction(false);
        }
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo info)
    {
        _rewardedVisible = true;
        PauseTime();
        VLMANAGER.analyticsManager.RewardedShow();
        VLMANAGER.dataManager.IncrementRewardedsNb();
    }

    private void OnRewardedClicked(string adUnitId, AdInfo info) => VLMANAGER.analyticsManager.RewardedClick();

    private void OnRewardedRevenuePaid(string adUnitId, AdInfo info)
    {
        VLMANAGER.analyticsManager.AddRewardedAdData(OnAdRevenuePaidEvent(info));
        OnAdRevenuePaidEventAnalytics(adUnitId, info);
    }

    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        _rewardedVisible = false;
        RestoreTime();
        LoadRewardedAd();
        VLMANAGER.soundManager.UnPauseMusic();
        // Runs after time and music are back, with true only if the reward arrived during this
        // show.
        RunRewardedAction(_finishRewarded);
        // A rewarded ad can push the next interstitial back, but not while the first-launch delay
        // applies: with 20 of 60 seconds left, that wait goes on from 20.
        if (ShouldResetDelayAfterRewarded() && !ShouldUseFirstInterDelay())
        {
            ResetInterstitialDelay();
        }
    }

    /// <summary>
    /// NoOverride follows the configuration, while True and False replace it: with the setting off,
    /// True still restarts the interval.
    /// </summary>
    private bool ShouldResetDelayAfterRewarded() =>
        (Config.rewardedResetDelay && rewardedResetDelayOverride != BooleanOverride.False)
        || (!Config.rewardedResetDelay && rewardedResetDelayOverride == BooleanOverride.True);

    /// <summary>Runs the pending rewarded continuation once.</summary>
    private void RunRewardedAction(bool rewarded)
    {
        var action = _aRewarded;
        // Cleared before the call, so an action that requests another rewarded ad does not lose
        // the new continuation.
        _aRewarded = null;
        if (action == null)
        {
            return;
        }

        try
        {
            action(rewarded);
        }
        catch (Exception e)
        {
            Log.Error(LOG_PREFIX + "Error during rewarded end callback: " + e.Message);
        }
    }

    // Banner.
    private void InitializeBannerAds()
    {
        SetBannerTransparency();
        if (iBanner != null)
        {
            iBanner.Color = Config.TransparentBannerBackground ? new Color(0f, 0f, 0f, 0f) : Color.White;
        }

        if (string.IsNullOrEmpty(GetBannerKey()))
        {
            return;
        }

        // Must be true before HideBanner is called below, which otherwise refuses with a warning.
        _isEnableBanner = true;
        RequestBidderBanner();
        var callbacks = _ads!.Banner;
        callbacks.Clicked += OnBannerClicked;
        callbacks.Loaded += OnBannerLoaded;
        callbacks.RevenuePaid += OnBannerRevenuePaid;
        if (Config.UseBanners)
        {
            HideBanner(false);
        }

        // Banner revenue has two handlers, one for the session record and this one for the
        // analytics event; both must be removed in Unsubscribe.
        callbacks.RevenuePaid += OnAdRevenuePaidEventAnalytics;
    }

    private void RequestBidderBanner()
    {
        var key = GetBannerKey();
        var slot = GetBidderBannerKey();
        // Without a bidder slot the banner is created at once; otherwise creation waits for the
        // bid answer or error.
        if (string.IsNullOrEmpty(slot))
        {
            CreateMediationBanner();
            return;
        }

        // An earlier banner request is released before it is replaced.
        if (bannerAdRequest != null)
        {
            _bidder!.Release(bannerAdRequest);
        }

        bannerAdRequest = new BidderAdRequest(BidderAdKind.Banner, BANNER_BID_WIDTH, BANNER_BID_HEIGHT, slot, _adNetworkInfo);
        _bidder!.LoadAd(
            bannerAdRequest,
            response => AfterBid(() => _ads!.SetBannerLocalExtraParameter(key, BID_RESPONSE, response), CreateMediationBanner),
            error => AfterBid(() => _ads!.SetBannerLocalExtraParameter(key, BID_ERROR, error), CreateMediationBanner));
    }

    private void CreateMediationBanner()
    {
        var key = GetBannerKey();
        // The banner is created before its placement is set, as the placement belongs to that
        // banner.
        _ads!.CreateBanner(key, BannerPosition.BottomCenter);
        _ads.SetBannerPlacement(key, BANNER_PLACEMENT);
    }

    private void OnBannerClicked(string adUnitId, AdInfo info) => VLMANAGER.analyticsManager.BannerClick();

    private void OnBannerLoaded(string adUnitId, AdInfo info) => VLMANAGER.analyticsManager.BannerShow();

    private void OnBannerRevenuePaid(string adUnitId, AdInfo info) => VLMANAGER.analyticsManager.AddBannerAdData(OnAdRevenuePaidEvent(info));

    /// <summary>The backdrop is see-through when the configuration says so, unless overridden.</summary>
    private void SetBannerTransparency()
    {
        // Same rule as ShouldResetDelayAfterRewarded: the override decides if set, else the
        // configuration.
        var transparent = (Config.TransparentBannerBackground && _bannerTransparencyOverride != BooleanOverride.False)
            || (!Config.TransparentBannerBackground && _bannerTransparencyOverride == BooleanOverride.True);
        // One value serves all four channels: 0 gives a fully clear colour and 1 an opaque white.
        var a = transparent ? 0f : 1f;
        if (iBanner != null)
        {
            iBanner.Color = new Color(a, a, a, a);
        }
    }

    // Revenue.
    private AdData OnAdRevenuePaidEvent(AdInfo info) => new()
    {
        revenue = (float)info.Revenue,
        country_code = _sdkConfiguration?.CountryCode,
        network_name = info.NetworkName,
        network_placement = info.NetworkPlacement,
        placement = info.Placement,
        ad_unit_id = info.AdUnitIdentifier,
        creative_id = info.CreativeIdentifier,
        currency = null,
    };

    /// <summary>
    /// Reports the impression to the analytics SDK, holding back revenues below a ten-thousandth of
    /// a dollar per format, network and country until their sum reaches it (kept across runs).
    /// </summary>
    private void OnAdRevenuePaidEventAnalytics(string adUnitId, AdInfo info)
    {
        _tooSmallRevenuesCT ??= new Dictionary<string, double>();
        // The parts are joined without a separator, and a missing country adds nothing. The key is
        // also stored, so changing its form would orphan sums already held.
        var key = info.AdFormat + info.NetworkName + _sdkConfiguration?.CountryCode;
        var value = info.Revenue;
        if (_tooSmallRevenuesCT.TryGetValue(key, out var stored))
        {
            // With 0.00006 held, a revenue of 0.00003 gives 0.00009 and stays held; a further
            // 0.00002 gives 0.00011, which is reported whole and its entry removed.
            value += stored;
            if (value >= REVENUE_THRESHOLD)
            {
                _tooSmallRevenuesCT.Remove(key);
            }
            else
            {
                _tooSmallRevenuesCT[key] = value;
                VLMANAGER.dataManager.SetCobaltRevenue(_tooSmallRevenuesCT);
                return;
            }
        }
        else if (value < REVENUE_THRESHOLD)
        {
            // The first small revenue for this key opens an entry and is saved at once, so it
            // survives the end of the run.
            _tooSmallRevenuesCT[key] = value;
            VLMANAGER.dataManager.SetCobaltRevenue(_tooSmallRevenuesCT);
            return;
        }

        // The value sent includes what was held back, so one event can stand for several small
        // impressions.
        Sdks.Analytics.LogEvent("ad_impression",
        [
            new("ad_platform", "AppLovin"),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", info.AdUnitIdentifier),
            new("ad_format", info.AdFormat),
            new("value", value),
            new("currency", "USD"),
        ]);
        // Saves the removal of a reported sum; without it the next run would load that sum and
        // count it again.
        VLMANAGER.dataManager.SetCobaltRevenue(_tooSmallRevenuesCT);
    }

    // Time pause.
    private void PauseTime()
    {
        if (!Config.PauseGameDuringAd)
        {
            return;
        }

        // The current scale is saved rather than assumed to be 1, so a game that was slowed or
        // paused returns to that state.
        _onDisplayTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    private void RestoreTime()
    {
        // Tests the same setting as PauseTime, so a scale is put back only where one was saved.
        if (Config.PauseGameDuringAd)
        {
            Time.TimeScale = _onDisplayTimeScale;
        }
    }

    // Helpers.

    /// <summary>A bid answer may arrive after this manager is gone; then it is dropped.</summary>
    private void AfterBid(Action attach, Action load)
    {
        if (IsDestroyed)
        {
            return;
        }

        // Attached before loading, so the bid answer is already on the ad unit when mediation
        // starts the load.
        attach();
        load();
    }

    /// <summary>
    /// Accepts null because the cover and the backdrop are optional.
    /// </summary>
    private static void SetActive(Image? image, bool active)
    {
        if (image != null)
        {
            image.GameObject.SetActive(active);
        }
    }

    private void Unsubscribe()
    {
        if (_ads == null)
        {
            return;
        }

        // Removing a handler that was not added has no effect, so formats that were skipped need
        // no test here.
        _ads.Initialized -= OnSdkInitialized;
        _ads.ImpressionRevenuePaid -= OnImpressionRevenuePaid;
        var i = _ads.Interstitial;
        i.Loaded -= OnInterstitialLoaded;
        i.LoadFailed -= OnInterstitialLoadFailed;
        i.DisplayFailed -= OnInterstitialDisplayFailed;
        i.Displayed -= OnInterstitialDisplayed;
        i.Clicked -= OnInterstitialClicked;
        i.RevenuePaid -= OnInterstitialRevenuePaid;
        i.Hidden -= OnInterstitialHidden;
        var r = _ads.Rewarded;
        r.Loaded -= OnRewardedLoaded;
        r.RewardReceived -= OnRewardedReceived;
        r.LoadFailed -= OnRewardedLoadFailed;
        r.DisplayFailed -= OnRewardedDisplayFailed;
        r.Displayed -= OnRewardedDisplayed;
        r.Clicked -= OnRewardedClicked;
        r.RevenuePaid -= OnRewardedRevenuePaid;
        r.Hidden -= OnRewardedHidden;
        var b = _ads.Banner;
        b.Clicked -= OnBannerClicked;
        b.Loaded -= OnBannerLoaded;
        b.RevenuePaid -= OnBannerRevenuePaid;
        b.RevenuePaid -= OnAdRevenuePaidEventAnalytics;
        // With the instance gone, the readiness tests return false, and a second call leaves at
        // the top.
        _ads = null;
    }
}
