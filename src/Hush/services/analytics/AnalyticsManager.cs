using System.Security.Cryptography;
using System.Text.Json;
using Hush.Engine;
using Hush.Services.Attribution;
using Hush.Services.Hub;
using Hush.Services.Requests;
using Hush.Utilities;

namespace Hush.Services.Analytics;

/// <summary>
/// The services' own play analytics: one record per foreground session (device and game
/// identity, level counters and entries, frame rates with and without ads, ad and custom event
/// counters, paid ad impressions), posted to the backend when the application goes to the
/// background or quits. A session the backend did not take (no connection, no answer in time, a
/// 5xx answer) waits in the outbox and is posted again at the next start and after the next
/// successful post; a 4xx answer drops it with an error. At quit the ending session is posted
/// with the world's short bounded wait for its answer, so a player who never comes back still
/// delivers it.
/// </summary>
[ExecutionOrder(-15)]
public class AnalyticsManager : BaseManager
{
    public static bool SHOW_DEBUG = false;

    /// <summary>The first frames of the process, counted as load time rather than play.</summary>
    public static int TIME_LOAD_NB = 10;

    /// <summary>The first wait before a kept session is posted again after a failed post; each failure in a row doubles it.</summary>
    public static float RetrySeconds = DefaultRetrySeconds;

    /// <summary>The longest wait between two posts of kept sessions.</summary>
    public const float MaxRetrySeconds = 15f * 60f;

    private const float DefaultRetrySeconds = 30f;

    public const string SESSION_PATH = "analytics/session";

    private const string Prefix = "[Analytics Manager] ";
    private const string CUSTOM_EVENT = "custom_event_";
    private const uint CUSTOM_EVENT_COUNT = 64;

    private bool _onStart;
    private AppData? _appData;
    private GameData? _gameD;
    private double _gamePlaytime;
    private double _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;

    /// <summary>When the application last went to the background (UTC).</summary>
    public DateTime pauseTime;

    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private readonly Action<BackendRequest> _onAnswer;
    private SessionOutbox _outbox = null!;
    private string? _flushing;
    private bool _skipResumeFrame;
    private int _failuresInARow;
    private float _retryAt = float.NaN;

    static AnalyticsManager() => World.RegisterStaticReset(() => RetrySeconds = DefaultRetrySeconds);

    public AnalyticsManager() => _onAnswer = OnAnswer;

    /// <summary>Every session body as it leaves, before it is posted (what the debug tools and tests watch).</summary>
    public event Action<string>? SessionSent;

    /// <summary>Whether a full-screen ad is on screen this frame; the ads manager sets it at its creation.</summary>
    public Func<bool> FullScreenAdVisible { get; set; } = static () => false;

    /// <summary>The attribution record to send with each session (may be null): the attribution manager's, unless a test replaces it.</summary>
    public Func<AttributionData?> AttributionSource { get; set; } = static () =>
    {
        var mmp = VLMANAGER.mmpManager;
        return mmp != null && mmp.attributionManager != null ? mmp.attributionManager.attributionData : null;
    };

    /// <summary>Replaces the A/B manager's answer for the player's sample (tests).</summary>
    public Func<string>? AbSampleSource { get; set; }

    /// <summary>Sessions kept until the backend takes them.</summary>
    public SessionOutbox Outbox => _outbox;

    protected override void Awake()
    {
        VLMANAGER.analyticsManager = this;
        _outbox = SessionOutbox.Open(VLDeployment.DataFolder);
    }

    protected override void Start()
    {
        _appData ??= BuildAppData();
        SessionStart();
        _onStart = true;
        FlushOutbox();
    }

    protected override void Update()
    {
        if (GameObject.World.IsPaused)
        {
            return;
        }

        if (_retryAt <= Time.UnscaledTime)
        {
            _retryAt = float.NaN;
            FlushOutbox();
        }

        if (_skipResumeFrame)
        {
            // The first frame after coming back spans the time in the background: it is no play.
            _skipResumeFrame = false;
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += dt;
            _timeNb++;
        }
        else if (FullScreenAdVisible())
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart)
        {
            return;
        }

