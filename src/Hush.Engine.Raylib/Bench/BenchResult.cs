using System.Globalization;

namespace Hush.Engine.RaylibBackend.Bench;

/// <summary>What the frame benchmark measured.</summary>
public sealed record BenchResult(
    string Scene,
    int Frames,
    int Width,
    int Height,
    double MedianMs,
    double P99Ms,
    double Fps,
    double BytesPerFrame,
    int FramesAllocating,
    int Collections,
    int Lights,
    int Renderers)
{
    /// <summary>One JSON line.</summary>
    public string ToJson() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"bench\":\"{Scene}\",\"frames\":{Frames},\"width\":{Width},\"height\":{Height},\"median_ms\":{MedianMs:0.000},\"p99_ms\":{P99Ms:0.000},\"fps\":{Fps:0.0},\"bytes_per_frame\":{BytesPerFrame:0.0},\"frames_allocating\":{FramesAllocating},\"gc_collections\":{Collections},\"lights\":{Lights},\"renderers\":{Renderers}}}");
}
