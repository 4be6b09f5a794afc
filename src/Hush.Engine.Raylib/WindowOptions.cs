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

    /// <summary>Quit after this many frames (for screenshots and benchmarks).</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}
