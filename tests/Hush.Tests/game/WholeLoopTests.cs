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

    [Fact]
    public void A_level_won_in_one_run_of_the_game_is_where_the_next_run_starts()
    {
        // Two real processes of the game on one data folder: the first wins a level through the controls and quits.
        var won = RunGame("""
            pref int VL_PLAYER_LAUNCH_COUNT 3
            pref bool RATE_POPUP_DONE true
            autoplay 120
            expect game.state == Win
            expect prefs.LEVEL1 == 2
            quit
            """);
        Assert.True(won.Code == ExitCodes.Ok, won.Errors);

        var next = RunGame("""
            boot
            wait 0.5
            expect game.state == Home
            expect game.level == 2
            expect game.map == Map1
            expect menus.menuHome == true
            """);
        Assert.True(next.Code == ExitCodes.Ok, next.Errors);
    }

    [Theory]
    [InlineData("tour.txt")]
    [InlineData("pictures/first-level.txt")]
    [InlineData("pictures/candle-upgrade-preview.txt")]
    [InlineData("pictures/picker-night-vision.txt")]
    [InlineData("pictures/sun-level.txt")]
    [InlineData("pictures/smallest-window.txt")]
    [InlineData("pictures/tutorial.txt")]
    [InlineData("pictures/comfort.txt")]
    [InlineData("pictures/comfort-ru.txt")]
    [InlineData("pictures/brightness.txt")]
    [InlineData("pictures/desktop-keys.txt")]
    [InlineData("pictures/desktop-shell.txt")]
    [InlineData("pictures/radar-screen-look.txt")]
    [InlineData("pictures/turning-rooms.txt")]
    [InlineData("pictures/waiting-room.txt")]
    [InlineData("pictures/firing-items.txt")]
    public void The_documented_scripts_play_to_their_end(string name)
    {
        var script = Path.Combine(Path.GetDirectoryName(ContentRoot.Locate().FullPath)!, "docs", "examples", name);

        var run = RunGame(File.ReadAllText(script));

        Assert.True(run.Code == ExitCodes.Ok, run.Errors);
    }

    /// <summary>Runs the built game headless on this test's data folder with <paramref name="script"/>; its exit code and error output.</summary>
    private (int Code, string Errors) RunGame(string script)
    {
        var scriptFile = Path.Combine(_dataDir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptFile, script);
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { typeof(GameLauncher).Assembly.Location, "--headless", "--script", scriptFile, "--data-dir", _dataDir, "--seed", "1" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end");
        return (process.ExitCode, errors.Result);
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
