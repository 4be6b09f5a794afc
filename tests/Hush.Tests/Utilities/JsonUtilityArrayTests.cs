/*
 * Checks that arrays are written as bare JSON arrays and read back alike, and that text which is
 * not an array gives an empty result and a logged error instead of an exception.
 */
using Hush.Engine;
using Hush.Utilities;

namespace Hush.Tests.Utilities;

[Collection("World")]
public sealed class JsonUtilityArrayTests : WorldTest
{
    [Fact]
    public void Empty_arrays_both_ways()
    {
        Assert.Equal("[]", JsonUtilityArray.ToJson(Array.Empty<int>()));
        Assert.Empty(JsonUtilityArray.FromJson<int>("[]"));
    }

    [Fact]
    public void Records_with_fields_round_trip_as_a_bare_array()
    {
        Entry[] entries = [new() { name = "lamp", count = 2 }, new() { name = "gun", count = 0 }];

        var json = JsonUtilityArray.ToJson(entries);
        var back = JsonUtilityArray.FromJson<Entry>(json);

        Assert.Equal("[{\"name\":\"lamp\",\"count\":2},{\"name\":\"gun\",\"count\":0}]", json);
        // Entry is a class without value equality, so the fields are compared as tuples; comparing
        // the entries themselves would compare references and fail.
        Assert.Equal(entries.Select(e => (e.name, e.count)), back.Select(e => (e.name, e.count)));
    }

    [Fact]
    public void Text_that_is_not_an_array_gives_empty_and_an_error()
    {
        Assert.Empty(JsonUtilityArray.FromJson<int>("{oops"));
        Assert.True(LogSink.Contains("[JSON]: not an array of Int32", LogLevel.Error));
    }

    public sealed class Entry
    {
        public string name = string.Empty;
        public int count;
    }
}
