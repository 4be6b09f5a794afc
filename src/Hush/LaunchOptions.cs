namespace Hush;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The attribution service's deferred deep link, as "key=value,…".</summary>
    public string? DeepLink { get; init; }
    /// <summary>The games API base address that replaces the configured one.</summary>
    public string? BackendUrl { get; init; }
}
