using System.Globalization;
using Hush.Automation;
using Hush.Core;
using Hush.Engine;
using Hush.Services.Desktop;
using Hush.Services.Hub;

namespace Hush.KillDriver;

/// <summary>The child: the shipped game on a data folder, played by the soak bot until it is killed.</summary>
public static class GamePlayer
{
    public const string Ready = "ready";
    public const string LevelLine = "level ";
    public const string SpecialLine = "special ";

    public static int Play(string dataDirectory, int seed)
    {
        var world = World.Reset(seed);
        var file = PreferenceFile.DefaultPath(dataDirectory);
        using var preferences = PreferenceFile.Open(file);
        world.Preferences = preferences;
        VLDeployment.DataFolder = dataDirectory;
        Application.Current = new ApplicationShell(
            new ApplicationShellSettings { VersionAssembly = typeof(GameLauncher).Assembly },
            opener: new RecordingAddressOpener());
        DesktopSdks.Install(dataDirectory, DeferredDeepLink.Parse(null));

        var session = new GameSession(world, () => GameLauncher.Boot(world));
        var level = 0;
        var special = -1;
        session.Host.AfterFrame += () =>
        {
            // Read back from the store: what is printed has been written and committed.
            var data = VLBehaviour.DATAMANAGER;
            if (data == null)
            {
                return;
            }

            var stored = data.GetLevel();
            if (stored != level)
            {
                level = stored;
                Say(LevelLine + stored.ToString(CultureInfo.InvariantCulture));
            }

            if (stored % 6 == 0 && stored != special && data.IsSpecialMapDone())
            {
                special = stored;
                Say(SpecialLine + stored.ToString(CultureInfo.InvariantCulture));
            }
        };
        Say(Ready);

        // Plays until killed; a run that ends by itself says why on stderr.
        var report = new SoakBot(session, int.MaxValue / 4, new SoakSettings { LoseShare = 0.2f }).Run();
        Console.Error.WriteLine("the game stopped by itself: " + report.ToJson().ToJsonString());
        world.Shutdown();
        return 1;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
