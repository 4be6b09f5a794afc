/*
 * Checks the static preference layer against an in-memory store: a test writes on one side and
 * reads on the other, so both the stored form and the returned value are pinned. The constructor
 * resets the shared World, installs the store as its Preferences and hooks a log sink, which
 * Dispose removes. That World is static state, so the class joins the "World" collection, whose
 * tests xUnit does not run in parallel.
 */
using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Tests;

[Collection("World")]
public sealed class ADataManagerTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly MemoryLogSink _log = new();

    public ADataManagerTests()
    {
        World.Reset(seed: 1).Preferences = _store;
        Log.AddSink(_log);
    }

    public void Dispose() => Log.RemoveSink(_log);

    [Fact]
    public void EveryKeyIsStoredWithTheVersionSuffixAndRawKeysAreNotSeen()
    {
        // Written past the manager and without the suffix, so a lookup of LANGUAGE1 must miss it
        // and fall back to EN.
        _store.SetString("LANGUAGE", "DE");

        Assert.Equal("LANGUAGE1", ADataManager.GetKey("LANGUAGE"));
        Assert.False(ADataManager.HasKey("LANGUAGE"));
        Assert.Equal("EN", ADataManager.GetString("LANGUAGE", "EN"));

        ADataManager.SetString("LANGUAGE", "FR");
        ADataManager.SetInt("SPECIAL_MAP6", 1);
        ADataManager.SetFloat("MUSIC_VOLUME", 0.5f);

        Assert.Equal("FR", _store.GetString("LANGUAGE1"));
        Assert.Equal("DE", _store.GetString("LANGUAGE"));
        // The suffix goes on even after a digit: SPECIAL_MAP6 is stored as SPECIAL_MAP61.
        Assert.Equal(1, _store.GetInt("SPECIAL_MAP61"));
        Assert.Equal(0.5f, _store.GetFloat("MUSIC_VOLUME1"));
        Assert.Equal(1, ADataManager.GetInt("SPECIAL_MAP6", 0));
        Assert.Equal(0.5f, ADataManager.GetFloat("MUSIC_VOLUME", 1f));

        ADataManager.DeleteKey("LANGUAGE");
        Assert.False(_store.HasKey("LANGUAGE1"));
        Assert.True(_store.HasKey("LANGUAGE"));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void ABooleanIsTrueOnlyForAStoredOne(int stored, bool defaultValue, bool read)
    {
        // Writing the suffixed key by hand allows values that SetBool does not store, such as 2
        // and -1. Each row's default is the opposite of the expected result, so a returned default
        // would fail.
        _store.SetInt("VIBRATION1", stored);

        Assert.Equal(read, ADataManager.GetBool("VIBRATION", defaultValue));
    }

    [Fact]
    public void AnAbsentBooleanReadsItsDefaultAndBooleansAreStoredAsOneAndZero()
    {
        Assert.True(ADataManager.GetBool("SOUND", true));
        Assert.False(ADataManager.GetBool("SOUND", false));

        ADataManager.SetBool("SOUND", true);
        Assert.Equal(1, _store.GetInt("SOUND1"));
        ADataManager.SetBool("SOUND", false);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, _store.GetInt("SOUND1", -1));
        Assert.False(ADataManager.GetBool("SOUND", true));
    }

    [Fact]
    public void ObjectsAreJsonTextWithTheirPublicFields()
    {
        ADataManager.SetObject("SESSION", new Milestones { levels = [1, 5], name = "first", count = 3 });

        Assert.Equal("{\"levels\":[1,5],\"name\":\"first\",\"count\":3}", _store.GetString("SESSION1"));
        var read = ADataManager.GetObject<Milestones>("SESSION", "{}");
        Assert.NotNull(read);
        Assert.Equal([1, 5], read.levels);
        Assert.Equal("first", read.name);
        Assert.Equal(3, read.count);
    }

    [Fact]
    public void AnAbsentObjectReadsTheDefaultTextAndABrokenOneIsLoggedAndDefaulted()
    {
        var absent = ADataManager.GetObject<Milestones>("SESSION", "{\"count\":7}");
        Assert.Equal(7, absent!.count);

        _store.SetString("SESSION1", "{not json");
        var broken = ADataManager.GetObject<Milestones>("SESSION", "{\"count\":2}");

        Assert.Equal(2, broken!.count);
        Assert.True(_log.Contains("SESSION1", LogLevel.Error));
        // Nothing is stored here, so the default text is parsed; as that is broken too, the result
        // is null and not an exception.
        Assert.Null(ADataManager.GetObject<Milestones>("OTHER", "also not json"));
    }

    [Fact]
    public void DeleteAllErasesOnlyWhenForcedAndThenRawKeysToo()
    {
        ADataManager.SetInt("LEVEL", 9);
        // A key without the suffix, which the forced delete must also clear for the count to reach
        // 0.
        _store.SetString("hush.device_id", "raw");

        ADataManager.DeleteAll(false);
        Assert.Equal(9, ADataManager.GetInt("LEVEL", 1));
        Assert.True(_store.HasKey("hush.device_id"));

        ADataManager.DeleteAll(true);
        Assert.Equal(0, _store.Count);
        Assert.Equal(1, ADataManager.GetInt("LEVEL", 1));
    }

    [Fact]
    public void ForceSaveAsksTheStoreToSaveAndReadsFollowAStoreSwap()
    {
        ADataManager.ForceSave();
        Assert.Equal(1, _store.SaveCount);

        var other = new MemoryPreferenceStore();
        other.SetInt("LEVEL1", 4);
        // A store reference cached by the manager would still read the old store, where LEVEL1 is
        // missing, and give 1 instead of 4.
        World.Current.Preferences = other;
        Assert.Equal(4, ADataManager.GetInt("LEVEL", 1));
    }

    private sealed class Milestones
    {
        public int[] levels = [];
        public string name = string.Empty;
        public int count;
    }
}
