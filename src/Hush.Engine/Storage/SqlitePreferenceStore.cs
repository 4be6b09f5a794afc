using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Hush.Engine;

/// <summary>
/// Preferences in one SQLite table of typed values. Every write is its own committed transaction;
/// the write-ahead log is synced at each commit, so a write that returned survives the process
/// being killed (and a power cut). Errors after opening are logged and the store goes on. What was
/// read or written is kept in memory, so the values the game reads every frame (the effects
/// volume for each sound) cost neither a query nor an allocation; this process is the file's only
/// writer while it holds it.
/// Open it through <see cref="PreferenceFile.Open"/>, which also deals with a damaged file.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStore
{
    public const int SchemaVersion = 1;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS preferences (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "kind TEXT NOT NULL, " +
        "int_value INTEGER, " +
        "real_value REAL, " +
        "text_value TEXT) WITHOUT ROWID";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _exists;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;

    // Every key read or written so far, null where the file has none.
    private readonly Dictionary<string, PreferenceValue?> _known = new(StringComparer.Ordinal);

    private SqlitePreferenceStore(SqliteConnection connection, string path, string journalMode)
    {
        _connection = connection;
        Path = path;
        JournalMode = journalMode;
        _select = Command("SELECT kind, int_value, real_value, text_value FROM preferences WHERE key = $key", "$key");
        _exists = Command("SELECT 1 FROM preferences WHERE key = $key", "$key");
        _upsert = Command(
            "INSERT OR REPLACE INTO preferences (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text)",
            "$key",
            "$kind",
            "$int",
            "$real",
            "$text");
        _delete = Command("DELETE FROM preferences WHERE key = $key", "$key");
        _deleteAll = Command("DELETE FROM preferences");
    }

    public string Path { get; }

    /// <summary>"wal" normally; another mode where the file system cannot share memory for the log.</summary>
    public string JournalMode { get; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/> and checks it. Throws
    /// <see cref="SqliteException"/> when SQLite cannot use the file, and
    /// <see cref="InvalidDataException"/> when it opens but fails the integrity check.
    /// </summary>
    internal static SqlitePreferenceStore OpenOrThrow(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, disposing really closes the file (it may be moved aside or reopened).
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // Held for the whole run (taken by the first write below): a second copy of the game
            // waits for it, then plays in memory, instead of both writing one file.
            Execute(connection, "PRAGMA locking_mode=EXCLUSIVE");

            // Before anything is changed, so a file that is not ours is moved aside as it was.
            CheckColumns(connection);
            var journal = Scalar(connection, "PRAGMA journal_mode=WAL") as string ?? "unknown";
            Execute(connection, "PRAGMA synchronous=FULL");
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"integrity check failed: {check}");
            }

            Execute(connection, Schema);
            Execute(connection, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            return new SqlitePreferenceStore(connection, path, journal);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_known.TryGetValue(key, out var known))
        {
            return known is not null;
        }

        _exists.Parameters[0].Value = key;
        try
        {
            return _exists.ExecuteScalar() is not null;
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: could not read {key} from {Path}: {e.Message}");
            return false;
        }
    }

    public override void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _delete.Parameters[0].Value = key;
        _known.Remove(key);
        if (Run(_delete, key, "delete"))
        {
            _known[key] = null;
        }
    }

    public override void DeleteAll()
    {
        _known.Clear();
        Run(_deleteAll, "every key", "delete");
    }

    /// <summary>Folds the write-ahead log back into the database file.</summary>
    public override void Save()
    {
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: could not save {Path}: {e.Message}");
        }
    }

    public override IReadOnlyList<KeyValuePair<string, PreferenceValue>> ReadAll()
    {
        var all = new List<KeyValuePair<string, PreferenceValue>>();
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM preferences ORDER BY key";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                if (Decode(reader, key, first: 1) is { } value)
                {
                    all.Add(new(key, value));
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: could not list {Path}: {e.Message}");
        }

        // SQLite orders TEXT by bytes; ordinal order of the keys is the same for the game's keys but is made sure of here.
        all.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    protected override PreferenceValue? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_known.TryGetValue(key, out var known))
        {
            return known;
        }

        _select.Parameters[0].Value = key;
        try
        {
            using var reader = _select.ExecuteReader();
            var value = reader.Read() ? Decode(reader, key, first: 0) : null;
            _known[key] = value;
            return value;
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: could not read {key} from {Path}: {e.Message}");
            return null;
        }
    }

    protected override void Write(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var p = _upsert.Parameters;
        p[0].Value = key;
        p[1].Value = KindName(value.Kind);
        p[2].Value = value.Kind == PreferenceKind.Int ? value.Int : DBNull.Value;
        // SQLite keeps NaN as NULL; a float row with a NULL real reads back as NaN.
        p[3].Value = value.Kind == PreferenceKind.Float && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
        p[4].Value = value.Kind == PreferenceKind.String ? value.Text ?? string.Empty : DBNull.Value;
        _known.Remove(key);
        if (Run(_upsert, key, "write"))
        {
            // As it reads back: a string is kept as text, never null.
            _known[key] = value.Kind == PreferenceKind.String ? PreferenceValue.Of(value.Text ?? string.Empty) : value;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _select.Dispose();
            _exists.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>Reads the kind and the three value columns starting at column <paramref name="first"/>.</summary>
    private static PreferenceValue? Decode(SqliteDataReader reader, string key, int first)
    {
        switch (reader.GetString(first))
        {
            case "int":
                var n = reader.IsDBNull(first + 1) ? 0L : reader.GetInt64(first + 1);
                return n is >= int.MinValue and <= int.MaxValue ? PreferenceValue.Of((int)n) : Unreadable(key);
            case "float":
                return PreferenceValue.Of(reader.IsDBNull(first + 2) ? float.NaN : (float)reader.GetDouble(first + 2));
            case "string":
                return PreferenceValue.Of(reader.IsDBNull(first + 3) ? string.Empty : reader.GetString(first + 3));
            default:
                return Unreadable(key);
        }
    }

    private static PreferenceValue? Unreadable(string key)
    {
        Log.Warning($"preferences: the stored value of {key} is not one this game writes; reading the default");
        return null;
    }

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// A table of another layout (an older game's, or another program's) under the same name is
    /// no store of ours: it counts as damage, so the file is moved aside and a fresh store made.
    /// </summary>
    private static void CheckColumns(SqliteConnection connection)
    {
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('preferences') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        string[] expected = ["key", "kind", "int_value", "real_value", "text_value"];
        if (columns.Count > 0 && !expected.All(c => columns.Contains(c, StringComparer.OrdinalIgnoreCase)))
        {
            throw new InvalidDataException($"its preferences table has the columns ({string.Join(", ", columns)}), not those of this game ({string.Join(", ", expected)})");
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private bool Run(SqliteCommand command, string what, string action)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: could not {action} {what} in {Path}: {e.Message}");
            return false;
        }
    }
}
