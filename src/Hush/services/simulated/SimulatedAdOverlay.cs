using System.Globalization;
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Simulated;

/// <summary>
/// What the simulated networks draw, over everything on a canvas of their own: the banner strip,
/// the full-screen ad with its countdown and close button, the consent form and the mediation
/// debugger. Interactive objects are named after their role (bCloseAd, bConsentAccept,
/// bConsentDecline, bDebuggerClose, bAdCreative, bAdBanner) so scripted play can find them.
/// </summary>
public sealed class SimulatedAdOverlay : Component
{
    public const string OBJECT_NAME = "SimulatedAdsCanvas";
    public const int SORT_ORDER = 30000;

    /// <summary>A 320 by 50 banner across the reference width of 1248.</summary>
    private const float BANNER_HEIGHT = 1248f * 50f / 320f;
    /// <summary>
    /// A gradient is faked with this many flat strips stacked from bottom to top; more strips give
    /// a smoother blend but cost one Image each.
    /// </summary>
    private const int CREATIVE_BANDS = 16;
    private const int BANNER_BANDS = 4;
    private const float DEBUGGER_REFRESH = 0.5f;

    // Countdown lines made once, so a running countdown allocates nothing.
    private const int CACHED_SECONDS = 120;
    /// <summary>
    /// Template handed to TrFormat together with the whole seconds left, so the {0} has to stay in
    /// it.
    /// </summary>
    private const string REWARD_IN = "Reward in {0} s";
    private const string CLOSE_IN = "You can close this ad in {0} s";
    /// <summary>
    /// Language the cached lines below were made in; CountdownLine compares it on each call and
    /// empties both arrays when it differs.
    /// </summary>
    private static string s_linesLanguage = string.Empty;
    /// <summary>
    /// One slot more than CACHED_SECONDS because the seconds are the index and both 0 and 120 are
    /// valid; a null slot is a line not made yet.
    /// </summary>
    private static readonly string?[] s_interstitialLines = new string?[CACHED_SECONDS + 1];
    private static readonly string?[] s_rewardedLines = new string?[CACHED_SECONDS + 1];

    private readonly List<Image> _creativeBands = new();
    private readonly List<Image> _bannerBands = new();

    /// <summary>
    /// This and the other null! fields are assigned in Build, which Create calls right after adding
    /// the component. Update and the public properties read them without a null check, so an
    /// overlay has to come from Create.
    /// </summary>
    private GameObject _fullscreen = null!;
    private Text _network = null!;
    private Image _accent = null!;
    private Text _title = null!;
    private Text _tagline = null!;
    private Text _countdown = null!;
    private Text _reward = null!;
    private Button _close = null!;
    private Text _closeLabel = null!;
    private RectTransform _bannerRect = null!;
    private Text _bannerTitle = null!;
    private GameObject _consent = null!;
    private GameObject _debugger = null!;
    private Text _debuggerList = null!;

    /// <summary>
    /// Set and cleared together with the activity of _fullscreen; it stays true after the countdown
    /// ends, until HideFullscreen.
    /// </summary>
    private bool _showing;
    private bool _rewarded;
    private bool _countdownDone;
    private float _remaining;
    /// <summary>
    /// Whole seconds last written to the label; -1 matches no real count, so it forces the next
    /// write.
    /// </summary>
    private int _shownSeconds = -1;
    private float _debuggerTimer;
    private Action? _onClose;
    private Action? _onCountdownDone;
    private Action? _onCreativeClick;
    private Action? _onBannerClick;
    /// <summary>
    /// Answers at most once: OnConsentAnswer clears it before invoking it.
    /// </summary>
    private Action<bool>? _onConsent;
    private Func<string>? _describe;

    public bool FullscreenVisible => _fullscreen.ActiveSelf;

    public bool BannerVisible => _bannerRect.GameObject.ActiveSelf;

    public bool ConsentVisible => _consent.ActiveSelf;

    public bool DebuggerVisible => _debugger.ActiveSelf;

    public Button CloseButton => _close;

    public Text CountdownText => _countdown;

    public Text RewardNotice => _reward;

    public RectTransform BannerRect => _bannerRect;

    public Text DebuggerList => _debuggerList;

