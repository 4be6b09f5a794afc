using System.Diagnostics;
using System.Runtime.InteropServices;
using Hush.Engine;
using Hush.Engine.RaylibBackend.Audio;
using Hush.Engine.RaylibBackend.Pacing;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend;

/// <summary>
/// Runs a world in a native window: input in, one world step per frame on the measured time,
/// sound and drawing out. Minimising (and, when asked, losing focus) pauses the game; the first
/// frame after a pause counts as a normal frame, not as the time spent away. Closing the window,
/// Ctrl+C or a termination signal end the loop, so the caller can run the quit steps.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const float NominalFrame = 1f / 60f;

    private readonly WindowOptions _options;
    private readonly IFrameRenderer _renderer;
    private readonly WindowInput _input = new();
    private readonly Stopwatch _clock = new();
    private readonly List<PosixSignalRegistration> _signals = new();
    private readonly FramePacer _pacer = new(new SystemPacingClock());
    private AudioOutput? _audio;
    private double _last;
    private bool _paused;
    private bool _hadInput;
    private bool _open;
    private bool _loaded;
    private volatile bool _stopRequested;
    private Action? _beforeSwap;
    private WindowPlacement _windowed;
    private bool _screenshotAsked;

    public WindowHost(WindowOptions options, IFrameRenderer renderer)
    {
        _options = options;
        _renderer = renderer;
    }

    /// <summary>True while the right mouse button is held (the world also sees it as <see cref="Key.MouseRight"/>).</summary>
    public bool RightMouseHeld => _input.RightMouseHeld;

    /// <summary>Marks the end of the step and the swap when a bench times a frame's stages (<see cref="Present"/>).</summary>
    public Bench.FrameSplit? Split { get; set; }

    /// <summary>How long the renderer's load took (fonts, programs, textures), once it has run.</summary>
    public double LoadMilliseconds { get; private set; }

    /// <summary>Raised once, after the first frame's buffers have swapped (the start-up's end).</summary>
    public event Action? FirstFrameShown;

    /// <summary>The frame limiter of the window's own loop (<see cref="Run"/>); its rate may change at any time.</summary>
    public FramePacer Pacer => _pacer;

    /// <summary>The monitor's refresh rate, 60 where it cannot be read.</summary>
    public int MonitorRefreshRate { get; private set; } = 60;

    /// <summary>Where the window stands now: its windowed place and size, and whether it is fullscreen (to store at the end).</summary>
    public WindowPlacement Placement => _windowed with { Fullscreen = _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };

    /// <summary>False when no sound device could be opened (the game then runs silently).</summary>
    public bool HasSound => _audio is not null;

    public void Open()
    {
        if (_open)
        {
            return;
        }

        if (DisplayCheck.Problem is { } problem)
        {
            throw new InvalidOperationException($"no window can be opened: {problem}");
        }

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            // Nothing may touch OpenGL without a window: say why instead of crashing in the driver.
            throw new InvalidOperationException("no window could be opened: the display gave no OpenGL 3.3 context");
        }

        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        MonitorRefreshRate = refresh > 0 ? refresh : 60;
        _pacer.IdleFps = _options.IdleFrameRate;
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        Place();
        SetIcon();
        if (_options.Sound)
        {
            _audio = AudioOutput.TryOpen();
        }

        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _stopRequested = true;
            }));
        }
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent. Returns the frames drawn.</summary>
    public int Run(World world)
    {
        Open();
        var frames = 0;
        while (!ShouldStop(world))
        {
            var last = _options.Frames is { } limit && frames + 1 >= limit;
            Frame(world, last ? _options.ScreenshotPath : null);
            frames++;
            if (last)
            {
                break;
            }

            // Waiting is this loop's job: the driver's vsync may not hold the rate, and a still menu needs few frames.
            var still = _options.IsStill is { } isStill && isStill(world);
            _pacer.TargetFps = world.FrameRate ?? MonitorRefreshRate;
            _pacer.Idle = IdleRule.ShouldIdle(still, _hadInput, Raylib.IsWindowFocused(), world.PauseOnFocusLoss);
            _pacer.WaitForNextFrame();
        }

        if (_stopRequested)
        {
            Log.Info("Window: a termination signal came; closing after the quit steps");
        }

        return frames;
    }

    /// <summary>True once the window was closed, the game asked to quit or a signal came.</summary>
    public bool ShouldStop(World world) => _stopRequested || world.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>One frame: input, a world step on the time since the last frame, sound, drawing; a PNG of it when asked.</summary>
    public void Frame(World world, string? screenshotPath = null)
    {
        Open();
        if (!_loaded)
        {
            var load = Stopwatch.GetTimestamp();
            _renderer.Load(world);
            LoadMilliseconds = Stopwatch.GetElapsedTime(load).TotalMilliseconds;
            _clock.Restart();
            _last = 0;
            _loaded = true;
        }

        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)(now - _last);
        _last = now;

        Shortcuts();
        var shouldPause = Raylib.IsWindowMinimized() || (world.PauseOnFocusLoss && !Raylib.IsWindowFocused());
        if (shouldPause != _paused)
        {
            _paused = shouldPause;
            if (_paused)
            {
                world.Input.ReleaseAll();
            }

            world.SetPaused(_paused);
            // The time away is not game time.
            dt = NominalFrame;
        }

        UpdateScreen(world);
        _input.Poll(world.Input, PixelScale());
        _hadInput = world.Input.HasPendingEvents || world.Input.PointerCount > 0;
        world.Step(_paused ? 0f : dt);
        _audio?.Update(world);

        Raylib.BeginDrawing();
        if (!Raylib.IsWindowMinimized())
        {
            // A minimised window shows nothing: only its events are kept flowing.
            _renderer.Draw(world);
        }

        if (screenshotPath is not null)
        {
            // Read before the buffers swap: afterwards the back buffer holds nothing certain.
            SaveScreenshot(screenshotPath);
        }

        if (_screenshotAsked)
        {
            _screenshotAsked = false;
            SavePlayerScreenshot();
        }

        _beforeSwap?.Invoke();

        Raylib.EndDrawing();
        if (FirstFrameShown is { } shown)
        {
            FirstFrameShown = null;
            shown();
        }
    }

    /// <summary>One frame, with a copy of its pixels taken just before the buffers swap.</summary>
    internal ScreenPixels FrameAndRead(World world)
    {
        ScreenPixels? pixels = null;
        _beforeSwap = () => pixels = ScreenPixels.ReadScreen();
        try
        {
            Frame(world);
        }
        finally
        {
            _beforeSwap = null;
        }

        return pixels!;
    }

    /// <summary>
    /// Draws the world as another driver (a script) has stepped it, with its sound, and a PNG of
    /// the picture when asked; the window's own input is not read. False when the PNG was asked and not written.
    /// </summary>
    public bool Present(World world, string? screenshotPath = null)
    {
        Open();
        if (!_loaded)
        {
            _renderer.Load(world);
            _loaded = true;
        }

        Split?.Mark(Bench.FrameStage.Step);
        UpdateScreen(world);
        _audio?.Update(world);
        Raylib.BeginDrawing();
        _renderer.Draw(world);
        var saved = screenshotPath is null || SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        Split?.Mark(Bench.FrameStage.Swap);
        return saved;
    }

    /// <summary>Draws the world as it stands, without input or a step (for checks of the drawing path alone).</summary>
    internal void DrawOnly(World world)
    {
        Open();
        if (!_loaded)
        {
            _renderer.Load(world);
            _loaded = true;
        }

        Raylib.BeginDrawing();
        _renderer.Draw(world);
        Raylib.EndDrawing();
    }

    /// <summary>Sets the window's size in screen units (what a player's drag or a maximise does).</summary>
    internal void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Writes what has been drawn so far this frame as a PNG (call between drawing and the swap).</summary>
    public static bool SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool written;
            using (RaylibLog.Quiet())
            {
                written = Raylib.ExportImage(image, path);
            }

            if (!written)
            {
                Log.Error($"could not write the screenshot {path}");
            }

            return written;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Toggles borderless fullscreen (what F11 and Alt+Enter do).</summary>
    public void ToggleFullscreen()
    {
        Open();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The monitors present now, the main one first.</summary>
    public static IReadOnlyList<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }

    /// <summary>The stored place made safe for the monitors present, then fullscreen when asked or stored.</summary>
    private void Place()
    {
        var monitors = Monitors();
        var wanted = _options.Placement ?? new WindowPlacement(int.MinValue, int.MinValue, _options.Width, _options.Height, false);
        var fitted = wanted.Fit(monitors, _options.MinWidth, _options.MinHeight);
        if (monitors.Count > 0)
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
        }

        _windowed = fitted with { Fullscreen = false };
        if (_options.Fullscreen ?? wanted.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void SetIcon()
    {
        if (_options.IconPath is not { } path || !File.Exists(path))
        {
            return;
        }

        var icon = Raylib.LoadImage(path);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The window's own keys: F11 and Alt+Enter for fullscreen, F12 for a screenshot; and the windowed place kept up to date.</summary>
    private void Shortcuts()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
        }

        _screenshotAsked |= Raylib.IsKeyPressed(KeyboardKey.F12);
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
    }

    /// <summary>F12: the frame as a PNG in the pictures folder, under the first free name.</summary>
    private static void SavePlayerScreenshot()
    {
        if (UserFolders.NextScreenshotPath(UserFolders.PicturesDirectory()) is not { } path)
        {
            Log.Warning("Window: the pictures folder holds 9999 screenshots already; none saved");
            return;
        }

        if (SaveScreenshot(path))
        {
            Log.Info($"Window: screenshot saved to {path}");
        }
    }

    private static float PixelScale()
    {
        var w = Raylib.GetScreenWidth();
        return w > 0 ? Raylib.GetRenderWidth() / (float)w : 1f;
    }

    private static void UpdateScreen(World world)
    {
        world.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        world.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        world.Screen.Dpi = 96f * dpi.X;

        // A drag turns as far in any window size as it does in the default one.
        world.Screen.LookReferenceHeight = WindowOptions.DefaultHeight * Math.Max(dpi.Y, 0.01f);
    }

    public void Dispose()
    {
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        _signals.Clear();
        if (!_open)
        {
            return;
        }

        _audio?.Dispose();
        _audio = null;
        _renderer.Dispose();
        Raylib.CloseWindow();
        _open = false;
        _loaded = false;
    }
}
