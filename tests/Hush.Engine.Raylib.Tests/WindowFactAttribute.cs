using Hush.Engine.RaylibBackend;

namespace Hush.Engine.Raylib.Tests;

/// <summary>A test that needs a window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (NoWindow is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>Why the window tests cannot run here (DISPLAY unset, or a display that does not open), or null.</summary>
    public static string? NoWindow => DisplayCheck.Problem is { } problem ? $"no window: {problem}; run the window tests under xvfb-run, e.g. xvfb-run -a dotnet test" : null;
}
