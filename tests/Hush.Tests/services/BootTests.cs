/*
 * Starts the game through GameLauncher and the hub through VLBootstrapper, so the hub under test
 * comes from its shipped template and not from BuildHub. The base class supplies a fresh world, a
 * manual clock and a log sink. The tests then look at VLManager.instance and its managers after
 * boot, in a release shell and after a scene load.
 */
using Hush.Engine;
using Hush.Services.Analytics;
using Hush.Services.Feedback;
using Hush.Services.Hub;
using Hush.Utilities;

namespace Hush.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the world, the
/// application shell and VLManager.instance are static state.
/// </summary>
[Collection("World")]
public sealed class BootTests : HubTest
{
    [Fact]
    public void Boot_builds_one_hub_from_its_template_before_the_first_scene_with_every_slot_filled()
    {
        var hubAtFirstScene = false;
        // Subscribed before Boot, or the load of the first scene would go unseen.
        World.SceneManager.SceneLoaded += _ => hubAtFirstScene = VLManager.instance != null;

        GameLauncher.Boot(World);
        // Boot has already built the hub, so this second call must leave it alone; Assert.Single
        // below fails on a duplicate.
        VLBootstrapper.ExecuteVLManager();
        Host.StepFrame();

        Assert.True(hubAtFirstScene);
        var hub = Assert.Single(World.FindAll<VLManager>());
        Assert.Same(hub, VLManager.instance);
        Assert.True(hub.GameObject.Scene.IsPersistent);
        Assert.Equal("Game", World.SceneManager.ActiveScene.Name);

        var slots = new Component[]
        {
            hub.abTestingManager, hub.adsManager, hub.analyticsManager, hub.socialManager, hub.i18nManager, hub.mmpManager,
            hub.pushNotificationManager, hub.requestManager, hub.settingManager, hub.soundManager, hub.vibrationManager, hub.dataManager,
        };
        Assert.All(slots, slot => Assert.True(slot != null && slot.GameObject == hub.GameObject));
        Assert.True(hub.GetComponent<AnalyticsSdkManager>() != null);
        Assert.True(hub.mmpManager.attributionManager != null);
        Assert.False(hub.mmpManager.attributionManager.GameObject.ActiveSelf);

        // The shipped configuration came with it, and the resource loader's log follows its categories.
        Assert.Equal(VLConfig.Create().gameVlId, hub.vlConfig.gameVlId);
        Assert.Equal((int)hub.vlConfig.activeLogs, AResourcesManager.ActiveLogs);
        Assert.True(hub.IsFirstTimeAppLaunched());
        Assert.True(LogSink.Contains("[AB Testing] : 1-"));
    }

    [Fact]
    public void A_release_boot_turns_the_resource_log_off_whatever_the_configuration_says()
    {
        // Replaces the debug shell from the base constructor, and must do so before Boot builds
        // the hub.
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = false, InstallMode = InstallMode.Installed }, Clock);
        GameLauncher.Boot(World);
        Assert.Equal(0, AResourcesManager.ActiveLogs);
        Assert.Equal(VLLogCategories.None, VLManager.instance.vlConfig.activeLogs);
    }

    [Fact]
    public void The_hub_survives_scene_loads()
    {
        GameLauncher.Boot(World);
        var hub = VLManager.instance;
        World.SceneManager.LoadSceneNow("Game", _ => { });
        Host.StepFrame();
        Assert.True(hub != null);
        Assert.Same(hub, VLManager.instance);
        Assert.Same(hub.vibrationManager, hub.GetComponent<VibrationManager>());
    }
}
