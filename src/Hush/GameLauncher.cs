using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.RaylibBackend;
using Hush.Engine.RaylibBackend.Bench;
using Hush.Engine.RaylibBackend.Pacing;
using Hush.Engine.RaylibBackend.Rendering;
using Hush.Services.Data;
using Hush.Services.Desktop;
using Hush.Services.Hub;

namespace Hush;

/// <summary>Builds the world, boots the game into it and hands it to a host.</summary>
public static class GameLauncher
{
    public const string GAME_SCENE = "Game";
    public const string GAME_SCENE_TEMPLATE = "Scenes/Game";

    /// <summary>Start-up priority of the state machine: after every other game component.</summary>
    public const int GAME_START_ORDER = 100;

    public static int Run(LaunchOptions options)
    {
        Log.AddSink(new StderrLogSink());
        // A run with its own data folder keeps its log there too, and leaves nothing elsewhere.
        using var fileLog = FileLogSink.TryOpen(options.DataDirectory is { } dir ? Path.Combine(dir, FileLogSink.FileName) : FileLogSink.DefaultPath());
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        var world = World.Reset(options.Seed);
        var preferencesPath = PreferenceFile.DefaultPath(options.DataDirectory);
        using var preferences = PreferenceFile.Open(preferencesPath);
        world.Preferences = preferences;
        world.PauseOnFocusLoss = preferences.GetInt(WindowOptions.PauseOnFocusLossKey, 1) == 1;
        VLDeployment.DataFolder = Path.GetDirectoryName(Path.GetFullPath(preferencesPath));
        VLDeployment.BackendBaseUrl = options.BackendUrl;
        VLDeployment.Language = options.Language;
        Application.Current = new ApplicationShell(
            new ApplicationShellSettings { VersionAssembly = typeof(GameLauncher).Assembly },
            opener: options.Headless ? new RecordingAddressOpener() : new DesktopAddressOpener());
        // Into the file only: which build wrote what follows, and where the store is.
        fileLog?.Write(LogLevel.Info, $"Hush {Application.Current.InformationalVersion} started; preferences in {preferencesPath}");
        // Disposed after the world's quit, so the events of the quit steps reach the file too.
        using var events = DesktopSdks.Install(Path.GetDirectoryName(preferencesPath)!, DeferredDeepLink.Parse(options.DeepLink));
        if (options.Bench && !options.Headless)
        {
            // The window's benchmark times whole drawn frames; --headless --bench times the game's step alone.
            return RunWindowBench(world, options);
        }

        if (options.ScriptPath is not null && !options.Headless)
        {
            return RunWindowScript(world, options);
        }

        if (options.ScriptPath is not null || options.SoakLevels is not null || options.Bench)
        {
            // The script decides when the game starts (after its pref lines); the soak and the bench boot it themselves.
            return Automation.AutomationLauncher.Run(options, world, () => Boot(world), Console.Out, Console.Error);
        }

        if (!options.Headless)
        {
            // The window opens while the game boots.
            return RunWindow(world, options, fileLog);
        }

        Boot(world);

        var host = new HeadlessHost(world);
        host.StepFrames(options.Frames ?? 60);
        world.Shutdown();
        return 0;
    }

    private static int RunWindow(World world, LaunchOptions options, FileLogSink? fileLog)
    {
        // A size on the command line wins over the remembered window; a screenshot run never moves it.
        var remember = options.WindowSize is null && options.ScreenshotPath is null && options.Frames is null;
        var windowOptions = Sized(options) with
        {
            Frames = options.Frames ?? (options.ScreenshotPath is null ? null : 30),
            ScreenshotPath = options.ScreenshotPath,
            IsStill = StillScreen.IsStill,
            Placement = remember ? WindowPlacement.Load(world.Preferences) : null,
            Fullscreen = options.Fullscreen,
            IconPath = Path.Combine(world.Resources.Root.FullPath, "Sprites", "Icons", "AppIcon.png"),
        };
        world.FrameRate = options.FrameRate ?? FrameRateSetting.Resolve(world.Preferences.GetInt(FrameRateSetting.Key, FrameRateSetting.Monitor));
        var renderer = new SceneRenderer();
        if (options.Quality is { } quality)
        {
            renderer.Governor.Quality = quality;
        }
        else
        {
            // The player's setting, read each frame so a change in the settings window shows at once.
            renderer.QualitySource = static () => (RenderQuality)VLDataManager.GetQuality();
        }

        using var window = new WindowHost(windowOptions, renderer);
        var startup = new StartupTimes();
        var opened = BootWhileOpening(world, window, renderer, startup);
        if (!opened)
        {
            world.Shutdown();
            return 1;
        }

        window.FirstFrameShown += () =>
        {
            startup.Add("renderer load", window.LoadMilliseconds);
            startup.Mark("first frame");
            fileLog?.Write(LogLevel.Info, "start-up: " + startup);
        };
        Hush.Services.Feedback.Comfort.SoundDeviceMissing = !window.HasSound;
        window.Run(world);
        if (remember)
        {
            window.Placement.Save(world.Preferences);
        }

        world.Shutdown();
        return 0;
    }

