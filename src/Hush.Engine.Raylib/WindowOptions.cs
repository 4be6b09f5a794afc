namespace Hush.Engine.RaylibBackend;

/// <summary>How the window opens and runs.</summary>
public sealed record WindowOptions
{
    /// <summary>The preference (an int, 1 for on) that makes losing focus pause the game, as minimising does.</summary>
    public const string PauseOnFocusLossKey = "Window.PauseOnFocusLoss";

    public string Title { get; init; } = "Hush";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 1163;

    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    public bool VSync { get; init; } = true;

    /// <summary>Pause the game when the window loses focus, not only when it is minimised.</summary>
    public bool PauseOnFocusLoss { get; init; }

    /// <summary>Open the sound device and play the world's voices.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>
    /// Frames a second the window holds to, whatever vsync does: null for the monitor's refresh
    /// rate (60 where it cannot be read), <see cref="Pacing.FramePacer.Unlimited"/> for as fast as
    /// the machine can.
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>Frames a second while nothing moves on screen or the window is in the background.</summary>
    public int IdleFrameRate { get; init; } = 15;

    /// <summary>
    /// True while the game shows nothing that moves and is not being played (a still menu), so the
    /// window may draw at its idle rate; null never idles for that reason.
    /// </summary>
    public Func<World, bool>? IsStill { get; init; }

    /// <summary>Quit after this many frames (for screenshots and benchmarks).</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}
