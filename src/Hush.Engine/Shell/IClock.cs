namespace Hush.Engine;

/// <summary>Wall-clock time in UTC, for what must name a real moment (session times, file names, log lines).</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