    /// <summary>A script played in the window: the script steps the game, the window draws every frame and takes its screenshots.</summary>
    private static int RunWindowScript(World world, LaunchOptions options)
    {
        var renderer = new SceneRenderer();
        renderer.Governor.Quality = options.Quality ?? RenderQuality.Full;
        using var window = new WindowHost(Sized(options) with { VSync = false }, renderer);
        if (!TryOpen(window))
        {
            world.Shutdown();
            return 1;
        }

        return Automation.AutomationLauncher.Run(options, world, () => Boot(world), Console.Out, Console.Error, session =>
        {
            session.Host.AfterFrame += () => window.Present(world);
            return path => window.Present(world, path);
        });
    }

    /// <summary>
    /// Builds the game scene and rasterises the fonts on threads of their own while raylib's window
    /// call waits on the display and the driver: neither touches the window, and nothing else runs
    /// meanwhile (the preferences the window needs are read before). False when no window opened.
    /// </summary>
    private static bool BootWhileOpening(World world, WindowHost window, SceneRenderer renderer, StartupTimes startup)
    {
        ExceptionDispatchInfo? failed = null;
        double bootMs = 0;
        double fontsMs = 0;
        var root = world.Resources.Root;
        var fonts = new Thread(() =>
        {
            // Rasterising the fonts needs no window either: it runs beside both.
            var start = Stopwatch.GetTimestamp();
            renderer.PrepareFonts(root);
            fontsMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        })
        { Name = "fonts" };
        fonts.Start();
        var booting = new Thread(
            () =>
            {
                var start = Stopwatch.GetTimestamp();
                try
                {
                    Boot(world);
                }
                catch (Exception e)
                {
                    failed = ExceptionDispatchInfo.Capture(e);
                }

                bootMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            },
            maxStackSize: 16 << 20)
        { Name = "boot" };
        booting.Start();
        var windowStart = Stopwatch.GetTimestamp();
        var opened = TryOpen(window);
        var windowMs = Stopwatch.GetElapsedTime(windowStart).TotalMilliseconds;
        booting.Join();
        fonts.Join();
        failed?.Throw();
        startup.Add("boot", bootMs);
        startup.Add("window", windowMs);
        startup.Add("fonts", fontsMs);
        startup.Mark("both");
        return opened;
    }

    /// <summary>The window at the size the command line asked for, or the default.</summary>
    private static WindowOptions Sized(LaunchOptions options) =>
        options.WindowSize is { } size ? new WindowOptions { Width = size.Width, Height = size.Height } : new WindowOptions();

    /// <summary>Opens the window; where none can be had (no display), says why and gives false.</summary>
    private static bool TryOpen(WindowHost window)
    {
        try
        {
            window.Open();
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message} (--headless runs without one)");
            return false;
        }
    }

    /// <summary>The window's frame benchmark: the game's busiest room in play, looking and then hiding, one JSON line.</summary>
    private static int RunWindowBench(World world, LaunchOptions options)
    {
        var windowOptions = Sized(options) with { VSync = false, Sound = false };
        var renderer = new SceneRenderer();
        renderer.Governor.Quality = options.Quality ?? RenderQuality.Full;
        using var window = new WindowHost(windowOptions, renderer);
        if (!TryOpen(window))
        {
            return 1;
        }

        var settings = new Automation.BenchSettings
        {
            Frames = options.Frames ?? Automation.FrameBenchmark.DefaultFrames,
            Item = options.BenchItem,
            SplitStages = options.BenchSplit,
            Turning = options.BenchTurning,
        };
        var result = GameWindowBench.Run(window, renderer, world, () => Boot(world), settings, options.ScreenshotPath, out var error);
        world.Shutdown();
        if (result is not null)
        {
            Console.WriteLine(result.ToJsonString());
        }

        if (error.Length > 0)
        {
            Console.Error.WriteLine("bench: " + error);
            return 1;
        }

        return 0;
    }

    /// <summary>Loads the first scene: the hooks that run before it (the services hub), then the game scene.</summary>
    public static void Boot(World world)
    {
        VLBootstrapper.ExecuteVLManager();

        // The game's first frame enters Home, which the item handler and selectors must hear
        // from their own first frames: the game's comes last.
        world.ExecutionOrder.Set(typeof(Game), GAME_START_ORDER);
        world.SceneManager.Register(GAME_SCENE, _ => BuildGameScene(world));
        world.SceneManager.LoadSceneNow(GAME_SCENE, _ => BuildGameScene(world));
    }

    /// <summary>The game scene from its template; a faulty template is logged by the loader and leaves the scene empty.</summary>
    private static void BuildGameScene(World world)
    {
        var template = world.Resources.Load<Template>(GAME_SCENE_TEMPLATE);
        if (template is null)
        {
            Log.Error($"the game scene template \"{GAME_SCENE_TEMPLATE}\" could not be loaded; nothing to play");
            return;
        }

        template.Instantiate();
    }
}
