/*
 * Pins down how progress is stored and how a level number picks a map. The first test writes
 * through the data manager and reads the raw preference store, so a renamed key, which would lose
 * players' saves, fails here. The other two build a catalogue with a chosen map count and random
 * floor, set LEVEL, clear mapLast and see which map comes out.
 */
using Hush.Core;
using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class ProgressAndCatalogueTests : GameSceneTest
{
    private DataManager Data => VLBehaviour.DATAMANAGER;

    [Fact]
    public void Progress_keys_follow_the_versioned_scheme()
    {
        BuildGame();
        var store = World.Current.Preferences;
        Assert.Equal(1, Data.GetLevel());
        Assert.Equal(2, Data.NextLevel());
        // NextLevel both returns the new level and saves it; the stored key is the name LEVEL with
        // the suffix 1.
        Assert.Equal(2, store.GetInt("LEVEL1", -1));
        ADataManager.SetInt(DataManager.LEVEL, 1);
        Assert.Equal(1, Data.PrevLevel());
        ADataManager.SetInt(DataManager.LEVEL, 5);
        Assert.Equal(4, Data.PrevLevel());
        // The lowest int is the overflow case: subtracting one from it would wrap round to a huge
        // level, yet the answer must be 1.
        ADataManager.SetInt(DataManager.LEVEL, int.MinValue);
        Assert.Equal(1, Data.PrevLevel());

        ADataManager.SetInt(DataManager.LEVEL, 6);
        Data.SetSpecialMapDone();
        // The key is built from SPECIAL_MAP, the level 6 and the suffix 1, so level 12 has a key
        // of its own and still reads as not done.
        Assert.Equal(1, store.GetInt("SPECIAL_MAP61", -1));
        Assert.True(Data.IsSpecialMapDone());
        ADataManager.SetInt(DataManager.LEVEL, 12);
        Assert.False(Data.IsSpecialMapDone());

        Data.SetItemPercent("LAMP", 0.4f);
        Data.SetItemLevel("LAMP", 2);
        Assert.Equal(0.4f, store.GetFloat("UPGRADELAMP1", -1f));
        Assert.Equal(2, store.GetInt("LAMP1", -1));

        Assert.False(Data.IsUnlockNumCharacter(3));
        Assert.Equal(1, store.GetInt("NUMCHARACTER01", -1));
        Assert.Equal("Player", Data.GetPseudo());
    }

    [Fact]
    public void Numbered_maps_while_they_last_then_random_ones_from_the_floor_kept_until_a_win()
    {
        BuildGame(numberMaps: 4, ignoreFirstMapRandom: 2);
        var catalogue = VLBehaviour.RESOURCESMANAGER;
        catalogue.mapLast = null;
        ADataManager.SetInt(DataManager.LEVEL, 4);
        // Levels count from 1 and maps from 0, so level 4 is the last numbered map, Map3.
        Assert.Equal("Maps/Map3", catalogue.GetMap()!.Path);

        var drawn = new HashSet<string>();
        for (var level = 5; level < 40; level++)
        {
            // Clearing mapLast allows a new draw; the second GetMap below, without clearing, must
            // return the same map.
            catalogue.mapLast = null;
            ADataManager.SetInt(DataManager.LEVEL, level);
            var pick = catalogue.GetMap()!;
            Assert.Same(pick, catalogue.GetMap());
            drawn.Add(pick.Path);
        }

        // With four maps and a floor of 2, only Map2 and Map3 may be drawn, and the 35 levels give
        // both a chance to appear.
        Assert.Equal(new[] { "Maps/Map2", "Maps/Map3" }, drawn.Order());
        Assert.Same(catalogue._GetMap(2), catalogue._GetMap(6));
    }

    [Fact]
    public void A_missing_map_is_skipped_for_the_next_one_and_odd_stored_levels_are_used_as_they_stand()
    {
        WriteMaps(2);
        File.Delete(Path.Combine(ContentDir, "Maps", "Map1.json"));
        BuildGame(numberMaps: 2, ignoreFirstMapRandom: 0);
        var catalogue = VLBehaviour.RESOURCESMANAGER;

        // A negative number wraps inside the catalogue instead of indexing outside it.
        Assert.Same(catalogue._GetMap(0), catalogue._GetMap(-2));
        // With two maps, -2 wraps to 0 and -1 wraps to 1, whose file was deleted, so the result is
        // null.
        Assert.Null(catalogue._GetMap(-1));

        ADataManager.SetInt(DataManager.LEVEL, 2);
        catalogue.mapLast = null;
        Game.state = Hush.Core.Game.States.Playing;
        Game.state = Hush.Core.Game.States.Home;
        Host.StepFrame();
        // Level 2 asks for Map1, which is missing, and the search goes on round to Map0.
        Assert.Equal("Map0", Game.map.GameObject.Name);
        var named = LogSink.Lines.Where(l => l.Level >= LogLevel.Error && l.Message.Contains("Map1", StringComparison.Ordinal)).ToList();
        // The missing file is asked for by _GetMap(-1) and again for level 2, yet just one error
        // may name it.
        var error = Assert.Single(named);
        Assert.Contains("/Maps/Map1.json is missing", error.Message, StringComparison.Ordinal);

        // Level 0 is a multiple of six: the sun level, no crash.
        ADataManager.SetInt(DataManager.LEVEL, 0);
        Game.state = Hush.Core.Game.States.Playing;
        Game.state = Hush.Core.Game.States.Home;
        Host.StepFrame();
        Assert.True(Game.mapSun != null);
    }
}
