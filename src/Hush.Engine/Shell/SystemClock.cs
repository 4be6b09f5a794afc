/*
 * Holds no state, so one shared Instance can serve as ApplicationShell's default clock; each read
 * asks the system anew.
 */
namespace Hush.Engine;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // The one sanctioned wall-clock read: everything else asks an IClock.
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
