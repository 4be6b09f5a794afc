/*
 * Hosts the API in the test process and gives each test a database that no other test sees.
 * StartAsync prepares the folder or schema, and the constructor then builds the host with its
 * settings, a manual clock and a log that tests can read. Tests talk to it over HTTP through the
 * post helpers, or look straight into the database with ScalarAsync and CountAsync. DisposeAsync
 * stops the host first and removes the database after, unless KeepDatabase hands it on to
 * ReopenAsync.
 */
using System.Data.Common;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Hush.Backend.Tests;

/// <summary>
/// The API in-process on a database of its own: a fresh SQLite file in a temporary folder, or a
/// fresh schema on the PostgreSQL server of the environment, dropped afterwards.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string Token = "test-token-5f1c";

    private readonly WebApplicationFactory<global::Program> _factory;
    /// <summary>
    /// Null on SQLite. On PostgreSQL it names the schema that DisposeAsync drops.
    /// </summary>
    private readonly string? _schema;

    private TestBackend(string store, string folder, string database, string? schema, Dictionary<string, string> settings, ManualClock clock)
    {
        Store = store;
        Folder = folder;
        Database = database;
        _schema = schema;
        Clock = clock;
        _factory = new WebApplicationFactory<global::Program>().WithWebHostBuilder(host =>
        {
            host.UseSetting("database", database);
            foreach (var (name, value) in settings)
            {
                host.UseSetting(name, value);
            }

            host.ConfigureServices(services =>
            {
                // The test holds the same clock and log instances through Clock and Log, so moving
                // the time or reading the lines needs no lookup in the host.
                services.AddSingleton<TimeProvider>(clock);
                services.AddSingleton<ILoggerProvider>(Log);
            });
        });
        // Redirects and cookies are left to the test: it sees a redirect as the answer itself, and
        // no request carries state from an earlier one.
        Client = _factory.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false, HandleCookies = false });
    }

    public string Store { get; }

    /// <summary>
    /// Created for PostgreSQL too, and deleted on disposal. A sqliteDatabase given by the caller
    /// can lie outside it, and is then the caller's to delete.
    /// </summary>
    public string Folder { get; }

    /// <summary>The --database the API was given.</summary>
    public string Database { get; }

    public ManualClock Clock { get; }

    public HttpClient Client { get; }

    public ListLoggerProvider Log { get; } = new();

    public IServiceProvider Services => _factory.Services;

    /// <summary>When set, disposing leaves the database for <see cref="ReopenAsync"/>.</summary>
    public bool KeepDatabase { get; set; }

    /// <summary>A new host on the database a disposed one kept: a restart.</summary>
    public static Task<TestBackend> ReopenAsync(TestBackend previous, Dictionary<string, string>? settings = null)
    {
        // Takes over the folder and schema, and with them the duty to remove them. Settings and
        // clock are not taken over: pass the settings again, and expect the clock back at its
        // starting time.
        var backend = new TestBackend(previous.Store, previous.Folder, previous.Database, previous._schema, Defaults(settings), new ManualClock());
        // Reading Services makes sure the host is built, so a failure at startup shows here and
        // not at the first request.
        _ = backend.Services;
        return Task.FromResult(backend);
    }

    /// <summary>A backend on <paramref name="store"/>; settings are the command line's (--token, --rate-burst, ...), the token set unless given as "".</summary>
    public static async Task<TestBackend> StartAsync(string store, Dictionary<string, string>? settings = null, string? sqliteDatabase = null)
    {
        settings = Defaults(settings);
        var folder = Path.Combine(Path.GetTempPath(), "hush-backend-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string database;
        string? schema = null;
        if (store == Stores.Postgres)
        {
            // The name goes into the SQL unquoted: it starts with a letter, has only lower case
            // and digits after "t_", and its 34 characters fit PostgreSQL's limit of 63.
            schema = "t_" + Guid.NewGuid().ToString("N");
            await using (var admin = new NpgsqlConnection(Stores.PostgresServer))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, admin);
                await create.ExecuteNonQueryAsync();
            }

            // With the search path set, table names without a schema resolve to this test's own,
            // for the API and for ScalarAsync alike.
            database = new NpgsqlConnectionStringBuilder(Stores.PostgresServer) { SearchPath = schema }.ToString();
        }
        else
        {
            database = sqliteDatabase ?? Path.Combine(folder, "sessions.db");
        }

        var backend = new TestBackend(store, folder, database, schema, settings, new ManualClock());
        _ = backend.Services;
        return backend;
    }

    /// <summary>
    /// Works on a copy, so the caller's dictionary stays as it was. An empty token means none at
    /// all: { token: "" } becomes { rate-burst: "1000" }. The high burst keeps tests that post a
    /// lot from being slowed, unless they set their own.
    /// </summary>
    private static Dictionary<string, string> Defaults(Dictionary<string, string>? given)
    {
        var settings = new Dictionary<string, string>(given ?? new());
        settings.TryAdd("token", Token);
        if (settings["token"].Length == 0)
        {
            settings.Remove("token");
        }

        settings.TryAdd("rate-burst", "1000");
        return settings;
    }

    public Task<HttpResponseMessage> PostAsync(string body, string contentType = "application/json") =>
        Client.PostAsync("/v6/analytics/session", new StringContent(body, Encoding.UTF8, MediaTypeHeaderValue.Parse(contentType)));

    /// <summary>
    /// Sends the bytes untouched, so a test can post what no string could hold, such as invalid
    /// UTF-8.
    /// </summary>
    public Task<HttpResponseMessage> PostBytesAsync(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return Client.PostAsync("/v6/analytics/session", content);
    }

    /// <summary>
    /// Sends the Token constant, so it suits a backend that kept the default token; any status but
    /// 200 fails the test here.
    /// </summary>
    public async Task<string> DashboardAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await Client.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>A query straight on the database, past the API.</summary>
    public async Task<object?> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = Open();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }

        var result = await command.ExecuteScalarAsync();
        // A NULL value arrives as DBNull and a query without rows as null; callers get null for
        // both.
        return result is DBNull ? null : result;
    }

    /// <summary>
    /// A table name cannot be a SQL parameter, so it is joined into the text.
    /// </summary>
    public async Task<long> CountAsync(string table) => Convert.ToInt64(await ScalarAsync("SELECT COUNT(*) FROM " + table));

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _factory.DisposeAsync();
        // Pooled connections outlive the host and can keep the SQLite file open, which would
        // hinder deleting it or opening it anew. This comes before the KeepDatabase check because
        // a restart needs it as well.
        SqliteConnection.ClearAllPools();
        if (KeepDatabase)
        {
            return;
        }

        if (_schema is not null)
        {
            await using var admin = new NpgsqlConnection(Stores.PostgresServer);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP SCHEMA " + _schema + " CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }

        try
        {
            // A folder that cannot be removed because of an IOException is left behind and does
            // not fail the test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// An '=' marks a full connection string; anything else is taken as a file path. Pooling is off
    /// so that a test's own query does not hold the file after it ends.
    /// </summary>
    private DbConnection Open() => Store == Stores.Postgres
        ? new NpgsqlConnection(Database)
        : new SqliteConnection(new SqliteConnectionStringBuilder(Database.Contains('=') ? Database : "Data Source=" + Database) { Pooling = false }.ToString());
}
