using System.Reflection;
using Xunit.Sdk;

namespace Hush.Backend.Tests;

/// <summary>Which databases a test runs on: SQLite always, PostgreSQL when HUSH_TEST_POSTGRES names a server (CI starts one).</summary>
public static class Stores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "HUSH_TEST_POSTGRES";

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } server ? server : null;
}

/// <summary>The PostgreSQL row of a store theory, skipped (not failed) when no server is configured.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        if (Stores.PostgresServer is null)
        {
            Skip = "no PostgreSQL server: set " + Stores.PostgresVariable + " to a connection string (.ci/run starts one)";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Stores.Postgres]];
}