    /// <summary>Builds the overlay under <paramref name="parent"/>, everything hidden.</summary>
    public static SimulatedAdOverlay Create(Transform parent)
    {
        var go = new GameObject(OBJECT_NAME);
        go.Transform.SetParent(parent, worldPositionStays: false);
        // As the game's canvases: the whole portrait reference fits any window, and every page
        // is laid out in a portrait frame in the middle, so a landscape window gets a portrait ad.
        go.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        var overlay = go.AddComponent<SimulatedAdOverlay>();
        // Has to run before the overlay is returned or updated, since it fills the fields that
        // everything else uses.
        overlay.Build();
        return overlay;
    }

    protected override void Update()
    {
        // Unscaled time, so a countdown keeps running while the game's time scale is zero.
        var dt = Time.UnscaledDeltaTime;
        if (_showing)
        {
            StepCountdown(dt);
        }

        if (_debugger.ActiveSelf && _describe != null)
        {
            _debuggerTimer -= dt;
            if (_debuggerTimer <= 0f)
            {
                // The timer restarts from the full interval instead of adding to what is left, so
                // a long frame causes one refresh and not a burst of them.
                _debuggerTimer = DEBUGGER_REFRESH;
                _debuggerList.Text = _describe();
            }
        }
    }

    /// <summary>
    /// Shows a full-screen ad. An interstitial can be closed once its countdown has run out; a
    /// rewarded ad can be closed at any time, and earns its reward only when the countdown ends.
    /// </summary>
    public void ShowFullscreen(AdInfo ad, SimulatedCreative creative, bool rewarded, float countdown, Action onClose, Action onCountdownDone, Action onCreativeClick)
    {
        _showing = true;
        _rewarded = rewarded;
        _countdownDone = false;
        // A negative countdown counts as zero. Even at zero the ad does not finish here: the next
        // Update does it, so onCountdownDone is never called from inside ShowFullscreen.
        _remaining = Math.Max(0f, countdown);
        // Without this reset, an ad starting on the same second the previous one last showed would
        // keep the old text, which may even be of the other kind.
        _shownSeconds = -1;
        _onClose = onClose;
        _onCountdownDone = onCountdownDone;
        _onCreativeClick = onCreativeClick;
        _network.Text = SimulatedAdUi.Tr(rewarded ? "Rewarded ad" : "Advertisement") + " · " + ad.NetworkName;
        Paint(_creativeBands, creative.Bottom, creative.Top);
        _accent.Color = creative.Accent;
        _title.Text = creative.Title;
        _tagline.Text = creative.Tagline;
        _reward.GameObject.SetActive(false);
        // A rewarded ad can be skipped from the first frame; an interstitial's button stays
        // disabled until StepCountdown enables it.
        _close.Interactable = rewarded;
        _closeLabel.Text = SimulatedAdUi.Tr(rewarded ? "Skip" : "Close");
        _fullscreen.SetActive(true);
        UpdateCountdownText();
    }

    public void HideFullscreen()
    {
        // Drops the callbacks without invoking them, so hiding from code does not count as a
        // close, and a countdown still running ends silently.
        _showing = false;
        _onClose = null;
        _onCountdownDone = null;
        _onCreativeClick = null;
        _fullscreen.SetActive(false);
    }

    public void ShowBanner(AdInfo ad, SimulatedCreative creative, BannerPosition position, Action onClick)
    {
        _onBannerClick = onClick;
        Paint(_bannerBands, creative.Bottom, creative.Top);
        _bannerTitle.Text = creative.Title + " — " + creative.Tagline;
        // Any position other than TopCenter puts the banner at the bottom.
        var top = position == BannerPosition.TopCenter;
        _bannerRect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        _bannerRect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        // Both anchors lie on one screen edge, so the offsets alone give the height: -195 to 0
        // hangs down from the top edge, 0 to 195 stands on the bottom edge.
        _bannerRect.OffsetMin = new Vector2(0f, top ? -BANNER_HEIGHT : 0f);
        _bannerRect.OffsetMax = new Vector2(0f, top ? 0f : BANNER_HEIGHT);
        _bannerRect.GameObject.SetActive(true);
    }

    public void HideBanner()
    {
        _onBannerClick = null;
        _bannerRect.GameObject.SetActive(false);
    }

    /// <summary>The consent form; the callback hears whether the player accepted.</summary>
    public void ShowConsent(Action<bool> onAnswer)
    {
        _onConsent = onAnswer;
        _consent.SetActive(true);
    }

