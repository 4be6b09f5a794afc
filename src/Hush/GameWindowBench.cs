using System.Text.Json.Nodes;
using Hush.Automation;
using Hush.Engine;
using Hush.Engine.RaylibBackend;
using Hush.Engine.RaylibBackend.Bench;
using Hush.Engine.RaylibBackend.Rendering;

namespace Hush;

/// <summary>
/// The window's benchmark on the game itself: <see cref="FrameBenchmark"/>'s phases on the fixed
/// game step, each frame drawn and swapped in the window, so a frame's time is the game's step,
/// sound, drawing and the swap, and the game plays the same however slowly it draws.
/// </summary>
public static class GameWindowBench
{
    /// <summary>One JSON line with both phases' figures, or null with the reason; a non-empty <paramref name="error"/> with figures is a failed check.</summary>
    public static JsonObject? Run(WindowHost window, SceneRenderer renderer, World world, Action boot, BenchSettings settings, string? screenshotPath, out string error)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(settings);
        var session = new GameSession(world, boot);
        session.Host.AfterFrame += () => window.Present(world);
        SplitAdapter? split = null;
        if (settings.SplitStages)
        {
            split = new SplitAdapter(new FrameSplit());
            window.Split = split.Split;
            renderer.Split = split.Split;
        }

        var result = FrameBenchmark.Run(session, settings with { Kind = "window", Split = split }, out error);
        if (result is not null)
        {
            result["quality"] = renderer.Governor.Quality.ToString();
            result["renderScale"] = Math.Round(renderer.Governor.Scale, 3);
        }

        if (result is not null && screenshotPath is not null && !window.ShouldStop(world))
        {
            world.Step(1f / 60f);
            window.Present(world, screenshotPath);
        }

        return result;
    }

    /// <summary>The bench's view of the window's stage timer.</summary>
    private sealed class SplitAdapter : IBenchSplit
    {
        public SplitAdapter(FrameSplit split) => Split = split;

        public FrameSplit Split { get; }

        public IReadOnlyList<string> Stages { get; } = ["step", "scene", "post", "interface", "swap"];

        public void Reset() => Split.Reset();

        public void BeginFrame() => Split.BeginFrame();

        public void AddTo(Span<double> sums)
        {
            for (var i = 0; i < sums.Length && i < FrameSplit.StageCount; i++)
            {
                sums[i] += Split.Total((FrameStage)i);
            }
        }
    }
}
