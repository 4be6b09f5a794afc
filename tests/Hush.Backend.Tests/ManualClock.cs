namespace Hush.Backend.Tests;

/// <summary>A clock the test moves by hand, so sessions can arrive on different days.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
