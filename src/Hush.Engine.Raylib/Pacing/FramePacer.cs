namespace Hush.Engine.RaylibBackend.Pacing;

/// <summary>
/// Holds the window to a frame rate whatever the driver does with vsync: after each frame it
/// sleeps most of the time left to the frame's deadline and spins only the last fraction of a
/// millisecond, so frames stay evenly spaced and the processor rests between them. Deadlines
/// follow a fixed schedule; a frame that ran past its deadline restarts the schedule from now,
/// so one slow frame is never followed by a burst of quick ones.
/// </summary>
public sealed class FramePacer
{
    /// <summary>What is left to the deadline is spun rather than slept below this, as sleeps wake up to a millisecond late.</summary>
    public const double SpinSeconds = 0.0015;

    public const int Unlimited = FrameRateSetting.Unlimited;

    private readonly IPacingClock _clock;
    private double _deadline = double.NaN;

    public FramePacer(IPacingClock clock) => _clock = clock;

    /// <summary>Frames a second; <see cref="Unlimited"/> (or less) draws as fast as the machine can.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>A lower rate that wins while the game shows nothing that moves; 0 for none.</summary>
    public int IdleFps { get; set; } = 15;

    /// <summary>Whether the idle rate applies now.</summary>
    public bool Idle { get; set; }

    /// <summary>The rate in force: the idle one while idle (when it is lower), else the target.</summary>
    public int EffectiveFps
    {
        get
        {
            var target = TargetFps > 0 ? TargetFps : int.MaxValue;
            var rate = Idle && IdleFps > 0 ? Math.Min(IdleFps, target) : target;
            return rate == int.MaxValue ? Unlimited : rate;
        }
    }

    /// <summary>Called once a frame, after it was drawn: waits until the next frame may start.</summary>
    public void WaitForNextFrame()
    {
        var fps = EffectiveFps;
        var now = _clock.Now;
        if (fps <= 0)
        {
            _deadline = double.NaN;
            return;
        }

        var period = 1.0 / fps;
        var next = double.IsNaN(_deadline) ? now + period : _deadline + period;
        if (next <= now)
        {
            // A slow frame: no wait, and the schedule starts again from this frame, so no burst follows.
            _deadline = now;
            return;
        }

        // The first frame, or a rate that just rose, is not made to wait longer than one period.
        _deadline = Math.Min(next, now + period);
        var left = _deadline - now;
        if (left > SpinSeconds)
        {
            _clock.Sleep(left - SpinSeconds);
        }

        while (_clock.Now < _deadline)
        {
            _clock.Spin();
        }
    }
}
