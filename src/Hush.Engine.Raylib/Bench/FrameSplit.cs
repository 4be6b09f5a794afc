using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hush.Engine.RaylibBackend.Bench;

/// <summary>
/// Times the stages of drawn frames. At each mark the GPU is made to finish what it was given, so
/// a stage's time is its own and not the next one's wait; that costs frame time, so only a bench
/// asked for the split uses it.
/// </summary>
public sealed partial class FrameSplit
{
    public const int StageCount = 5;

    private readonly double[] _sums = new double[StageCount];
    private long _last;
    private bool _inFrame;

    public int Frames { get; private set; }

    public void Reset()
    {
        // The first call binds the native function (a one-off allocation): made here, outside the measured frames.
        Finish();
        Array.Clear(_sums);
        Frames = 0;
        _inFrame = false;
    }

    /// <summary>A frame begins: what the GPU still has from before is not this frame's.</summary>
    public void BeginFrame()
    {
        Finish();
        _last = Stopwatch.GetTimestamp();
        _inFrame = true;
        Frames++;
    }

    /// <summary>The stage that has just ended.</summary>
    public void Mark(FrameStage stage)
    {
        if (!_inFrame)
        {
            return;
        }

        Finish();
        var now = Stopwatch.GetTimestamp();
        _sums[(int)stage] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        _inFrame = stage != FrameStage.Swap;
    }

    /// <summary>Milliseconds per frame spent in <paramref name="stage"/>.</summary>
    public double Milliseconds(FrameStage stage) => Frames == 0 ? 0 : _sums[(int)stage] / Frames;

    /// <summary>Milliseconds spent in <paramref name="stage"/> since <see cref="Reset"/>.</summary>
    public double Total(FrameStage stage) => _sums[(int)stage];

    private static void Finish() => GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