    public void ShowDebugger(Func<string> describe)
    {
        _describe = describe;
        // Filled before the page appears, so it opens with current text instead of waiting half a
        // second for the first refresh.
        _debuggerList.Text = describe();
        _debuggerTimer = DEBUGGER_REFRESH;
        _debugger.SetActive(true);
    }

    /// <summary>
    /// The back key: closes a full-screen ad once its close button works, and the debugger. True
    /// when the overlay holds the screen (an ad, the consent form or the debugger), so nothing
    /// under it acts on the key.
    /// </summary>
    public bool Back()
    {
        if (_fullscreen.ActiveSelf)
        {
            // Goes through the button so the key and a tap take the same path to _onClose. While
            // an interstitial still counts down nothing is clicked, but the key is swallowed all
            // the same.
            if (_close.GameObject.ActiveInHierarchy && _close.Interactable)
            {
                _close.Click();
            }

            return true;
        }

        if (_debugger.ActiveSelf)
        {
            HideDebugger();
            return true;
        }

        // The consent form waits for an answer.
        return _consent.ActiveSelf;
    }

    public void HideDebugger()
    {
        // Update needs a non-null _describe to refresh, so this stops the polling and releases the
        // caller's delegate.
        _describe = null;
        _debugger.SetActive(false);
    }

    private void StepCountdown(float dt)
    {
        // _showing remains true after the end, so this check is what keeps onCountdownDone to one
        // call per ad.
        if (_countdownDone)
        {
            return;
        }

        _remaining -= dt;
        if (_remaining > 0f)
        {
            UpdateCountdownText();
            return;
        }

        // Set before UpdateCountdownText, which then shows 0 whatever is left in _remaining. A 2 s
        // frame with 0.5 s to go leaves -1.5, whose ceiling of -1 would be an invalid cache index.
        _countdownDone = true;
        _close.Interactable = true;
        _closeLabel.Text = SimulatedAdUi.Tr("Close");
        if (_rewarded)
        {
            _reward.GameObject.SetActive(true);
        }

        UpdateCountdownText();
        // Comes last, so a callback that hides this ad or shows another one does not have its
        // changes overwritten by the steps above.
        _onCountdownDone?.Invoke();
    }

    private void UpdateCountdownText()
    {
        // Rounds up, so 4.2 s left reads 5 and 0.3 s reads 1; 0 is not shown while any time
        // remains.
        var seconds = _countdownDone ? 0 : (int)MathF.Ceiling(_remaining);
        // Update comes here every frame, but the label is set only when the whole second changes.
        // A new language therefore appears at the next change of second.
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        _countdown.Text = CountdownLine(_rewarded, seconds);
    }

    /// <summary>
    /// Needs seconds to be zero or more, since it is used as an index; counts above 120 are
    /// formatted anew and not stored.
    /// </summary>
    private static string CountdownLine(bool rewarded, int seconds)
    {
        // The lines are kept per language: a change of language starts the cache afresh.
        var lang = VLManager.instance != null && VLManager.instance.i18nManager != null ? VLManager.instance.i18nManager.GetLanguage() : string.Empty;
        if (!string.Equals(lang, s_linesLanguage, StringComparison.Ordinal))
        {
            s_linesLanguage = lang;
            // Both arrays go together because they share the single language marker.
            Array.Clear(s_rewardedLines);
            Array.Clear(s_interstitialLines);
        }

        var cache = rewarded ? s_rewardedLines : s_interstitialLines;
        if (seconds <= CACHED_SECONDS && cache[seconds] is { } cached)
        {
            return cached;
        }

        var line = rewarded
            ? (seconds > 0 ? SimulatedAdUi.TrFormat(REWARD_IN, seconds) : SimulatedAdUi.Tr("Reward earned!"))
            : (seconds > 0 ? SimulatedAdUi.TrFormat(CLOSE_IN, seconds) : SimulatedAdUi.Tr("You can close this ad"));
        if (seconds <= CACHED_SECONDS)
        {
            cache[seconds] = line;
        }

        return line;
    }

    private void OnCloseClicked() => _onClose?.Invoke();

    private void OnCreativeClicked() => _onCreativeClick?.Invoke();

    private void OnBannerClicked() => _onBannerClick?.Invoke();

    private void OnConsentAnswer(bool accepted)
    {
        // The callback is taken out and the form hidden before the call, so an answer handler may
        // call ShowConsent again without its new form being closed or its callback lost.
        var answer = _onConsent;
        _onConsent = null;
        _consent.SetActive(false);
        answer?.Invoke(accepted);
    }

