using Hush.Items;

namespace Hush.Automation;

/// <summary>What the frame benchmark measures and how.</summary>
public sealed record BenchSettings
{
    /// <summary>Measured frames in all, half looking and half hiding.</summary>
    public int Frames { get; init; } = FrameBenchmark.DefaultFrames;

    /// <summary>The item held through the bench; the level's own when null.</summary>
    public Mode_e? Item { get; init; }

    /// <summary>Measure the busiest room you turn in (its four screens and the live view) instead of the busiest ordinary room.</summary>
    public bool Turning { get; init; }

    /// <summary>"headless" or "window": what drew the frames.</summary>
    public string Kind { get; init; } = "headless";

    /// <summary>The 3D picture's scale of the window, as reported (1 headless).</summary>
    public double RenderScale { get; init; } = 1.0;

    /// <summary>Asked for the stage split (the window's, with a GPU finish at each mark).</summary>
    public bool SplitStages { get; init; }

    /// <summary>Times each frame's stages (the window's, with a GPU finish at each mark); null for whole frames only.</summary>
    public IBenchSplit? Split { get; init; }
}
