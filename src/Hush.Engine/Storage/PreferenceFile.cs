using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Hush.Engine;

/// <summary>
/// Finds and opens the preference file. A file that is not a sound database is moved aside to
/// "prefs.db.corrupt-&lt;UTC time&gt;" and a fresh store is made; when no file can be used at all,
/// the game runs on a store in memory. Either way play goes on with defaults and the log says why.
/// A file held by another copy of the game (which keeps it locked while it runs) is waited for
/// 5 s; then this copy plays in memory and says that its progress will not be kept.
/// </summary>
public static class PreferenceFile
{
    public const string FileName = "prefs.db";

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>DIR/prefs.db with a data directory given; otherwise in the user's data folder.</summary>
    public static string DefaultPath(string? dataDirectory = null, Func<string, string?>? environment = null) =>
        Path.Combine(string.IsNullOrEmpty(dataDirectory) ? UserFolders.DataDirectory(environment) : dataDirectory, FileName);

    public static IPreferenceStore Open(string path, IClock? clock = null)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            return SqlitePreferenceStore.OpenOrThrow(path);
        }
        catch (Exception e) when (IsDamage(e))
        {
            return Recover(path, clock ?? SystemClock.Instance, e.Message);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked)
        {
            // The game holds its file for the whole run, so a busy file means a second copy is playing.
            Log.Error($"preferences: {path} is held by another copy of the game that is running; this copy plays on with settings and progress in memory only, and its progress will not be kept");
            return new MemoryPreferenceStore(StoreFallback.InUseElsewhere);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return InMemory(path, e.Message);
        }
    }

    private static IPreferenceStore Recover(string path, IClock clock, string reason)
    {
        string aside;
        try
        {
            aside = MoveAside(path, clock.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(path, $"{reason}; it could not be moved aside either: {e.Message}");
        }

        Log.Error($"preferences: {path} is damaged ({reason}); moved it to {aside} and started a fresh store, so settings and progress are back to their defaults");
        try
        {
            return SqlitePreferenceStore.OpenOrThrow(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return InMemory(path, e.Message);
        }
    }

    /// <summary>Moves the file and its write-ahead log aside; the log's index is only a cache and is deleted.</summary>
    private static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, aside);
        if (File.Exists(path + "-wal"))
        {
            File.Move(path + "-wal", aside + "-wal");
        }

        File.Delete(path + "-shm");
        return aside;
    }

    private static IPreferenceStore InMemory(string path, string reason)
    {
        Log.Error($"preferences: cannot use {path} ({reason}); this run keeps settings and progress in memory only");
        return new MemoryPreferenceStore(StoreFallback.Unusable);
    }

    private static bool IsDamage(Exception e) =>
        e is InvalidDataException
        || (e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase);
}
