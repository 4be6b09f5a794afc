using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Hush.Automation;

/// <summary>
/// The figures of one phase of the frame benchmark: whole-frame times, the managed bytes the main
/// thread allocated, and the frames that allocated anything, gathered over one or more stretches.
/// </summary>
internal sealed class BenchPhase
{
    private readonly double[] _times;
    private readonly IBenchSplit? _split;
    private readonly double[] _stages;
    private int _collections;
    private TimeSpan _cpu;

    public BenchPhase(string name, int frames, IBenchSplit? split)
    {
        Name = name;
        _times = new double[frames];
        _split = split;
        _stages = new double[split?.Stages.Count ?? 0];
    }

    public string Name { get; }

    public int Frames { get; private set; }

    public int Remaining => _times.Length - Frames;

    public long BytesTotal { get; private set; }

    public int FramesAllocating { get; private set; }

    /// <summary>Lights on at the end of the phase.</summary>
    public int Lights { get; set; }

    /// <summary>Steps and times <paramref name="frames"/> frames, after a collection, so none falls inside the measure for what came before.</summary>
    public void Step(GameSession session, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _split?.Reset();
        var gen0 = GC.CollectionCount(0);
        var cpu = ProcessorTime();
        for (var i = 0; i < frames && Frames < _times.Length; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            _split?.BeginFrame();
            session.StepFrame();
            _times[Frames++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (allocated > 0)
            {
                BytesTotal += allocated;
                FramesAllocating++;
            }
        }

        _cpu += ProcessorTime() - cpu;
        _collections += GC.CollectionCount(0) - gen0;
        _split?.AddTo(_stages);
    }

    public JsonObject ToJson()
    {
        var n = Math.Max(1, Frames);
        var sorted = _times.AsSpan(0, Frames).ToArray();
        Array.Sort(sorted);
        var total = 0.0;
        foreach (var t in sorted)
        {
            total += t;
        }

        var json = new JsonObject
        {
            ["frames"] = Frames,
            ["median_ms"] = Round(Percentile(sorted, 0.5)),
            ["p99_ms"] = Round(Percentile(sorted, 0.99)),
            ["max_ms"] = Round(sorted.Length > 0 ? sorted[^1] : 0),
            ["fps"] = Math.Round(total > 0 ? Frames / (total / 1000.0) : 0, 1),
            // Every thread's time (the software rasteriser's included): on a shared machine it moves far less than the frame time.
            ["cpu_ms_per_frame"] = Math.Round(_cpu.TotalMilliseconds / n, 3),
            ["bytes_per_frame"] = Math.Round(BytesTotal / (double)n, 1),
            ["bytes_total"] = BytesTotal,
            ["frames_allocating"] = FramesAllocating,
            ["gc_collections"] = _collections,
            ["lights"] = Lights,
        };
        if (_split is not null)
        {
            var split = new JsonObject();
            for (var i = 0; i < _stages.Length; i++)
            {
                split[_split.Stages[i]] = Round(_stages[i] / n);
            }

            json["split_ms"] = split;
        }

        return json;
    }

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double ms) => Math.Round(ms, 3);
}
