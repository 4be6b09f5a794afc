using Hush.Automation;
using Hush.Core;
using Hush.Engine;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The shipped game played only through its controls, then started again on the same progress file.</summary>
[Collection("World")]
public sealed class WholeLoopTests : RealSceneTest
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hush-loop-").FullName;

    [Fact]
    public void A_level_won_through_the_controls_is_still_won_after_a_restart()
    {
        var file = Path.Combine(_dataDir, "prefs.db");
        World.Preferences = PreferenceFile.Open(file);

        // The bot only presses, drags and taps: home, play, hide and look, punches, win, upgrade or preview, home.
        var session = new GameSession(World, () => Boot());
        var report = new SoakBot(session, 1).Run();
        Assert.Equal(1, report.Wins);
        Assert.Equal(0, report.Exceptions);
        Assert.Equal(2, VLBehaviour.DATAMANAGER.GetLevel());

        // A restart: the world shuts down, the file is closed and opened again, the game boots afresh.
        var old = World.Preferences;
        Relaunch();
        old.Dispose();
        World.Preferences = PreferenceFile.Open(file);
        Boot();
        Host.StepFrames(5);

        Assert.Equal(States.Home, VLBehaviour.GAME.state);
        Assert.Equal(2, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal("Map1", VLBehaviour.GAME.map.GameObject.Name);
    }

    public override void Dispose()
    {
        World.Preferences.Dispose();
        base.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
