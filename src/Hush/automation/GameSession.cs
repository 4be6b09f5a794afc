using System.Diagnostics;
using Hush.Engine;
using Hush.Services.Analytics;
using Hush.Services.Hub;

namespace Hush.Automation;

/// <summary>
/// The game as scripts, the soak bot and the benchmark drive it: a world stepped by the headless
/// host at a fixed rate, a boot step supplied by whoever built the world (the launcher's, or a
/// test's scene built in code), a budget of frames that no run may pass, and the figures the
/// reports need (slowest frame, peak managed memory, sessions that left).
/// </summary>
public sealed class GameSession
{
    /// <summary>About 4.6 hours of game time at 60 frames a second.</summary>
    public const int DefaultFrameBudget = 1_000_000;

    private readonly Action _boot;
    private AnalyticsManager? _analytics;

    public GameSession(World world, Action boot, int framesPerSecond = 60)
    {
        World = world;
        Host = new HeadlessHost(world, framesPerSecond);
        _boot = boot;
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public bool Booted { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>The most frames this session may step; passing it throws <see cref="FrameBudgetExceeded"/>.</summary>
    public int FrameBudget { get; set; } = DefaultFrameBudget;

    public int FramesStepped { get; private set; }

    /// <summary>Measure each frame's cost and the managed heap after it (the soak does; scripts need not).</summary>
    public bool Measure { get; set; }

    public double SlowestFrameMilliseconds { get; private set; }

    public long PeakManagedBytes { get; private set; }

    /// <summary>Analytics sessions that ended and went out to be posted since the boot.</summary>
    public int SessionsPosted { get; private set; }

    public void Boot()
    {
        if (Booted)
        {
            return;
        }

        Booted = true;
        _boot();
        _analytics = VLManager.instance != null ? VLManager.instance.analyticsManager : null;
        if (_analytics != null)
        {
            _analytics.SessionSent += CountSession;
        }
    }

    /// <summary>One frame. Throws <see cref="FrameBudgetExceeded"/> past the budget.</summary>
    public void StepFrame()
    {
        if (FramesStepped >= FrameBudget)
        {
            throw new FrameBudgetExceeded(FrameBudget);
        }

        FramesStepped++;
        if (!Measure)
        {
            Host.StepFrame();
            return;
        }

        var start = Stopwatch.GetTimestamp();
        Host.StepFrame();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        SlowestFrameMilliseconds = Math.Max(SlowestFrameMilliseconds, ms);
        PeakManagedBytes = Math.Max(PeakManagedBytes, GC.GetTotalMemory(forceFullCollection: false));
    }

    /// <summary>Steps <paramref name="frames"/> frames, fewer when the game asks to quit.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            StepFrame();
        }
    }

    /// <summary>The application's quit: every component hears it, then everything is destroyed. Once.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        World.Shutdown();
        if (_analytics is not null)
        {
            _analytics.SessionSent -= CountSession;
        }
    }

    private void CountSession(string body) => SessionsPosted++;
}
