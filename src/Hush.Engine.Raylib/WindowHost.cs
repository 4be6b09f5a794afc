using System.Diagnostics;
using Hush.Engine;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend;

/// <summary>
/// Runs a world in a native window: input in, one world step per frame on the measured time,
/// drawing out. Minimising (and, when asked, losing focus) pauses the game; the first frame after a
/// pause counts as a normal frame, not as the time spent away.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly IFrameRenderer _renderer;
    private readonly WindowInput _input = new();
    private bool _open;

    public WindowHost(WindowOptions options, IFrameRenderer renderer)
    {
        _options = options;
        _renderer = renderer;
    }

    public bool RightMouseHeld => _input.RightMouseHeld;

    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent. Returns the frames drawn.</summary>
    public int Run(World world)
    {
        if (!_open)
        {
            Open();
        }

        _renderer.Load(world);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var paused = false;
        var nominal = 1f / 60f;
        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;

            var shouldPause = Raylib.IsWindowMinimized() || (_options.PauseOnFocusLoss && !Raylib.IsWindowFocused());
            if (shouldPause != paused)
            {
                paused = shouldPause;
                if (paused)
                {
                    world.Input.ReleaseAll();
                }

                world.SetPaused(paused);
                dt = nominal;
            }

            UpdateScreen(world);
            _input.Poll(world.Input, PixelScale());
            world.Step(paused ? 0f : dt);

            Raylib.BeginDrawing();
            _renderer.Draw(world);
            Raylib.EndDrawing();
            frames++;

            if (_options.Frames is { } limit && frames >= limit)
            {
                break;
            }
        }

        if (_options.ScreenshotPath is { } path)
        {
            SaveScreenshot(path);
        }

        return frames;
    }

    /// <summary>Writes the last drawn frame as a PNG at any path.</summary>
    public static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"could not write the screenshot {path}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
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
        world.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _renderer.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
