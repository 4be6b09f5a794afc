using System.Diagnostics;

namespace Hush.Engine.RaylibBackend.Pacing;

/// <summary>The real clock: a monotonic stopwatch, a thread sleep and a spin of a few cycles.</summary>
public sealed class SystemPacingClock : IPacingClock
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public double Now => _clock.Elapsed.TotalSeconds;

    public void Sleep(double seconds)
    {
        var milliseconds = (int)(seconds * 1000.0);
        if (milliseconds > 0)
        {
            Thread.Sleep(milliseconds);
        }
    }

    public void Spin() => Thread.SpinWait(20);
}
