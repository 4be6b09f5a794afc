using Hush.Engine;
using Hush.Engine.RaylibBackend;

namespace Hush;

/// <summary>Builds the world, boots the game into it and hands it to a host.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        Log.AddSink(new StderrLogSink());
        var world = World.Reset(options.Seed);
        Boot(world);

        if (!options.Headless)
        {
            return RunWindow(world, options);
        }

        var host = new HeadlessHost(world);
        host.StepFrames(options.Frames ?? 60);
        world.Shutdown();
        return 0;
    }

    private static int RunWindow(World world, LaunchOptions options)
    {
        var windowOptions = new WindowOptions
        {
            Frames = options.Frames ?? (options.ScreenshotPath is null ? null : 30),
            ScreenshotPath = options.ScreenshotPath,
        };
        using var window = new WindowHost(windowOptions, new ClearRenderer());
        window.Open();
        window.Run(world);
        world.Shutdown();
        return 0;
    }

    /// <summary>Loads the first scene: the hooks that run before it, then the game scene.</summary>
    public static void Boot(World world)
    {
        world.SceneManager.LoadSceneNow("Game", _ => { });
    }
}
