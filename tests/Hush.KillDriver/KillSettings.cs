namespace Hush.KillDriver;

/// <summary>How the driver kills: how many times, drawn from which seed, at most how long after each start.</summary>
public sealed record KillSettings
{
    public int Kills { get; init; } = 20;

    public int Seed { get; init; } = 1;

    /// <summary>Each child is killed a uniform random time from 0 to this many milliseconds after it was started (start-up included).</summary>
    public int MaxMilliseconds { get; init; } = 4000;

    /// <summary>The data folder the children share; a fresh temporary one when null.</summary>
    public string? DataDirectory { get; init; }
}
