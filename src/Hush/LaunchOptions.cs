namespace Hush;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Measure frames of a full room in the window and print them as one JSON line.</summary>
    public bool Bench { get; init; }

    /// <summary>The item the bench holds; the level's own when null.</summary>
    public Items.Mode_e? BenchItem { get; init; }

    /// <summary>Bench the busiest room you turn in rather than the busiest ordinary one.</summary>
    public bool BenchTurning { get; init; }

    /// <summary>The bench times each frame's stages, with a GPU finish at each mark.</summary>
    public bool BenchSplit { get; init; }

    /// <summary>The picture quality for this run in the window; the player's setting (the game) or full (scripts, the bench) when null.</summary>
    public Engine.RaylibBackend.Rendering.RenderQuality? Quality { get; init; }

    /// <summary>The window's size in screen units, when not the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Fullscreen (true) or windowed (false) from the command line; null keeps the remembered choice.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The attribution service's deferred deep link, as "key=value,…".</summary>
    public string? DeepLink { get; init; }

    /// <summary>The games API base address that replaces the configured one.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>The interface language for this run (a table code or PSEUDO), not stored.</summary>
    public string? Language { get; init; }

    /// <summary>Frames a second for the window's own loop, replacing the stored choice; null keeps it.</summary>
    public int? FrameRate { get; init; }

    /// <summary>A script to play headless (docs/automation.md).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>How many levels the soak bot plays headless.</summary>
    public int? SoakLevels { get; init; }

    /// <summary>The share of soak levels the bot plays carelessly, to lose them (0 to 1).</summary>
    public float SoakLoseShare { get; init; }
}
