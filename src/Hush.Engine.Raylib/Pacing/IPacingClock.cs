namespace Hush.Engine.RaylibBackend.Pacing;

/// <summary>The time and the two ways of waiting a frame pacer has; the window's is real, the tests' is a fake.</summary>
public interface IPacingClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Now { get; }

    /// <summary>Gives the processor away for about <paramref name="seconds"/> (the system may wake us a little late).</summary>
    void Sleep(double seconds);

    /// <summary>One short busy wait, for the last fraction of a millisecond that sleeping cannot hit.</summary>
    void Spin();
}
