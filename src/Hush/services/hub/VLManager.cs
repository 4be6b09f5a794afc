using System.Globalization;
using System.Text.Json;
using Hush.Engine;
using Hush.Services.ABTesting;
using Hush.Services.Ads;
using Hush.Services.Analytics;
using Hush.Services.Attribution;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Services.I18n;
using Hush.Services.Push;
using Hush.Services.Requests;
using Hush.Services.Social;
using Hush.Utilities;

namespace Hush.Services.Hub;

/// <summary>
/// The services hub: one per process, created before the first scene and kept across scene loads.
/// Owns one slot per manager (each manager fills its own) and the configuration, and hears the
/// start and end of every level.
/// </summary>
[ExecutionOrder(-20)]
public sealed class VLManager : BaseManager
{
    private const int LaunchMilestone = 20;
    private const string LaunchMilestoneEvent = "20_game_launch";

    static VLManager() => World.RegisterStaticReset(() => instance = null!);

    public static VLManager instance { get; private set; } = null!;

    /// <summary>The configuration; loaded from "VLConfigData" in the creation step unless the hub was given one.</summary>
    public VLConfig vlConfig = null!;

    private int _currentLevel;

    public bool HasGameStarted { get; private set; }

    public int currentLevel => _currentLevel;

    public ABTestingManager abTestingManager { get; internal set; } = null!;

    public AdsManager adsManager { get; internal set; } = null!;

    public AnalyticsManager analyticsManager { get; internal set; } = null!;

    public SocialManager socialManager { get; internal set; } = null!;

    public I18nManager i18nManager { get; internal set; } = null!;

    public MmpManager mmpManager { get; internal set; } = null!;

    public PushNotificationManager pushNotificationManager { get; internal set; } = null!;

    public RequestManager requestManager { get; internal set; } = null!;

    public SettingManager settingManager { get; internal set; } = null!;

    public SoundManager soundManager { get; internal set; } = null!;

    public VibrationManager vibrationManager { get; internal set; } = null!;

    public VLDataManager dataManager { get; internal set; } = null!;

    protected override void Awake()
    {
        if (instance != null)
        {
            // A second hub removes itself before it registers anything.
            DestroyImmediate(GameObject);
            return;
        }

        instance = this;
        VLMANAGER = this;
        GameObject.DontDestroyOnLoad();
        vlConfig ??= VLConfig.Create();
        if (!IsTestBuild())
        {
            vlConfig.activeLogs = VLLogCategories.None;
            vlConfig.ABDebugLog = false;
        }

        AResourcesManager.ActiveLogs = (int)vlConfig.activeLogs;

        Log.Info("[Backstage] VLManager : Initialize !");
    }

    protected override void Start()
    {
        var launches = dataManager.GetPlayerLaunchCount() + 1;
        dataManager.SetPlayerLaunchCount(launches);
        if (launches == LaunchMilestone)
        {
            mmpManager.OnMmpsInit += () => mmpManager.SendEvent(LaunchMilestoneEvent);
        }
    }

    /// <summary>True in a development install or a debug build.</summary>
    public static bool IsTestBuild() => Application.InstallMode == InstallMode.Development || Application.IsDebug;

    public int GetPlayerLaunchCount() => dataManager.GetPlayerLaunchCount();

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public void OnGameStarted(int level)
    {
        if (HasGameStarted)
        {
            return;
        }

        HasGameStarted = true;
        analyticsManager.OnGameStarted(level);
        dataManager.SetPlayerGameCount(dataManager.GetPlayerGameCount() + 1);
        _currentLevel = level;
    }

    public void OnGameFinished(bool levelComplete) => Finish(levelComplete, "{}");

    public void OnGameFinished<T>(bool levelComplete, T data)
    {
        if (!HasGameStarted)
        {
            return;
        }

        Finish(levelComplete, LevelDataJson(data));
    }

    [Obsolete("Obsolete, please use OnGameFinished(bool levelComplete) or OnGameFinished<T>(bool levelComplete, T data) instead")]
    public void OnGameFinished(bool levelComplete, float score) => OnGameFinished(levelComplete, new { score });

    /// <summary>
    /// The level's data as JSON: every public field and property of its runtime type, nested
    /// objects included; "{}" for no data. The data is the game's own object, so whatever its
    /// getters throw is logged here and the level end is still reported.
    /// </summary>
    private string LevelDataJson<T>(T data)
    {
        if (data is null)
        {
            return "{}";
        }

        try
        {
            return JsonSerializer.Serialize(data, data.GetType(), VlJson.Options);
        }
        catch (Exception e)
        {
            var reason = (e is JsonException or NotSupportedException ? e : e.GetBaseException()).Message;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not generate Json from the data given at the end of level {0}", _currentLevel)
                + " (" + e.GetType().Name + ": " + LogText.Escape(reason) + ")");
            return "{}";
        }
    }

    private void Finish(bool levelComplete, string json)
    {
        if (!HasGameStarted)
        {
            return;
        }

        HasGameStarted = false;
        analyticsManager.OnGameFinished(levelComplete, json);
        dataManager.IncrementLevelPlayed(_currentLevel, levelComplete);
    }
}
