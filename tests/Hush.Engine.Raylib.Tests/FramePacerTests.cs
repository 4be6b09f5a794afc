/*
 * Tests FramePacer without real time: FakeClock moves when the pacer sleeps or spins, and when Run
 * adds the work of a frame. Run plays a number of frames and returns their start times, and Gaps
 * turns those into the periods that the assertions compare. The clock also records sleeps and
 * spins, which shows how a wait was split. The last two theories check the plain rules beside the
 * pacer, when to idle and which stored frame rates count.
 */
using Hush.Engine.RaylibBackend.Pacing;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The frame limiter's decisions on a clock of our own: when it sleeps, spins, or lets a late frame go at once.</summary>
public sealed class FramePacerTests
{
    /// <summary>A clock that moves only when waited on: a sleep wakes half a millisecond late, a spin takes 50 µs.</summary>
    private sealed class FakeClock : IPacingClock
    {
        public double Now { get; set; }

        public List<double> Sleeps { get; } = new();

        public int Spins { get; private set; }

        public void Sleep(double seconds)
        {
            Sleeps.Add(seconds);
            // The added half millisecond imitates a system timer that wakes late, so a pacer that
            // slept the whole wait would miss its frame.
            Now += seconds + 0.0005;
        }

        public void Spin()
        {
            Spins++;
            // Time has to move here, or a loop that spins until a moment is reached would never
            // end.
            Now += 0.00005;
        }
    }

    private readonly FakeClock _clock = new();
    private readonly FramePacer _pacer;

    public FramePacerTests() => _pacer = new FramePacer(_clock) { TargetFps = 60 };

    /// <summary>Frames that each take <paramref name="work"/> seconds; the times each one starts.</summary>
    private List<double> Run(int frames, Func<int, double> work)
    {
        var starts = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            // Noted before the work, so a gap holds one frame's work plus the wait after it.
            starts.Add(_clock.Now);
            _clock.Now += work(i);
            _pacer.WaitForNextFrame();
        }

        return starts;
    }

    /// <summary>
    /// Pairs each start with the next: n starts give n - 1 gaps, and gap i belongs to frame i.
    /// </summary>
    private static double[] Gaps(List<double> starts) => starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();

    [Fact]
    public void Frames_start_one_period_apart_sleeping_most_of_the_wait_and_spinning_the_rest()
    {
        // At 60 frames a second the period is 16.67 ms. Work of 4 ms leaves 12.67 ms, and the
        // sleep is that less SpinSeconds. The first gap and sleep are left out of the checks.
        var starts = Run(120, _ => 0.004);

        Assert.All(Gaps(starts).Skip(1), gap => Assert.InRange(gap, (1.0 / 60) - 0.0001, (1.0 / 60) + 0.0001));
        Assert.Equal(120, _clock.Sleeps.Count);
        Assert.All(_clock.Sleeps.Skip(1), s => Assert.InRange(s, (1.0 / 60) - 0.004 - FramePacer.SpinSeconds - 0.0001, (1.0 / 60) - 0.004 - FramePacer.SpinSeconds + 0.0001));

        // The half millisecond a sleep oversleeps is all that is spun: about 20 short spins a frame.
        Assert.InRange(_clock.Spins / 120.0, 15, 25);
    }

    [Fact]
    public void One_slow_frame_is_let_go_at_once_and_no_burst_of_quick_frames_follows()
    {
        // Frame 4 works for 50 ms, three whole periods, so it is late and must not wait. The gaps
        // after it are normal again: the lost periods are not made up by shorter frames.
        var starts = Run(10, i => i == 4 ? 0.05 : 0.004);

        var gaps = Gaps(starts);
        Assert.Equal(0.05, gaps[4], 6);
        Assert.All(gaps.Skip(5), gap => Assert.InRange(gap, (1.0 / 60) - 0.0001, (1.0 / 60) + 0.0001));
    }

    [Theory]
    [InlineData(FramePacer.Unlimited)]
    [InlineData(-5)]
    public void Unlimited_never_waits(int fps)
    {
        _pacer.TargetFps = fps;

        var starts = Run(10, _ => 0.002);

        Assert.All(Gaps(starts), gap => Assert.Equal(0.002, gap, 9));
        Assert.Empty(_clock.Sleeps);
        Assert.Equal(0, _clock.Spins);
        // A negative rate is reported as Unlimited too, not as the number that was set.
        Assert.Equal(FramePacer.Unlimited, _pacer.EffectiveFps);
    }

    [Fact]
    public void The_idle_rate_holds_while_idle_and_the_full_rate_comes_back_at_the_next_frame()
    {
        _pacer.IdleFps = 15;
        var starts = Run(12, i =>
        {
            // Set during the work, before the wait of the same frame, so frame 3 already waits at
            // the idle rate. Frames 3 to 6 are checked for 66.7 ms, and frames from 8 on for 16.7
            // ms.
            _pacer.Idle = i is >= 3 and < 8;
            return 0.004;
        });

        var gaps = Gaps(starts);
        Assert.All(gaps[3..7], gap => Assert.InRange(gap, (1.0 / 15) - 0.0001, (1.0 / 15) + 0.0001));
        Assert.All(gaps[8..], gap => Assert.InRange(gap, (1.0 / 60) - 0.0001, (1.0 / 60) + 0.0001));

        // An idle rate above the target never speeds the window up.
        _pacer.TargetFps = 10;
        _pacer.Idle = true;
        Assert.Equal(10, _pacer.EffectiveFps);
    }

    /// <summary>
    /// The columns are still, input, focused, pauseOnFocusLoss and the expected answer. Input wins
    /// over both reasons to idle. A window without focus idles even while the picture moves, but
    /// not when pauseOnFocusLoss is set.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, true)]
    [InlineData(true, true, true, false, false)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, false, false, false, true)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, true, false, false, false)]
    public void A_still_screen_or_a_window_in_the_background_idles_until_the_first_input(bool still, bool input, bool focused, bool pauseOnFocusLoss, bool idle) =>
        Assert.Equal(idle, IdleRule.ShouldIdle(still, input, focused, pauseOnFocusLoss));

    /// <summary>
    /// Null stands for the monitor's rate. 30, 120 and Unlimited are valid choices and come back
    /// unchanged; 45 and -7 are not, and fall back like Monitor itself.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    [InlineData(FramePacer.Unlimited, FramePacer.Unlimited)]
    [InlineData(FrameRateSetting.Monitor, null)]
    [InlineData(45, null)]
    [InlineData(-7, null)]
    public void A_stored_frame_rate_that_is_no_choice_is_the_monitors(int stored, int? rate) =>
        Assert.Equal(rate, FrameRateSetting.Resolve(stored));
}
