namespace Hush.Engine;

/// <summary>The world's clocks: scaled game time, unscaled real time, the fixed step and the frame count.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Seconds of game time of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; internal set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Real seconds since the world started, as the host measured them.</summary>
    public float RealtimeSinceStartup => UnscaledTime;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The cap on fixed steps in one frame; beyond it the lag is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>The longest frame the clocks accept; a longer one (a pause, a debugger) counts as this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    public int FixedStepsThisFrame { get; internal set; }

    /// <summary>True when the last frame dropped fixed steps because of the cap.</summary>
    public bool IsRunningSlowly { get; internal set; }

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : _timeScale;
    }

    internal double FixedAccumulator { get; set; }
}
