namespace Hush.Engine;

/// <summary>
/// Where the game keeps its files: the XDG data home for the store, the XDG state home for the
/// log, each in a "hush" folder. A relative or empty XDG variable is ignored, as the XDG rules say.
/// </summary>
public static class UserFolders
{
    public const string AppFolderName = "hush";

    /// <summary>$XDG_DATA_HOME/hush, else ~/.local/share/hush.</summary>
    public static string DataDirectory(Func<string, string?>? environment = null) =>
        Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"), environment ?? Environment.GetEnvironmentVariable);

    /// <summary>$XDG_STATE_HOME/hush, else ~/.local/state/hush.</summary>
    public static string StateDirectory(Func<string, string?>? environment = null) =>
        Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), environment ?? Environment.GetEnvironmentVariable);

    /// <summary>Where F12 screenshots go: $XDG_PICTURES_DIR, else ~/Pictures/Hush.</summary>
    public static string PicturesDirectory(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var value = environment("XDG_PICTURES_DIR");
        return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)
            ? value
            : Path.Combine(Home(environment), "Pictures", "Hush");
    }

    /// <summary>The first free "Hush-0001.png", "Hush-0002.png", … in <paramref name="folder"/>; none when all are taken.</summary>
    public static string? NextScreenshotPath(string folder, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        for (var n = 1; n <= 9999; n++)
        {
            var path = Path.Combine(folder, $"Hush-{n:D4}.png");
            if (!exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string Resolve(string variable, string fallback, Func<string, string?> environment)
    {
        var value = environment(variable);
        var root = !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)
            ? value
            : Path.Combine(Home(environment), fallback);
        return Path.Combine(root, AppFolderName);
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return !string.IsNullOrEmpty(home) ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
