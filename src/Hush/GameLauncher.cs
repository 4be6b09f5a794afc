using Hush.Engine;
using Hush.Engine.RaylibBackend;
using Hush.Services;
using Hush.Services.Desktop;

namespace Hush;

/// <summary>Builds the world, boots the game into it and hands it to a host.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        Log.AddSink(new StderrLogSink());
        using var fileLog = FileLogSink.TryOpen(FileLogSink.DefaultPath());
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        var world = World.Reset(options.Seed);
        var preferencesPath = PreferenceFile.DefaultPath(options.DataDirectory);
        using var preferences = PreferenceFile.Open(preferencesPath);
        world.Preferences = preferences;
        VLDeployment.DataFolder = Path.GetDirectoryName(Path.GetFullPath(preferencesPath));
        VLDeployment.BackendBaseUrl = options.BackendUrl;
        Application.Current = new ApplicationShell(
            new ApplicationShellSettings { VersionAssembly = typeof(GameLauncher).Assembly },
            opener: options.Headless ? new RecordingAddressOpener() : new DesktopAddressOpener());
        // Into the file only: which build wrote what follows, and where the store is.
        fileLog?.Write(LogLevel.Info, $"Hush {Application.Current.InformationalVersion} started; preferences in {preferencesPath}");
        DesktopSdks.Install(Path.GetDirectoryName(preferencesPath)!, DeferredDeepLink.Parse(options.DeepLink));
        if (options.ScriptPath is not null || options.SoakLevels is not null || options.Bench)
        {
            if (!options.Headless)
            {
                // The window's benchmark (its drawing figures) belongs to the window backend.
                Console.Error.WriteLine("--bench without --headless is the window backend's, which is not built yet; --headless --bench measures the frame step");
                return Automation.ExitCodes.Usage;
            }

            // The script decides when the game starts (after its pref lines); the soak and the bench boot it themselves.
            return Automation.AutomationLauncher.Run(options, world, () => Boot(world), Console.Out, Console.Error);
        }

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

    /// <summary>Loads the first scene: the hooks that run before it (the services hub), then the game scene.</summary>
    public static void Boot(World world)
    {
        VLBootstrapper.ExecuteVLManager();
        world.SceneManager.LoadSceneNow("Game", _ => { });
    }
}