        if (paused)
        {
            SessionEnd();
            pauseTime = Application.UtcNow;
        }
        else
        {
            SessionStart();
            _skipResumeFrame = true;
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SessionEnd();

        // The last chance of this run for what earlier posts left behind (also after a pause,
        // when there is no session to end); the quit waits briefly for the answers.
        FlushOutbox();
    }

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        if (_gameD is not null)
        {
            // An unfinished level keeps its status "START" with the time it ran.
            _gameD.playtime = MillisecondsSince(_gamePlaytime);
        }

        _gameD = new GameData { level = level, data = "{}", status = GameData.START };
        _gamePlaytime = Now;
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    public void OnGameFinished(bool levelComplete, string json)
    {
        if (_gameD is null)
        {
            return;
        }

        var session = GetSession();
        _gameD.data = json;
        _gameD.playtime = MillisecondsSince(_gamePlaytime);
        session.nb_start--;
        if (levelComplete)
        {
            _gameD.status = GameData.WIN;
            session.nb_win++;
        }
        else
        {
            _gameD.status = GameData.LOSE;
            session.nb_lose++;
        }

        _gameD = null;
        DebugSession();
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);

    public void InterstitialClick() => AddEvent("interstitial_click", 1);

    public void RewardedShow() => AddEvent("rewarded_show", 1);

    public void RewardedClick() => AddEvent("rewarded_click", 1);

    public void BannerShow() => AddEvent("banner_show", 1);

    public void BannerClick() => AddEvent("banner_click", 1);

    public void InappAdShow() => AddEvent("inapp_show", 1);

    public void InappAdClick() => AddEvent("inapp_click", 1);

    public void AddInterstitialAdData(AdData data) => AddAd(GetSession().ads_interstitial, data);

    public void AddRewardedAdData(AdData data) => AddAd(GetSession().ads_rewarded, data);

    public void AddBannerAdData(AdData data) => AddAd(GetSession().ads_banner, data);

