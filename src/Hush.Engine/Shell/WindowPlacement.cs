namespace Hush.Engine;

/// <summary>
/// Where the window stood and how big it was (screen units), and whether it was fullscreen, kept
/// in the preference store between runs. <see cref="Fit"/> checks it against the monitors present
/// now, so a window never opens off-screen or larger than the monitor it opens on.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string X_KEY = "Window.X";
    public const string Y_KEY = "Window.Y";
    public const string WIDTH_KEY = "Window.Width";
    public const string HEIGHT_KEY = "Window.Height";
    public const string FULLSCREEN_KEY = "Window.Fullscreen";

    /// <summary>How much of the window's top strip (the title bar) must lie on a monitor to be reachable.</summary>
    private const int GRIP = 40;

    /// <summary>The stored placement; none when no window was ever stored (or the size is not one).</summary>
    public static WindowPlacement? Load(IPreferenceStore store)
    {
        if (!store.HasKey(WIDTH_KEY) || !store.HasKey(HEIGHT_KEY))
        {
            return null;
        }

        var placement = new WindowPlacement(
            store.GetInt(X_KEY, int.MinValue),
            store.GetInt(Y_KEY, int.MinValue),
            store.GetInt(WIDTH_KEY, 0),
            store.GetInt(HEIGHT_KEY, 0),
            store.GetInt(FULLSCREEN_KEY, 0) == 1);
        return placement.Width > 0 && placement.Height > 0 ? placement : null;
    }

    public void Save(IPreferenceStore store)
    {
        store.SetInt(X_KEY, X);
        store.SetInt(Y_KEY, Y);
        store.SetInt(WIDTH_KEY, Width);
        store.SetInt(HEIGHT_KEY, Height);
        store.SetInt(FULLSCREEN_KEY, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement made safe for <paramref name="monitors"/> (the first is the main one): a
    /// size larger than the monitor it lands on shrinks to fit, never below the window's minimum;
    /// a window whose title strip lies on no monitor (one that is gone) is centred on the main one.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        var home = Landing(monitors) ?? monitors[0];
        var width = Math.Max(minWidth, Math.Min(Width, home.Width));
        var height = Math.Max(minHeight, Math.Min(Height, home.Height));
        var placed = this with { Width = width, Height = height };
        if (placed.Landing(monitors) is { } on)
        {
            // Still reachable: keep it where it was, pulled inside its monitor where it spilled over.
            var x = Math.Clamp(X, on.X, Math.Max(on.X, on.X + on.Width - width));
            var y = Math.Clamp(Y, on.Y, Math.Max(on.Y, on.Y + on.Height - height));
            return placed with { X = x, Y = y };
        }

        var main = monitors[0];
        return placed with { X = main.X + ((main.Width - width) / 2), Y = main.Y + ((main.Height - height) / 2) };
    }

    /// <summary>The monitor that holds the window's title strip, if any.</summary>
    private MonitorArea? Landing(IReadOnlyList<MonitorArea> monitors)
    {
        foreach (var m in monitors)
        {
            var overlap = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            if (overlap >= Math.Min(GRIP, Width) && Y >= m.Y && Y + GRIP <= m.Y + m.Height)
            {
                return m;
            }
        }

        return null;
    }
}
