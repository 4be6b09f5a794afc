using System.Diagnostics;

namespace Hush.Engine.RaylibBackend.Bench;

/// <summary>
/// Times whole frames in the window (input, world step, sound, drawing and the buffer swap) after a
/// warm-up, and counts the managed bytes the main thread allocates meanwhile.
/// </summary>
public static class FrameBench
{
    public const int DefaultFrames = 600;
    public const int WarmupFrames = 120;

    /// <summary>Runs <paramref name="frames"/> measured frames of <paramref name="world"/>; a PNG of one more frame when asked.</summary>
    public static BenchResult Run(WindowHost host, World world, string scene, int frames = DefaultFrames, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(world);
        frames = Math.Max(1, frames);
        for (var i = 0; i < WarmupFrames && !host.ShouldStop(world); i++)
        {
            host.Frame(world);
        }

        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var measured = 0;
        var allocating = 0;
        for (; measured < frames && !host.ShouldStop(world); measured++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(world);
            times[measured] = clock.Elapsed.TotalMilliseconds - start;
            // Steady frames allocate nothing; the few that do are events (a warning showing, a sound requested).
            allocating += GC.GetAllocatedBytesForCurrentThread() > bytes ? 1 : 0;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var total = clock.Elapsed.TotalSeconds;
        collections = GC.CollectionCount(0) - collections;
        if (screenshotPath is not null && !host.ShouldStop(world))
        {
            host.Frame(world, screenshotPath);
        }

        measured = Math.Max(1, measured);
        Array.Sort(times, 0, measured);
        var scenery = world.GetSystem<RenderScene>();
        return new BenchResult(
            scene,
            measured,
            world.Screen.Width,
            world.Screen.Height,
            Percentile(times, measured, 0.5),
            Percentile(times, measured, 0.99),
            measured / Math.Max(1e-9, total),
            allocated / (double)measured,
            allocating,
            collections,
            scenery.Lights.Count,
            scenery.Renderers.Count);
    }

    private static double Percentile(double[] sorted, int count, double p)
    {
        var index = Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1);
        return sorted[index];
    }
}
