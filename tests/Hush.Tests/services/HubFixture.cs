using Hush.Engine;
using Hush.Services;
using Hush.Services.Feedback;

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
        Sdks.Analytics = Analytics;
        InstallAdFakes();
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
    }

    protected World World { get; }

    protected HeadlessHost Host { get; }

    protected ManualClock Clock { get; }

    protected RecordingAnalyticsSdk Analytics { get; }

    protected MemoryLogSink LogSink { get; }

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
            go.AddComponent<RequestManager>();
            go.AddComponent<MmpManager>();
            go.AddComponent<SocialManager>();
            go.AddComponent<PushNotificationManager>();
            go.AddComponent<I18nManager>();
            go.AddComponent<SoundManager>();
            go.AddComponent<VibrationManager>();
            go.AddComponent<AdsManager>();
            go.AddComponent<SettingManager>();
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
        World.Reset(seed: 3);
        World.Current.Preferences = store;
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = true }, Clock);
        Sdks.Analytics = Analytics;
        InstallAdFakes();
    }

    private void InstallAdFakes()
    {
        Ads = new ScriptedAdSdk();
        Sdks.Ads = Ads;
        Bidder = new ScriptedBidderSdk();
        Sdks.Bidder = Bidder;
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}
