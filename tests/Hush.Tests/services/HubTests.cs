/*
 * Exercises the hub's own rules: one living instance, the start and finish latch of a game, launch
 * counting and the release switch for diagnostics. Tests build the hub with BuildHub, drive it
 * through OnGameStarted and OnGameFinished, and read the results from the recording analytics SDK,
 * the data manager and the log sink. Stored values and the application shell must be set before
 * BuildHub, since the hub reads them while it starts.
 */
using Hush.Engine;
using Hush.Services.Data;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class HubTests : HubTest
{
    [Fact]
    public void First_launch_counts_one_and_a_second_hub_removes_itself()
    {
        var hub = BuildHub();
        Assert.Same(hub, VLManager.instance);
        Assert.Same(hub, BaseManager.VLMANAGER);
        Assert.True(hub.IsFirstTimeAppLaunched());
        Assert.True(LogSink.Contains("[Backstage] VLManager : Initialize !"));
        Assert.True(hub.GameObject.Scene.IsPersistent);

        var second = new GameObject("second");
        second.AddComponent<VLManager>();
        // The local still holds a reference; the engine's equality reports a destroyed object as
        // null, so this shows that the second hub's whole object is gone.
        Assert.True(second == null);
        Assert.Same(hub, VLManager.instance);
    }

    [Fact]
    public void The_game_latch_ignores_a_second_start_and_an_end_without_start()
    {
        var hub = BuildHub();
        // No game is running, so this must not send vl_level_finished.
        hub.OnGameFinished(true);
        Assert.Empty(Analytics.Events);

        hub.OnGameStarted(5);
        hub.OnGameStarted(5);
        // The second start is ignored, so the count is 1 and the level event below appears once.
        Assert.Equal(1, hub.dataManager.GetPlayerGameCount());
        Assert.True(hub.HasGameStarted);

        hub.OnGameFinished(true);
        Assert.False(hub.HasGameStarted);
        Assert.Equal(5, hub.currentLevel);
        Assert.Equal(new[] { "vl_5_level_reached", "vl_level_finished" }, Analytics.Events.Select(e => e.Name));
        Assert.True(hub.dataManager.IsMmpEventSent("5_level_reached"));
    }

    [Fact]
    public void Data_that_cannot_be_serialised_is_reported_as_an_empty_object()
    {
        var hub = BuildHub();
        hub.OnGameStarted(7);
        // A failure to serialise must not stop the finish: the error is logged and the latch is
        // still released.
        hub.OnGameFinished(false, new SelfReference());
        Assert.True(LogSink.Contains("Could not generate Json from the data given at the end of level 7", LogLevel.Error));
        Assert.False(hub.HasGameStarted);
    }

    [Theory]
    [InlineData(18, false)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void Only_the_twentieth_launch_sends_its_milestone_once_attribution_is_up(int launchesBefore, bool expected)
    {
        // BuildHub counts one launch itself, so 19 stored launches make this the twentieth.
        ADataManager.SetInt("VL_PLAYER_LAUNCH_COUNT", launchesBefore);
        var hub = BuildHub();
        var sent = new List<string>();
        hub.mmpManager.EventSent += sent.Add;
        Assert.Empty(sent);
        // The milestone is held until attribution starts, so the handler attached after BuildHub
        // still sees it.
        hub.mmpManager.Init();
        Assert.Equal(expected, sent.Contains("20_game_launch"));
    }

    [Fact]
    public void A_release_build_switches_diagnostics_off_and_a_test_build_keeps_them()
    {
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = false, InstallMode = InstallMode.Installed }, Clock);
        var hub = BuildHub(new VLConfig { activeLogs = VLLogCategories.BKRequests, ABDebugLog = true });
        Assert.Equal(VLLogCategories.None, hub.vlConfig.activeLogs);
        Assert.False(hub.vlConfig.ABDebugLog);

        Relaunch();
        // Relaunch installs a debug shell, so the non-debug one has to be set again after it. The
        // install mode is then the one difference from the release case.
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = false, InstallMode = InstallMode.Development }, Clock);
        hub = BuildHub(new VLConfig { activeLogs = VLLogCategories.BKRequests, ABDebugLog = true });
        Assert.Equal(VLLogCategories.BKRequests, hub.vlConfig.activeLogs);
        Assert.True(hub.vlConfig.ABDebugLog);
    }

    private sealed class SelfReference
    {
        /// <summary>
        /// Points back to itself, a cycle that the JSON serializer cannot write out.
        /// </summary>
        public SelfReference Self => this;
    }
}
