namespace Hush.Engine.Raylib.Tests;

/// <summary>A test that needs an X display for its window; skipped, saying why, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no X display (DISPLAY is unset): run the window tests under xvfb-run, e.g. xvfb-run -a dotnet test";

    public WindowFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = NoDisplay;
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
