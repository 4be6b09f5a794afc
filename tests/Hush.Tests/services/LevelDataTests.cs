/*
 * Plays levels through the hub's start and finish calls with different kinds of data, then pauses
 * the world and reads the one session that was sent. Each level in that session holds its data as
 * a string containing JSON, so the tests parse it a second time. The small classes at the end are
 * the data: some can be written, others fail while being read.
 */
using System.Text.Json;
using Hush.Engine;

namespace Hush.Tests.Services;

/// <summary>What the game hands the hub at a level's end, as it reaches the session's level record.</summary>
[Collection("World")]
public sealed class LevelDataTests : AnalyticsTest
{
    [Fact]
    public void Public_fields_properties_and_nested_objects_are_posted_and_no_data_is_an_empty_object()
    {
        BuildServices();
        Hub.OnGameStarted(3);
        Hub.OnGameFinished(true, new RunData { room = "crypt", kills = 3, best = new Best { seconds = 12.5f, hidden = true } });
        Hub.OnGameStarted(4);
        Hub.OnGameFinished(false, (RunData?)null);
        Hub.OnGameStarted(5);
        Hub.OnGameFinished(true, (object)new RunData { room = "attic" });
        World.SetPaused(true);

        // The three entries follow the order in which the levels were played, so index 1 is the
        // level finished with null.
        var games = SessionOf(Assert.Single(Sent)).GetProperty("games").EnumerateArray().Select(g => g.GetProperty("data").GetString()!).ToArray();
        var first = JsonDocument.Parse(games[0]).RootElement;
        Assert.Equal("crypt", first.GetProperty("room").GetString());
        Assert.Equal(3, first.GetProperty("kills").GetInt32());
        Assert.Equal(["Lamp", "Candle"], first.GetProperty("Items").EnumerateArray().Select(i => i.GetString()));
        Assert.Equal(12.5f, first.GetProperty("best").GetProperty("seconds").GetSingle());
        Assert.True(first.GetProperty("best").GetProperty("hidden").GetBoolean());
        // Private state must not leave the game, even though the public members beside it are
        // posted.
        Assert.False(first.TryGetProperty("_secret", out _));
        Assert.Equal("{}", games[1]);

        // Data handed over as an object is written as what it is, not as an empty object.
        Assert.Equal("attic", JsonDocument.Parse(games[2]).RootElement.GetProperty("room").GetString());
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The text in each row is only a label for the assertion messages, showing which case failed.
    /// </summary>
    public static TheoryData<string, object> Unwritable => new()
    {
        { "a cycle", new SelfReference() },
        { "a getter that throws", new ThrowingGetter() },
        { "a nested getter that throws", new Holder { inner = new ThrowingGetter() } },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Data_that_cannot_be_written_logs_one_error_and_the_level_end_and_the_next_start_still_count(string what, object data)
    {
        BuildServices();
        Hub.OnGameStarted(7);
        Hub.OnGameFinished(false, data);

        var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Could not generate Json from the data given at the end of level 7", error.Message);
        Assert.False(Hub.HasGameStarted, what);

        Hub.OnGameStarted(8);
        Assert.True(Hub.HasGameStarted, what);
        // Both starts count, level 7 and level 8, although the data of level 7 was lost.
        Assert.Equal(2, Hub.dataManager.GetPlayerGameCount());
        World.SetPaused(true);

        var session = SessionOf(Assert.Single(Sent));
        var games = session.GetProperty("games").EnumerateArray().ToArray();
        Assert.Equal(["LOSE", "START"], games.Select(g => g.GetProperty("status").GetString()));
        Assert.Equal("{}", games[0].GetProperty("data").GetString());
        Assert.Equal(1, session.GetProperty("nb_lose").GetInt32());
        // Two levels were started but nb_start is 1: level 7 has become a loss, and only level 8
        // is still in the START state.
        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
    }

    public class Best
    {
        public float seconds;

        public bool hidden { get; set; }
    }

    /// <summary>
    /// Puts the failing getter one level down, so the failure comes while a nested object is being
    /// written.
    /// </summary>
    public sealed class Holder
    {
        public ThrowingGetter? inner;
    }

    public sealed class RunData
    {
        public string room = string.Empty;
        public int kills;
        public Best? best;
        private readonly int _secret = 42;

        public string[] Items { get; } = ["Lamp", "Candle"];

        public int Secret() => _secret;
    }

    /// <summary>
    /// Self returns the same instance, so following the property never reaches an end.
    /// </summary>
    public sealed class SelfReference
    {
        public SelfReference Self => this;
    }

    /// <summary>
    /// The readable field beside the failing getter shows that nothing half-written is posted: the
    /// level's data becomes "{}" as a whole.
    /// </summary>
    public sealed class ThrowingGetter
    {
        public int level = 7;

        public int score => throw new KeyNotFoundException("the score is not ready");
    }
}
