/*
 * Tests opening the preference file, in good and bad conditions. Open gives a SQLite store when it
 * can. A file that is damaged or has another table layout is moved aside under a dated name and a
 * fresh store takes its place, while a file that is locked or cannot be opened is left alone and
 * play goes on in memory. Each test works in its own temporary directory and watches a log sink
 * that also receives lines from tests running in parallel, so log checks filter by path.
 */
using Hush.Engine;

namespace Hush.Engine.Tests;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// The manual clock is set to this moment, which gives the suffix 20250131T180405Z expected on
    /// files moved aside.
    /// </summary>
    private static readonly DateTime s_moment = new(2025, 1, 31, 18, 4, 5, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _log = new();

    public PreferenceFileTests() => Log.AddSink(_log);

    /// <summary>
    /// Null content marks the cases that WriteDamaged builds itself, by label, from a real store.
    /// </summary>
    public static TheoryData<string, byte[]?> DamagedFiles => new()
    {
        { "text", "this is not a database\n"u8.ToArray() },
        { "random bytes", RandomBytes(8192) },
        { "header overwritten", null! },
        { "pages overwritten", null! },
    };

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _dir.Dispose();
    }

    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        // Each store is closed at the end of its block, so the second one reads from disk and
        // shares nothing with the first.
        var path = _dir.File("prefs.db");
        using (var store = PreferenceFile.Open(path))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Equal("wal", ((SqlitePreferenceStore)store).JournalMode);
            store.SetInt("LEVEL1", 12);
            store.SetFloat("MUSIC_VOLUME1", 0.25f);
            store.SetString("PSEUDO1", "Player");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using (var store = PreferenceFile.Open(path))
        {
            Assert.Equal(12, store.GetInt("LEVEL1"));
            Assert.Equal(0.25f, store.GetFloat("MUSIC_VOLUME1"));
            Assert.Equal("Player", store.GetString("PSEUDO1"));
            Assert.False(store.HasKey("gone"));
        }

        Assert.False(File.Exists(path + "-wal"), "closing folds the write-ahead log back into the file");
    }

    /// <summary>
    /// A given data directory wins and holds the file directly, while the XDG and home locations
    /// add a hush folder. A relative XDG path is ignored, as the Relative lookup shows.
    /// </summary>
    [Fact]
    public void TheDefaultPathFollowsTheDataDirectoryThenXdgThenHome()
    {
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => "/xdg/data",
            "HOME" => "/home/ann",
            _ => null,
        };
        string? Relative(string name) => name == "XDG_DATA_HOME" ? "relative/data" : name == "HOME" ? "/home/ann" : null;

        Assert.Equal("/games/run1/prefs.db", PreferenceFile.DefaultPath("/games/run1", Env));
        Assert.Equal("/xdg/data/hush/prefs.db", PreferenceFile.DefaultPath(null, Env));
        Assert.Equal("/home/ann/.local/share/hush/prefs.db", PreferenceFile.DefaultPath(null, Relative));
        Assert.Equal("/home/ann/.local/state/hush", UserFolders.StateDirectory(Relative));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndPlayGoesOnWithDefaults(string damage, byte[]? content)
    {
        var path = _dir.File("prefs.db");
        WriteDamaged(path, damage, content);
        // Taken before Open, so the comparison below proves that the player's file was moved byte
        // for byte and not repaired or rewritten.
        var original = File.ReadAllBytes(path);

        using (var store = PreferenceFile.Open(path, new ManualClock(s_moment)))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Equal(3, store.GetInt("LEVEL1", 3));
            store.SetInt("LEVEL1", 4);
        }

        var aside = path + ".corrupt-20250131T180405Z";
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The space after the path matters: the name of the moved file starts with the same path,
        // so without it that name alone would satisfy the check.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path + " ", StringComparison.Ordinal) && l.Message.Contains(aside, StringComparison.Ordinal));

        // Opening again must find a healthy store: the value 4 is there and still only one file
        // has been moved aside.
        using var reopened = PreferenceFile.Open(path, new ManualClock(s_moment));
        Assert.Equal(4, reopened.GetInt("LEVEL1"));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }

    /// <summary>
    /// Both are valid databases with a table of the expected name, so SQLite opens them without
    /// complaint. Only a look at the columns tells them from the game's own.
    /// </summary>
    [Theory]
    [InlineData("an older game's", "CREATE TABLE preferences (key TEXT PRIMARY KEY, value TEXT); INSERT INTO preferences VALUES ('LEVEL1', '9')")]
    [InlineData("another program's", "CREATE TABLE preferences (name TEXT, data BLOB); CREATE TABLE other (x)")]
    public void AFileWhoseTableHasAnotherLayoutIsMovedAsideAndAFreshStoreIsKept(string whose, string sql)
    {
        var path = _dir.File("prefs.db");
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep it open while the store tries to take it over.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        var original = File.ReadAllBytes(path);

        using (var store = PreferenceFile.Open(path, new ManualClock(s_moment)))
        {
            Assert.True(store is SqlitePreferenceStore, whose);
            Assert.Equal(1, store.GetInt("LEVEL1", 1));
            store.SetInt("LEVEL1", 2);
        }

        var aside = path + ".corrupt-20250131T180405Z";
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Other tests log in parallel: only lines about this file count.
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);
        Assert.Contains("columns", error.Message, StringComparison.Ordinal);

        // The fresh store is the one kept: the next run reads it back, with nothing more moved aside.
        using var next = PreferenceFile.Open(path, new ManualClock(s_moment));
        Assert.IsType<SqlitePreferenceStore>(next);
        Assert.Equal(2, next.GetInt("LEVEL1"));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void AFileHeldByAnotherCopyOfTheGameIsWaitedForThenThisCopyPlaysInMemoryAndSaysSo()
    {
        var path = _dir.File("prefs.db");
        using (var first = PreferenceFile.Open(path))
        {
            first.SetInt("LEVEL1", 5);

            using var second = PreferenceFile.Open(path);
            var memory = Assert.IsType<MemoryPreferenceStore>(second);
            Assert.Equal(StoreFallback.InUseElsewhere, memory.Fallback);
            // The second copy sees the default, not the 5 written by the first, because nothing is
            // read from the held file.
            Assert.Equal(1, second.GetInt("LEVEL1", 1));
            var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path, StringComparison.Ordinal));
            Assert.Contains("another copy of the game", error.Message, StringComparison.Ordinal);
            Assert.Contains("will not be kept", error.Message, StringComparison.Ordinal);

            // The first copy must still be able to write after the second gave up; the reopened
            // store below expects this 6.
            first.SetInt("LEVEL1", 6);
        }

        // Nothing was moved aside or lost: the first copy's progress is there for the next run.
        using var next = PreferenceFile.Open(path);
        Assert.Equal(6, next.GetInt("LEVEL1"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Both runs share one clock that does not move, so both moved files want the same name and the
    /// second has to take the suffix -2.
    /// </summary>
    [Fact]
    public void ASecondDamageInTheSameSecondDoesNotOverwriteTheFirst()
    {
        var path = _dir.File("prefs.db");
        var clock = new ManualClock(s_moment);
        File.WriteAllText(path, "first");
        PreferenceFile.Open(path, clock).Dispose();
        File.WriteAllText(path, "second");
        PreferenceFile.Open(path, clock).Dispose();

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20250131T180405Z"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20250131T180405Z-2"));
    }

    [Fact]
    public void AnEmptyFileIsAFreshStoreNotADamagedOne()
    {
        var path = _dir.File("prefs.db");
        // SQLite treats a file of zero bytes as a new, empty database, so there is nothing here to
        // rescue.
        File.WriteAllBytes(path, []);

        using var store = PreferenceFile.Open(path);
        store.SetInt("a", 1);

        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void AnUnusablePlaceGivesAStoreInMemoryAndAnError()
    {
        // A folder where the file should be: SQLite cannot open it, and it is not ours to move.
        var path = _dir.File("prefs.db");
        Directory.CreateDirectory(path);

        using var store = PreferenceFile.Open(path);
        store.SetInt("a", 2);

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Equal(2, store.GetInt("a"));
        // The folder is still in place, and the store in memory works for the rest of the run.
        Assert.True(Directory.Exists(path));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains("memory", StringComparison.Ordinal));
    }

    private static void WriteDamaged(string path, string damage, byte[]? content)
    {
        if (content is not null)
        {
            File.WriteAllBytes(path, content);
            return;
        }

        // A real store with many rows, then part of it overwritten.
        using (var store = PreferenceFile.Open(path))
        {
            // Enough rows to fill many pages: 400 values of 100 characters are 40,000 bytes before
            // any overhead, so plenty lies beyond byte 4096 to overwrite.
            for (var i = 0; i < 400; i++)
            {
                store.SetString("key" + i, new string('x', 100));
            }
        }

        // Read only after the store is closed, when the write-ahead log has been folded back and
        // the main file holds all rows.
        var bytes = File.ReadAllBytes(path);
        // One case ruins bytes 0 to 99, the SQLite header. The other spares the first 4096 bytes
        // and ruins the rest, so the header still looks right and the damage shows only further
        // in.
        var (start, length) = damage == "header overwritten" ? (0, 100) : (4096, bytes.Length - 4096);
        RandomBytes(length).CopyTo(bytes, start);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The count is also the seed, so a given length yields the same bytes on each run and a
        // failure can be repeated.
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
