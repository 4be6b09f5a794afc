/*
 * Keeps sessions and their levels in a SQL database and lends connections to dashboard reads.
 * StoreAsync and ReadAsync first pass through EnsureReadyAsync, which runs MigrateAsync until it
 * has succeeded once, and then do their work inside Guard on a connection from OpenAsync. Guard
 * turns database failures into DatabaseUnavailableException and clears the shared _ready flag, so
 * the next call checks the schema again. Writes to SQLite also queue on a semaphore, while reads
 * do not.
 */
using System.Data.Common;
using Hush.Backend.Sessions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Hush.Backend.Storage;

/// <summary>
/// The sessions in SQLite (one file, one process) or PostgreSQL (any number of API processes), same
/// schema and same SQL. The session key is the identity: a key stored once is never stored again.
/// The schema is brought up to date before the first use and again after any failure, so a
/// database that was locked or missing at start is picked up once it is back.
/// </summary>
public sealed class SessionStore : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly ILogger _log;

    // SQLite takes one writer at a time; queueing here is cheaper than its busy retries.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);
    /// <summary>
    /// Lets one caller in this process migrate while the others wait. Between PostgreSQL processes
    /// the advisory lock in MigrateAsync does the same job.
    /// </summary>
    private readonly SemaphoreSlim _migrating = new(1, 1);
    /// <summary>
    /// Set exactly when IsPostgres is true; OpenAsync and DisposeAsync choose their branch by it.
    /// </summary>
    private readonly NpgsqlDataSource? _postgres;
    /// <summary>
    /// Volatile because EnsureReadyAsync reads it before taking the semaphore, while Guard may
    /// clear it from another thread.
    /// </summary>
    private volatile bool _ready;

    /// <summary>
    /// Only parses the setting and opens no connection, so a database that is down does not fail
    /// here; a malformed connection string does, outside Guard.
    /// </summary>
    public SessionStore(string database, ILogger<SessionStore> log)
    {
        _log = log;
        IsPostgres = LooksLikePostgres(database);
        if (IsPostgres)
        {
            _postgres = NpgsqlDataSource.Create(database);
            _connectionString = database;
            Description = "PostgreSQL " + new NpgsqlConnectionStringBuilder(database) { Password = null }.Host;
        }
        else
        {
            // An equals sign marks a full connection string: "Data Source=hush.db" is parsed,
            // while "data/hush.db" becomes the DataSource as it stands.
            var builder = database.Contains('=', StringComparison.Ordinal)
                ? new SqliteConnectionStringBuilder(database)
                : new SqliteConnectionStringBuilder { DataSource = database };
            builder.Pooling = true;
            // A timeout given by the caller wins; otherwise commands get 5 seconds, which also
            // bounds how long SQLite retries on a locked file.
            if (!database.Contains("Timeout", StringComparison.OrdinalIgnoreCase))
            {
                builder.DefaultTimeout = 5;
            }
            FilePath = Path.GetFullPath(builder.DataSource);
            _connectionString = builder.ToString();
            Description = "SQLite " + FilePath;
        }
    }

    public bool IsPostgres { get; }

    /// <summary>The SQLite file; null on PostgreSQL.</summary>
    public string? FilePath { get; }

    /// <summary>For log lines: the kind of database and where it is, never a password.</summary>
    public string Description { get; }

    /// <summary>A connection string holding a host is PostgreSQL; anything else is an SQLite file or connection string.</summary>
    public static bool LooksLikePostgres(string database) =>
        database.Contains("Host=", StringComparison.OrdinalIgnoreCase) || database.StartsWith("postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs the migrations not yet applied. Throws <see cref="DatabaseUnavailableException"/> when the database cannot be used.</summary>
    public async Task EnsureReadyAsync(CancellationToken cancel = default)
    {
        // Fast path: once the schema is ready, calls skip the semaphore.
        if (_ready)
        {
            return;
        }

        // Waits outside the try, so a cancelled wait does not release a semaphore it never took.
        await _migrating.WaitAsync(cancel);
        try
        {
            // Checked again because the caller ahead in the queue may have finished the migration
            // meanwhile.
            if (_ready)
            {
                return;
            }

            await Guard(() => MigrateAsync(cancel));
            // Reached only when MigrateAsync succeeded; after a failure the flag stays false and
            // the next caller tries again.
            _ready = true;
        }
        finally
        {
            _migrating.Release();
        }
    }

    /// <summary>Stores the session unless its key is already stored; true when it was new.</summary>
    public async Task<bool> StoreAsync(SessionRecord record, long receivedAtMs, CancellationToken cancel = default)
    {
        await EnsureReadyAsync(cancel);
        if (!IsPostgres)
        {
            // Taken after EnsureReadyAsync and held for the whole insert transaction, so one
            // StoreAsync at a time writes to the SQLite file.
            await _sqliteWriter.WaitAsync(cancel);
        }

        try
        {
            return await Guard(() => InsertAsync(record, receivedAtMs, cancel));
        }
        finally
        {
            if (!IsPostgres)
            {
                _sqliteWriter.Release();
            }
        }
    }

    /// <summary>Runs a read of the dashboard on its own connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancel = default)
    {
        await EnsureReadyAsync(cancel);
        return await Guard(async () =>
        {
            // The connection closes as soon as the callback's task ends, so the callback must have
            // read its rows into memory by then and not return an open reader. Its own database
            // errors pass through Guard as well.
            await using var connection = await OpenAsync(cancel);
            return await read(connection);
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
        {
            await _postgres.DisposeAsync();
        }
        else
        {
            // Pooled connections keep the file open after they are disposed; clearing the pools
            // closes them. This reaches the SQLite pools of the whole process.
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>
    /// Cancellation is not in the filter, so OperationCanceledException reaches the caller
    /// unchanged and leaves _ready as it was. InvalidOperationException counts as a database
    /// failure on PostgreSQL only.
    /// </summary>
    private async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception e) when (e is DbException or NpgsqlException or TimeoutException or IOException or UnauthorizedAccessException
            || (e is InvalidOperationException && IsPostgres))
        {
            // Makes the next call run MigrateAsync again, which recreates the schema if the file
            // has gone and otherwise only checks the recorded versions.
            _ready = false;
            throw new DatabaseUnavailableException(Description + ": " + e.GetBaseException().Message, e);
        }
    }

    /// <summary>
    /// Returning true makes the lambda fit the generic overload; without a value it would bind to
    /// this method and call itself forever.
    /// </summary>
    private Task Guard(Func<Task> work) => Guard(async () =>
    {
        await work();
        return true;
    });

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        if (_postgres is not null)
        {
            return await _postgres.OpenConnectionAsync(cancel);
        }

        // SQLite creates a missing file but not its folder. CreateDirectory does nothing when the
        // folder exists, so repeating it on each open is harmless.
        var directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        // Per connection: with the write-ahead log, a commit survives the process being killed.
        await using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
        await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    private async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        if (!IsPostgres)
        {
            // Must run before the loop, because SQLite cannot switch to the write-ahead log inside
            // a transaction.
            await Execute(connection, null, "PRAGMA journal_mode = WAL;", cancel);
        }

        await Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL);", cancel);
        foreach (var step in Migrations.All)
        {
            // Covers both the step's SQL and its row in schema_migrations: a failure between them
            // undoes both, and the step runs whole next time.
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            if (IsPostgres)
            {
                // Several API processes may start at once; one migrates, the others wait and find it done.
                await Execute(connection, transaction, "SELECT pg_advisory_xact_lock(4815162342);", cancel);
            }

            // Must come after the advisory lock; checked earlier, two processes could both count 0
            // and both run the step.
            await using (var check = connection.CreateCommand())
            {
                check.Transaction = transaction;
                check.CommandText = "SELECT COUNT(*) FROM schema_migrations WHERE version = @v";
                AddParameter(check, "@v", step.Version);
                if (Convert.ToInt64(await check.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture) > 0)
                {
                    // Nothing was written; ending the transaction frees the advisory lock before
                    // the next step.
                    await transaction.CommitAsync(cancel);
                    continue;
                }
            }

            await Execute(connection, transaction, step.Sql, cancel);
            await using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)";
                AddParameter(record, "@v", step.Version);
                AddParameter(record, "@n", step.Name);
                AddParameter(record, "@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await record.ExecuteNonQueryAsync(cancel);
            }

            await transaction.CommitAsync(cancel);
            _log.LogInformation("Database schema migrated to version {Version} ({Name}) in {Database}", step.Version, step.Name, Description);
        }
    }

    /// <summary>
    /// Writes the session and its levels in one transaction, so a failure at any level leaves no
    /// session row behind and the same key can be sent again. The session row goes first because
    /// session_levels refers to it.
    /// </summary>
    private async Task<bool> InsertAsync(SessionRecord r, long receivedAtMs, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO sessions (key, received_at, day, device_key, game_key, game_version, ab_group, sdk_version, is_first,
                    nb_start, nb_win, nb_lose, playtime, interstitials, rewarded, banners, revenue, body)
                VALUES (@key, @at, @day, @device, @game, @version, @ab, @sdk, @first, @start, @win, @lose, @playtime, @inter, @rewarded, @banners, @revenue, @body)
                ON CONFLICT (key) DO NOTHING
                """;
            // Lower-cased so that "AB12" and "ab12" are one session; the level rows below must use
            // the same form to match the foreign key.
            AddParameter(insert, "@key", r.Key.ToLowerInvariant());
            AddParameter(insert, "@at", receivedAtMs);
            // Whole UTC days since 1970: 86,399,999 ms gives day 0 and 90,000,000 ms gives day 1.
            AddParameter(insert, "@day", (int)(receivedAtMs / 86_400_000L));
            AddParameter(insert, "@device", r.DeviceKey);
            AddParameter(insert, "@game", r.GameKey);
            AddParameter(insert, "@version", r.GameVersion);
            AddParameter(insert, "@ab", r.AbGroup);
            AddParameter(insert, "@sdk", r.SdkVersion);
            AddParameter(insert, "@first", r.IsFirst ? 1 : 0);
            AddParameter(insert, "@start", r.NbStart);
            AddParameter(insert, "@win", r.NbWin);
            AddParameter(insert, "@lose", r.NbLose);
            AddParameter(insert, "@playtime", r.Playtime);
            AddParameter(insert, "@inter", r.Interstitials);
            AddParameter(insert, "@rewarded", r.Rewarded);
            AddParameter(insert, "@banners", r.Banners);
            AddParameter(insert, "@revenue", r.Revenue);
            AddParameter(insert, "@body", r.Body);
            // Zero rows means ON CONFLICT skipped a key already stored, so its levels are not
            // written again.
            if (await insert.ExecuteNonQueryAsync(cancel) == 0)
            {
                await transaction.RollbackAsync(cancel);
                return false;
            }
        }

        if (r.Games.Count > 0)
        {
            await using var level = connection.CreateCommand();
            level.Transaction = transaction;
            level.CommandText = """
                INSERT INTO session_levels (session_key, idx, device_key, ab_group, level, status, item, playtime)
                VALUES (@key, @idx, @device, @ab, @level, @status, @item, @playtime)
                """;
            // One command serves all levels: the parameters kept in variables change per row,
            // while key, device and group are set once.
            var idx = AddParameter(level, "@idx", 0);
            var number = AddParameter(level, "@level", 0);
            var status = AddParameter(level, "@status", string.Empty);
            var item = AddParameter(level, "@item", null);
            // The starting null gives no type to infer, so the text type is set by hand.
            item.DbType = System.Data.DbType.String;
            var playtime = AddParameter(level, "@playtime", 0);
            AddParameter(level, "@key", r.Key.ToLowerInvariant());
            AddParameter(level, "@device", r.DeviceKey);
            AddParameter(level, "@ab", r.AbGroup);
            for (var i = 0; i < r.Games.Count; i++)
            {
                var game = r.Games[i];
                // The position in Games, which together with the session key forms the primary
                // key.
                idx.Value = i;
                number.Value = game.Level;
                status.Value = game.Status;
                // Set directly on the parameter, so the null conversion done by AddParameter has
                // to be repeated here.
                item.Value = (object?)game.Item ?? DBNull.Value;
                playtime.Value = game.Playtime;
                await level.ExecuteNonQueryAsync(cancel);
            }
        }

        await transaction.CommitAsync(cancel);
        return true;
    }

    /// <summary>
    /// Runs SQL whose result is not needed; a null transaction means the statement runs outside
    /// one.
    /// </summary>
    private static async Task Execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Adds a bound parameter (values never become SQL text).</summary>
    internal static DbParameter AddParameter(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        // ADO.NET expects DBNull for an SQL NULL, as with a session that has no game key.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
