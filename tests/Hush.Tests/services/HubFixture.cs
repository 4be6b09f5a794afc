using Hush.Engine;
using Hush.Services.ABTesting;
using Hush.Services.Ads;
using Hush.Services.Analytics;
using Hush.Services.Attribution;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Services.Hub;
using Hush.Services.I18n;
using Hush.Services.Push;
using Hush.Services.Requests;
using Hush.Services.Sdk;
using Hush.Services.Social;

namespace Hush.Tests.Services;

/// <summary>A fresh world with the services hub built the way its template builds it.</summary>
public abstract class HubTest : IDisposable
{
    protected HubTest()
    {
        World = World.Reset(seed: 3);
        Host = new HeadlessHost(World);
        Clock = new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc));
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = true }, Clock);
        Analytics = new RecordingAnalyticsSdk();
        InstallSdks();
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
    }

    /// <summary>The effect player template the hub's sound manager copies.</summary>
    protected const string SoundElementTemplate = "Backstage/SoundElement";

    /// <summary>The window the hub's settings manager copies at start.</summary>
    protected const string SettingsWindowTemplate = "Backstage/SettingsWindow";

    protected World World { get; private set; }

    protected HeadlessHost Host { get; private set; }

    protected ManualClock Clock { get; }

    protected RecordingAnalyticsSdk Analytics { get; }

    protected MemoryLogSink LogSink { get; }

    protected RecordingAttributionSdk Attribution { get; } = new();

    protected RecordingSocialSdk Social { get; } = new();

    protected RecordingHapticsSdk Haptics { get; } = new();

    protected VLManager Hub { get; private set; } = null!;

    /// <summary>The scripted mediation SDK installed for this run (a fresh one after each relaunch).</summary>
    protected ScriptedAdSdk Ads { get; private set; } = null!;

    protected ScriptedBidderSdk Bidder { get; private set; } = null!;

    /// <summary>Builds the hub with every manager, as one batch, and runs its first frame.</summary>
    protected VLManager BuildHub(VLConfig? config = null) => BuildHub(config, null);

    /// <summary>As <see cref="BuildHub(VLConfig?)"/>; <paramref name="author"/> sets up the hub object (authored fields, children) before any creation step runs.</summary>
    protected VLManager BuildHub(VLConfig? config, Action<GameObject>? author)
    {
        GameObject go;
        using (World.BeginBatch())
        {
            go = new GameObject("VLManager");
            var hub = go.AddComponent<VLManager>();
            hub.vlConfig = config ?? new VLConfig();
            go.AddComponent<VLDataManager>();
            go.AddComponent<ABTestingManager>();
            go.AddComponent<AnalyticsManager>();
            go.AddComponent<AnalyticsSdkManager>();
            go.AddComponent<RequestManager>();
            var mmp = go.AddComponent<MmpManager>();
            var attribution = new GameObject("AttributionManager");
            attribution.Transform.SetParent(go.Transform);
            attribution.SetActive(false);
            mmp.attributionManager = attribution.AddComponent<AttributionManager>();
            go.AddComponent<SocialManager>();
            go.AddComponent<PushNotificationManager>();
            var tables = go.AddComponent<I18nResourcesManager>();
            go.AddComponent<I18nManager>().i18NResourcesManager = tables;
            go.AddComponent<SoundManager>().pfSoundElement = World.Resources.Load<Template>(SoundElementTemplate);
            go.AddComponent<VibrationManager>();
            go.AddComponent<AdsManager>();
            go.AddComponent<SettingManager>().defaultSettingsWindowTemplate = World.Resources.Load<Template>(SettingsWindowTemplate);
            author?.Invoke(go);
        }

        Hub = go.GetComponent<VLManager>()!;
        Host.StepFrame();
        return Hub;
    }

    /// <summary>Ends this run's world and starts the next launch on the same store.</summary>
    protected void Relaunch()
    {
        var store = World.Current.Preferences;
        World.Current.Shutdown();
        World = World.Reset(seed: 3);
        Host = new HeadlessHost(World);
        World.Current.Preferences = store;
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = true }, Clock);
        InstallSdks();
    }

    private void InstallSdks()
    {
        Sdks.Analytics = Analytics;
        Sdks.Attribution = Attribution;
        Sdks.Social = Social;
        Sdks.Haptics = Haptics;

        // A fresh ad SDK per run, as a relaunch starts the real one anew.
        Ads = new ScriptedAdSdk();
        Sdks.Ads = Ads;
        Bidder = new ScriptedBidderSdk();
        Sdks.Bidder = Bidder;
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}
