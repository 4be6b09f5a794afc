namespace Hush.Backend.Storage;

/// <summary>
/// The schema's versions, oldest first. Each runs once, in its own transaction, and is recorded in
/// schema_migrations; a step is never edited once shipped, only followed by a new one. The SQL is
/// the common ground of SQLite and PostgreSQL.
/// </summary>
public static class Migrations
{
    public sealed record Step(int Version, string Name, string Sql);

    public static readonly IReadOnlyList<Step> All =
    [
        new(1, "sessions and their levels", """
            CREATE TABLE sessions (
                key TEXT PRIMARY KEY,
                received_at BIGINT NOT NULL,
                day INTEGER NOT NULL,
                device_key TEXT NOT NULL,
                game_key TEXT,
                game_version TEXT NOT NULL,
                ab_group TEXT NOT NULL,
                sdk_version TEXT NOT NULL,
                is_first INTEGER NOT NULL,
                nb_start INTEGER NOT NULL,
                nb_win INTEGER NOT NULL,
                nb_lose INTEGER NOT NULL,
                playtime INTEGER NOT NULL,
                interstitials INTEGER NOT NULL,
                rewarded INTEGER NOT NULL,
                banners INTEGER NOT NULL,
                revenue DOUBLE PRECISION NOT NULL,
                body TEXT NOT NULL
            );
            CREATE INDEX sessions_device_day ON sessions (device_key, day);
            CREATE INDEX sessions_day ON sessions (day);
            CREATE TABLE session_levels (
                session_key TEXT NOT NULL REFERENCES sessions (key),
                idx INTEGER NOT NULL,
                device_key TEXT NOT NULL,
                ab_group TEXT NOT NULL,
                level INTEGER NOT NULL,
                status TEXT NOT NULL,
                item TEXT,
                playtime INTEGER NOT NULL,
                PRIMARY KEY (session_key, idx)
            );
            CREATE INDEX session_levels_device ON session_levels (device_key, level);
            """),
    ];
}
