namespace Hush.Engine.RaylibBackend;

/// <summary>How the window opens and runs.</summary>
public sealed record WindowOptions
{
    /// <summary>The preference (an int, 1 for on, the default) that makes losing focus pause the game, as minimising does.</summary>
    public const string PauseOnFocusLossKey = World.PauseOnFocusLossKey;

    public string Title { get; init; } = "Hush";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The window's height when nothing else is asked: the height a drag's turn is measured against.</summary>
    public const int DefaultHeight = 1163;

    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    public bool VSync { get; init; } = true;

    /// <summary>Where the window stood last time (validated against the monitors at start); none opens at the size above, centred.</summary>
    public Hush.Engine.WindowPlacement? Placement { get; init; }

    /// <summary>Open fullscreen (true), windowed (false), or as the placement says (null).</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The window's icon, a PNG; none keeps the desktop's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>Open the sound device and play the world's voices.</summary>
    public bool Sound { get; init; } = true;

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