    private static void Paint(List<Image> bands, Color bottom, Color top)
    {
        for (var i = 0; i < bands.Count; i++)
        {
            // Samples the blend at the middle of each strip: four bands get 0.125, 0.375, 0.625
            // and 0.875, so neither end colour appears pure. It relies on the list running from
            // bottom to top.
            bands[i].Color = Color.Lerp(bottom, top, (i + 0.5f) / bands.Count);
        }
    }

    // Building.
    private void Build()
    {
        // Each builder fills its own fields and leaves its page inactive; none reads what another
        // has built.
        BuildBanner();
        BuildFullscreen();
        BuildConsent();
        BuildDebugger();
    }

    private void BuildBanner()
    {
        // The frame takes the full height of the canvas so that a top or bottom banner reaches the
        // real screen edge, while its width stays that of the portrait reference.
        var strip = SimulatedAdUi.Image("bAdBanner", Frame(Transform, fullHeight: true), 0f, 0f, 1f, 0f, SimulatedAdUi.Panel, blocks: true);
        _bannerRect = strip.RectTransform;

        // Laid out at the bottom until shown, so its labels have their real box from the start.
        _bannerRect.OffsetMax = new Vector2(0f, BANNER_HEIGHT);
        strip.GameObject.AddComponent<Button>().OnClick.AddListener(OnBannerClicked, this);
        // The bands cover the whole strip and are added ahead of the badge and title that share
        // its space.
        AddBands(strip.Transform, _bannerBands, BANNER_BANDS);
        var badge = SimulatedAdUi.Image("AdBadge", strip.Transform, 0.015f, 0.58f, 0.135f, 0.92f, new Color(1f, 0.85f, 0.2f));
        SimulatedAdUi.Translated(SimulatedAdUi.Text("Label", badge.Transform, 0.05f, 0f, 0.95f, 1f, "Ad", 40f, SimulatedAdUi.Ink, bold: true));
        _bannerTitle = SimulatedAdUi.Text("tBannerTitle", strip.Transform, 0.155f, 0.08f, 0.98f, 0.92f, string.Empty, 50f, Color.White, UiAlignment.MiddleLeft, bold: true);
        strip.GameObject.SetActive(false);
    }

    private void BuildFullscreen()
    {
        var dim = SimulatedAdUi.Image("AdFullscreen", Transform, 0f, 0f, 1f, 1f, SimulatedAdUi.Dim, blocks: true);
        _fullscreen = dim.GameObject;
        var panel = SimulatedAdUi.Image("Panel", Frame(dim.Transform), 0.05f, 0.08f, 0.95f, 0.92f, SimulatedAdUi.Panel).Transform;
        _network = SimulatedAdUi.Text("tAdNetwork", panel, 0.05f, 0.93f, 0.74f, 0.99f, string.Empty, 44f, SimulatedAdUi.Paper, UiAlignment.MiddleLeft);
        _close = SimulatedAdUi.Button("bCloseAd", panel, 0.76f, 0.93f, 0.97f, 0.99f, "Close", 44f, OnCloseClicked, this);
        // Looks up the label that the button helper created, because ShowFullscreen and
        // StepCountdown switch it between Skip and Close.
        _closeLabel = _close.GetComponentInChildren<Text>()!;

        var creative = SimulatedAdUi.Image("bAdCreative", panel, 0.04f, 0.26f, 0.96f, 0.91f, SimulatedAdUi.Panel, blocks: true);
        creative.GameObject.AddComponent<Button>().OnClick.AddListener(OnCreativeClicked, this);
        AddBands(creative.Transform, _creativeBands, CREATIVE_BANDS);
        _accent = SimulatedAdUi.Image("Accent", creative.Transform, 0.38f, 0.52f, 0.62f, 0.74f, Color.White);
        _accent.RectTransform.Rotation = 45f;
        _title = SimulatedAdUi.Text("tAdTitle", creative.Transform, 0f, 0.24f, 1f, 0.42f, string.Empty, 110f, Color.White, bold: true);
        _tagline = SimulatedAdUi.Text("tAdTagline", creative.Transform, 0.05f, 0.1f, 0.95f, 0.24f, string.Empty, 48f, Color.White);

        _countdown = SimulatedAdUi.Text("tAdCountdown", panel, 0.05f, 0.14f, 0.95f, 0.22f, string.Empty, 60f, SimulatedAdUi.Paper);
        _reward = SimulatedAdUi.Translated(SimulatedAdUi.Text("tAdReward", panel, 0.05f, 0.04f, 0.95f, 0.13f, "Reward earned: close the ad to collect it", 50f, new Color(1f, 0.85f, 0.2f), bold: true));
        // Kept hidden for interstitials; only the end of a rewarded countdown turns it on.
        _reward.GameObject.SetActive(false);
        _fullscreen.SetActive(false);
    }