    public void AddInappAdAdData(AdData data) => AddAd(GetSession().ads_inapp, data);

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out var count) ? count + amount : amount;
        DebugSession();
    }

    /// <summary>Counts <paramref name="amount"/> under "custom_event_N" for N from 0 to 63; anything else is refused.</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if ((uint)key >= CUSTOM_EVENT_COUNT)
        {
            Log.Error(Prefix + "The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included");
            return;
        }

        AddEvent(CUSTOM_EVENT + key.ToString(System.Globalization.CultureInfo.InvariantCulture), amount);
    }

    /// <summary>A new random version-4 UUID, lower-case with hyphens.</summary>
    public string CreateGUIDV4()
    {
        // From the system's cryptographic source: a seeded one would give every install the same keys.
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true).ToString("D");
    }

    public string GetAppJson() => JsonSerializer.Serialize(_appData ??= BuildAppData(), VlJson.Options);

    public string GetSessionJson() => JsonSerializer.Serialize(GetSession(), VlJson.Options);

    /// <summary>The session's key in a posted body, for log lines; "?" when it cannot be read.</summary>
    public static string SessionKeyOf(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("session", out var session)
                && session.ValueKind == JsonValueKind.Object
                && session.TryGetProperty("key", out var key)
                && key.ValueKind == JsonValueKind.String
                ? key.GetString()!
                : "?";
        }
        catch (JsonException)
        {
            return "?";
        }
    }

    /// <summary>Nearest integer, halves to the even neighbour; 0 for what is not a number.</summary>
    internal static int RoundToEven(double value) =>
        double.IsFinite(value) ? (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

    /// <summary>Frames per second, rounded; 0 when there are no frames or no time.</summary>
    internal static int Rate(int frames, float seconds) => frames == 0 || seconds == 0f ? 0 : RoundToEven(frames / (double)seconds);

    private double Now => GameObject.World.Time.TimeAsDouble;

    private int MillisecondsSince(double start) => (int)Math.Clamp((Now - start) * 1000.0, 0.0, int.MaxValue);

    private void SessionStart()
    {
        if ((_appData ??= BuildAppData()).session is not null)
        {
            return;
        }

        GetSession();
        DebugSession();
    }

    private SessionData GetSession()
    {
        var app = _appData ??= BuildAppData();
        if (app.session is null)
        {
            app.session = new SessionData
            {
                key = CreateGUIDV4(),
                bundleID = Application.PackageIdentifier,
                mmp = VLMANAGER.vlConfig.MmpAttribution ? "TENJIN" : string.Empty,
                mediation = "APPLOVIN",
                // No store installs the desktop build, so there is no installer to name.
                installerName = string.Empty,
                subplatform = "Google",
            };
            _sessionPlaytime = Now;
        }

        app.session.tenjin = AttributionSource();
        return app.session;
    }

    private AppData BuildAppData()
    {
        var requests = VLMANAGER.requestManager;
        var device = DeviceInfo.Source();
        return new AppData
        {
            device_key = requests.GetDeviceKey(),
            device_platform = (int)requests.GetDevicePlatform(),
            device_advertising_id = requests.GetDeviceAdvertisingId(),
            device_model = device.Model,
            device_os_version = device.OperatingSystem,
            device_memory_size = device.MemoryMegabytes,
            device_processor_count = device.ProcessorCount,
            device_processor_frequency = device.ProcessorFrequencyMhz,
            device_processor_type = device.ProcessorType,
            game_key = requests.GetGameKey(),
            game_version = requests.GetGameVersion(),
            game_ab_testing = AbSampleSource is { } sample ? sample()
                : VLMANAGER.abTestingManager != null ? VLMANAGER.abTestingManager.GetPlayerSample()
                : VLMANAGER.dataManager.GetPlayerSample(),
            sdk_version = VLConfig.VERSION,
        };
    }

    private void SessionEnd()
    {
        if (_appData?.session is null)
        {
            return;
        }

        var session = GetSession();
        _appData.device_advertising_id = VLMANAGER.dataManager.GetAdvertisingId();
        session.is_first = VLMANAGER.IsFirstTimeAppLaunched();
        session.is_consent_flow_shown = false;
        session.consent_flow_status = 0;
        session.playtime = MillisecondsSince(_sessionPlaytime);
        session.time_load = RoundToEven(_timeLoad);
        session.time_ads = RoundToEven(_fpsAdsTime);
        session.time_no_ads = RoundToEven(_fpsNoAdsTime);
        session.fps = Rate(_fpsAdsNb + _fpsNoAdsNb, _fpsAdsTime + _fpsNoAdsTime);
        session.fps_ads = Rate(_fpsAdsNb, _fpsAdsTime);
        session.fps_no_ads = Rate(_fpsNoAdsNb, _fpsNoAdsTime);
        session.app_tracking_status = string.Empty;
        session.push_notif_status = string.Empty;
        if (session.games.Count > 0 && session.games[^1].playtime == 0)
        {
            // A level still running goes with its time so far and status "START".
            session.games[^1].playtime = MillisecondsSince(_gamePlaytime);
        }

        var body = FitForOutbox(session);
        _appData.session = null;
        _gameD = null;
        Deliver(body);
    }

    private void Deliver(string body)
    {
        SessionSent?.Invoke(body);
        if (!RequestManager.HasBackend)
        {
            // The request manager said so once at start; a copy with no backend keeps nothing.
            return;
        }

        // Kept first, forgotten once the backend has it: a post cut short by a crash or by the end
        // of the quit's short wait is not lost, and goes at the next start.
        _outbox.Add(body);
        Send(body);
    }

    /// <summary>Posts the oldest kept session that is not already on its way, unless one is being resent.</summary>
    private void FlushOutbox()
    {
        if (_flushing is not null || !RequestManager.HasBackend)
        {
            return;
        }

        var next = _outbox.FirstExcept(_inFlight);
        if (next is null)
        {
            return;
        }

        _flushing = next;
        Send(next);
    }

    private void Send(string body)
    {
        _inFlight.Add(body);
        var requests = VLMANAGER.requestManager;
        requests.SendPostWithStatus(requests.GetUrlEmpty(SESSION_PATH), body, _onAnswer);
    }

    private void OnAnswer(BackendRequest request)
    {
        var body = request.Data;
        _inFlight.Remove(body);
        var resent = ReferenceEquals(body, _flushing);
        if (resent)
        {
            _flushing = null;
        }

        if (request.Status == RequestStatus.Success)
        {
            _failuresInARow = 0;
            _retryAt = float.NaN;
            _outbox.Remove(body);
            FlushOutbox();
            return;
        }

        if (request.IsRejected)
        {
            _outbox.Remove(body);
            Log.Error(Prefix + "The backend refused the session " + SessionKeyOf(body) + " (" + request.Error + "); it is dropped");
            if (resent)
            {
                FlushOutbox();
            }

            return;
        }

        Log.Warning(Prefix + "Could not send the session " + SessionKeyOf(body) + " (" + request.Error + "); it is kept and sent again later");
        ScheduleRetry(request.RetryAfterSeconds);
    }

    /// <summary>
    /// A temporary failure (no answer, 5xx, 408, 429): the kept sessions go again after a wait that
    /// doubles with each failure in a row, up to <see cref="MaxRetrySeconds"/>; a wait the backend
    /// asks for (Retry-After) is kept when it is longer. Real time, and only in the foreground.
    /// </summary>
    private void ScheduleRetry(float? askedSeconds)
    {
        _failuresInARow = Math.Min(_failuresInARow + 1, 30);
        var wait = Math.Min(MaxRetrySeconds, RetrySeconds * MathF.Pow(2f, _failuresInARow - 1));
        if (askedSeconds is { } asked)
        {
            wait = Math.Clamp(asked, wait, MaxRetrySeconds);
        }

        var at = Time.UnscaledTime + wait;
        if (float.IsNaN(_retryAt) || at > _retryAt)
        {
            _retryAt = at;
        }
    }

    /// <summary>
    /// The body of <paramref name="session"/>, small enough for the outbox: a very long session loses
    /// its oldest level records (then its oldest ad records) with a warning, rather than being dropped
    /// whole. Its counters still count every level.
    /// </summary>
    private string FitForOutbox(SessionData session)
    {
        var body = GetAppJson();
        var bound = _outbox.MaxBytes - 1;
        var size = System.Text.Encoding.UTF8.GetByteCount(body);
        if (size <= bound)
        {
            return body;
        }

        var games = session.games.Count;
        var ads = session.ads_interstitial.Count + session.ads_rewarded.Count + session.ads_banner.Count + session.ads_inapp.Count;
        while (size > bound && (session.games.Count > 0 || AdCount(session) > 0))
        {
            // Cut in proportion to the excess, at least one record, so a huge session takes few passes.
            var records = session.games.Count + AdCount(session);
            var cut = Math.Max(1, (int)Math.Ceiling(records * ((double)(size - bound) / size) * 1.05));
            cut -= TrimOldest(session.games, cut);
            foreach (var list in new[] { session.ads_interstitial, session.ads_rewarded, session.ads_banner, session.ads_inapp })
            {
                cut -= TrimOldest(list, cut);
            }

            body = GetAppJson();
            size = System.Text.Encoding.UTF8.GetByteCount(body);
        }

        Log.Warning(Prefix + "The session " + session.key + " is too long to keep whole (bound " + _outbox.MaxBytes + " bytes): its oldest "
            + (games - session.games.Count) + " level record(s) and " + (ads - AdCount(session)) + " ad record(s) are left out");
        return body;
    }

    private static int AdCount(SessionData session) =>
        session.ads_interstitial.Count + session.ads_rewarded.Count + session.ads_banner.Count + session.ads_inapp.Count;

    private static int TrimOldest<T>(List<T> list, int count)
    {
        var n = Math.Clamp(count, 0, list.Count);
        list.RemoveRange(0, n);
        return n;
    }

    private void AddAd(List<AdData> list, AdData data)
    {
        list.Add(data);
        DebugSession();
    }

    private void DebugSession()
    {
        if (SHOW_DEBUG)
        {
            Log.Debug("DebugSession " + GetSessionJson());
        }
    }
}
