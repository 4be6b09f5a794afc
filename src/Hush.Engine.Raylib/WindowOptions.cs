namespace Hush.Engine.RaylibBackend;

public sealed record WindowOptions
{
    public string Title { get; init; } = "Hush";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 1163;

    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    public bool VSync { get; init; } = true;

    /// <summary>Pause the game when the window loses focus, not only when it is minimised.</summary>
    public bool PauseOnFocusLoss { get; init; }

    /// <summary>Quit after this many frames (for screenshots and benchmarks).</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}