    private void BuildConsent()
    {
        var dim = SimulatedAdUi.Image("AdConsent", Transform, 0f, 0f, 1f, 1f, SimulatedAdUi.Dim, blocks: true);
        _consent = dim.GameObject;
        var panel = SimulatedAdUi.Image("Panel", Frame(dim.Transform), 0.08f, 0.3f, 0.92f, 0.7f, SimulatedAdUi.Paper).Transform;
        SimulatedAdUi.Translated(SimulatedAdUi.Text("tConsentTitle", panel, 0.05f, 0.78f, 0.95f, 0.95f, "Your privacy choices", 72f, SimulatedAdUi.Ink, bold: true));
        SimulatedAdUi.Translated(SimulatedAdUi.Text(
            "tConsentBody",
            panel,
            0.06f,
            0.34f,
            0.94f,
            0.76f,
            "We and our ad partners use your device's identifier to choose the ads you see and to measure them. You can change your answer at any time from the settings.",
            44f,
            SimulatedAdUi.Ink));
        // Both buttons end in OnConsentAnswer and differ only in the flag; the form has no other
        // way out, as Back does not dismiss it.
        SimulatedAdUi.Button("bConsentDecline", panel, 0.06f, 0.08f, 0.47f, 0.28f, "Decline", 52f, () => OnConsentAnswer(false), this);
        SimulatedAdUi.Button("bConsentAccept", panel, 0.53f, 0.08f, 0.94f, 0.28f, "Accept", 52f, () => OnConsentAnswer(true), this);
        _consent.SetActive(false);
    }

    private void BuildDebugger()
    {
        var dim = SimulatedAdUi.Image("AdDebugger", Transform, 0f, 0f, 1f, 1f, SimulatedAdUi.Dim, blocks: true);
        _debugger = dim.GameObject;
        var panel = SimulatedAdUi.Image("Panel", Frame(dim.Transform), 0.04f, 0.04f, 0.96f, 0.96f, SimulatedAdUi.Paper).Transform;
        SimulatedAdUi.Text("tDebuggerTitle", panel, 0.04f, 0.92f, 0.96f, 0.98f, "Mediation debugger", 64f, SimulatedAdUi.Ink, bold: true);
        _debuggerList = SimulatedAdUi.Text("tDebuggerList", panel, 0.04f, 0.12f, 0.96f, 0.9f, string.Empty, 36f, SimulatedAdUi.Ink, UiAlignment.UpperLeft);
        // The same method Back uses, so either way of closing also stops the refresh.
        SimulatedAdUi.Button("bDebuggerClose", panel, 0.3f, 0.02f, 0.7f, 0.09f, "Close", 52f, HideDebugger, this);
        _debugger.SetActive(false);
    }

    /// <summary>A portrait frame of the reference width in the middle of <paramref name="parent"/>: the reference height, or all of it.</summary>
    private static Transform Frame(Transform parent, bool fullHeight = false)
    {
        // Equal anchors on an axis make SizeDelta the size itself, while anchors from 0 to 1 make
        // it a difference from the parent. Hence a height of 0 with fullHeight means exactly the
        // parent's height.
        var frame = SimulatedAdUi.Rect("Frame", parent, 0.5f, fullHeight ? 0f : 0.5f, 0.5f, fullHeight ? 1f : 0.5f);
        var reference = CanvasScaler.DefaultReferenceResolution;
        frame.SizeDelta = new Vector2(reference.X, fullHeight ? 0f : reference.Y);
        return frame.Transform;
    }

    private static void AddBands(Transform parent, List<Image> bands, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The cast avoids integer division, which would give 0 for each lower edge. With four
            // bands the edges fall at 0, 0.25, 0.5, 0.75 and 1, leaving no gaps; they stay black
            // until Paint colours them.
            bands.Add(SimulatedAdUi.Image("Band", parent, 0f, i / (float)count, 1f, (i + 1) / (float)count, Color.Black));
        }
    }
}
