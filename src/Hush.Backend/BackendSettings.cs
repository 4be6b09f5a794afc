namespace Hush.Backend;

/// <summary>
/// How this API process runs, from the command line or configuration: --database (an SQLite file,
/// or a PostgreSQL connection string), --token (the dashboard's), and the per-device pace.
/// </summary>
public sealed class BackendSettings
{
    public const string DefaultUrl = "http://127.0.0.1:5180";
    public const int MaxBodyBytes = 1024 * 1024;

    public required string Database { get; init; }

    /// <summary>Where the token's hash is kept (beside an SQLite file; else the data folder).</summary>
    public required string TokenFile { get; init; }

    public string? Token { get; init; }

    /// <summary>Posts a device may make at once before it is slowed down.</summary>
    public int RateBurst { get; init; } = 30;

    /// <summary>Posts a device may make per minute once its burst is spent.</summary>
    public int RatePerMinute { get; init; } = 30;

    public static BackendSettings From(IConfiguration configuration)
    {
        var dataFolder = DataFolder();
        var database = configuration["database"];
        if (string.IsNullOrWhiteSpace(database))
        {
            database = Path.Combine(dataFolder, "sessions.db");
        }

        var tokenFolder = Storage.SessionStore.LooksLikePostgres(database) || database.Contains('=', StringComparison.Ordinal)
            ? dataFolder
            : Path.GetDirectoryName(Path.GetFullPath(database))!;
        return new BackendSettings
        {
            Database = database,
            TokenFile = Path.Combine(tokenFolder, "dashboard-token.sha256"),
            Token = configuration["token"] is { Length: > 0 } token ? token : null,
            RateBurst = Math.Max(1, configuration.GetValue("rate-burst", 30)),
            RatePerMinute = Math.Max(1, configuration.GetValue("rate-per-minute", 30)),
        };
    }

    /// <summary>$XDG_DATA_HOME/hush-backend, or ~/.local/share/hush-backend.</summary>
    public static string DataFolder()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(home, "hush-backend");
    }
}
