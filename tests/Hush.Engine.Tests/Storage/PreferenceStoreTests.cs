/*
 * Runs one set of checks against both preference stores, so that a game sees the same behaviour
 * whichever it is given. Each theory takes a kind from Stores, and Make turns it into a store in
 * memory or a file under a temporary folder. The tests write through the setters, then read back
 * with a default that differs from the stored value, so a lost write shows up. Reads must also
 * tell kinds apart, list keys in a fixed order and cost no allocation once repeated.
 */
using Hush.Engine;

namespace Hush.Engine.Tests;

/// <summary>What every store must do alike: the file store and the one in memory.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and no file store meets keys left by another.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>
    /// Runs after the test method has returned, when its "using" store is already disposed, so the
    /// store is closed before its folder is deleted.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void ValuesRoundTripAndAbsentKeysGiveTheDefault(string kind)
    {
        using var store = Make(kind);
        store.SetInt("LEVEL1", 7);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("volume", 0.3f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("name", "Zoë \"quoted\" ' ; DROP TABLE preferences; --");
        store.SetString("empty", string.Empty);
        // A null string is kept as an empty one: the read below gives "" and not the default "x".
        store.SetString("null", null!);

        Assert.Equal(7, store.GetInt("LEVEL1", -1));
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        Assert.Equal(0.3f, store.GetFloat("volume"));
        Assert.True(float.IsNaN(store.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("inf"));
        Assert.Equal("Zoë \"quoted\" ' ; DROP TABLE preferences; --", store.GetString("name", "x"));
        Assert.Equal(string.Empty, store.GetString("empty", "x"));
        Assert.Equal(string.Empty, store.GetString("null", "x"));
        Assert.True(store.HasKey("empty"));

        Assert.False(store.HasKey("absent"));
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(2.5f, store.GetFloat("absent", 2.5f));
        Assert.Equal("dflt", store.GetString("absent", "dflt"));
        // Keys are case-sensitive: "LEVEL1" was written above, yet "level1" is absent.
        Assert.False(store.HasKey("level1"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AValueOfAnotherKindReadsAsTheDefaultAndAWriteReplacesTheKind(string kind)
    {
        using var store = Make(kind);
        store.SetInt("k", 1);
        // No conversion between kinds: the stored int 1 reads as the default 9f, not as 1f, while
        // HasKey still reports the key.
        Assert.Equal(9f, store.GetFloat("k", 9f));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.True(store.HasKey("k"));

        store.SetString("k", "text");
        Assert.Equal(-5, store.GetInt("k", -5));
        Assert.Equal("text", store.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKeyAndDeleteAll(string kind)
    {
        using var store = Make(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that was never written must pass without an exception.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        store.SetInt("a", 4);
        Assert.Equal(4, store.GetInt("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadAllListsEveryKeyWithItsKindInOrdinalOrder(string kind)
    {
        using var store = Make(kind);
        store.SetString("b", "text");
        store.SetInt("B", 3);
        store.SetFloat("a", 0.5f);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var all = ((PreferenceStore)store).ReadAll();

        // Ordinal order goes by character code: 'B' is 66, 'a' 97 and 'b' 98. A culture-aware sort
        // would put "a" first.
        Assert.Equal(new[] { "B", "a", "b" }, all.Select(p => p.Key));
        Assert.Equal(PreferenceValue.Of(3), all[0].Value);
        Assert.Equal(PreferenceValue.Of(0.5f), all[1].Value);
        Assert.Equal(PreferenceValue.Of("text"), all[2].Value);
    }

    /// <summary>Sounds read the effects volume each time they play: reads, present keys and absent ones alike, allocate nothing once seen, and follow every write and delete.</summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void RepeatedReadsAllocateNothingAndFollowWritesAndDeletes(string kind)
    {
        using var store = Make(kind);
        store.SetFloat("volume", 0.5f);
        store.SetInt("gone", 3);
        store.DeleteKey("gone");
        // Reads each key once before measuring, as a first read may allocate; only repeated reads
        // have to be free.
        _ = (store.GetFloat("volume", 1f), store.GetInt("absent", -1), store.HasKey("gone"));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 1000; i++)
        {
            sum += store.GetFloat("volume", 1f) + store.GetInt("absent", -1) + (store.HasKey("gone") ? 1 : 0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each pass adds 0.5 - 1 + 0 = -0.5, so 1000 passes give -500. The sum also shows that the
        // measured reads returned the right values.
        Assert.Equal(-500f, sum, 3);
        // The keys read above now change, so a remembered value or a remembered absence that
        // outlives a write or delete fails here.
        store.SetFloat("volume", 0.25f);
        store.SetInt("absent", 9);
        store.DeleteKey("volume");
        Assert.Equal(1f, store.GetFloat("volume", 1f));
        Assert.Equal(9, store.GetInt("absent", -1));
        Assert.False(store.HasKey("volume"));
    }

    private IPreferenceStore Make(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : PreferenceFile.Open(_dir.File("prefs.db"));
}
