namespace Hush.Engine.Raylib.Tests;

/// <summary>A table of cases that needs a window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.NoWindow is { } reason)
        {
            Skip = reason;
        }
    }
}
