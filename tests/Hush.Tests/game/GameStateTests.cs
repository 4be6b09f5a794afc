/*
 * Checks the game's state machine by assigning Game.state or clicking menu buttons, then reading
 * what the change did to the menus, the map and the saved level. Each test starts with BuildGame,
 * which runs one frame and leaves the game in Home with a map already built. A test that needs
 * another level writes it to the saved data and enters Home again. It then steps a frame before it
 * looks at the new map.
 */
using Hush.Core;
using Hush.Level;
using Hush.Services.Data;
using Hush.Services.Hub;
using Hush.Special;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// VLBehaviour holds the game and the player in statics, so these tests must not overlap; xUnit
/// runs tests of one collection one after another.
/// </summary>
[Collection("World")]
public sealed class GameStateTests : GameSceneTest
{
    [Fact]
    public void The_registry_is_filled_even_when_a_level_component_is_created_first_with_the_player_inactive()
    {
        BuildGame(firstComponentIsMonster: true);
        Assert.True(VLBehaviour.IsInit());
        Assert.Same(Game, VLBehaviour.GAME);
        Assert.NotNull(VLBehaviour.PLAYER);
        Assert.Same(VLManager.instance, VLBehaviour.VLMANAGER);
    }

    [Fact]
    public void A_fresh_install_enters_home_with_the_home_menu_and_the_first_map_built()
    {
        BuildGame();
        Assert.Equal(States.Home, Game.state);
        Assert.True(Visible(Game.menuHome));
        Assert.False(Visible(Game.menuGame) || Visible(Game.menuWin) || Visible(Game.menuLose));
        Assert.Equal("Map0", Game.map.GameObject.Name);
        Assert.Same(Game.Transform, Game.map.Transform.Parent);
        // BuildGame creates the player inactive, so entering Home is what switched it on.
        Assert.True(VLBehaviour.PLAYER.GameObject.ActiveSelf);
    }

    [Fact]
    public void Listeners_see_the_new_state_first_and_a_repeated_state_does_nothing()
    {
        BuildGame();
        // The listener is added after Home was entered, so the list starts empty. Each entry pairs
        // the argument with Game.state as read inside the callback, which shows the property has
        // already changed by then.
        var seen = new List<(States Arg, States Now)>();
        Game.onStateChange.AddListener(s => seen.Add((s, Game.state)));
        var map = Game.map;
        Game.state = States.Home;
        Assert.Empty(seen);
        Assert.Same(map, Game.map);

        Game.state = States.Playing;
        Assert.Equal(new[] { (States.Playing, States.Playing) }, seen);
        Assert.True(Visible(Game.menuGame));
        Assert.True(Hub.HasGameStarted);
    }

    [Fact]
    public void A_loss_rebuilds_the_same_map_and_a_win_advances_the_level_and_picks_afresh()
    {
        BuildGame(numberMaps: 3, ignoreFirstMapRandom: 1);
        // Level 3 stays clear of the sun level, and so does level 4 after the win. Map0 was built
        // for level 1, so seeing it again after the loss means it was kept, not picked.
        ADataManager.SetInt(DataManager.LEVEL, 3);
        Game.state = States.Lose;
        Game.state = States.Home;
        Host.StepFrame();
        Assert.Equal("Map0", Game.map.GameObject.Name);

        Game.state = States.Playing;
        Game.state = States.Win;
        Assert.Equal(4, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.Null(VLBehaviour.RESOURCESMANAGER.mapLast);
        Assert.True(Visible(Game.menuWin));

        Game.state = States.Home;
        Host.StepFrame();
        Assert.NotEqual("Map0", Game.map.GameObject.Name);
        // A single Map under the game object shows that the rebuilds left no earlier room behind.
        Assert.Single(Game.GetComponentsInChildren<Map>());
    }

    [Fact]
    public void The_back_button_reports_no_finish_and_keeps_the_level()
    {
        BuildGame();
        Game.state = States.Playing;
        Click(Game.menuGame.bBack);
        Assert.Equal(States.Home, Game.state);
        Assert.Equal(1, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.True(Hub.HasGameStarted);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "vl_level_finished");
    }

    [Theory]
    [InlineData(6, false, true)]
    [InlineData(6, true, false)]
    [InlineData(5, false, false)]
    public void Every_sixth_level_plays_the_sun_level_until_it_is_won(int level, bool flagSet, bool expectSun)
    {
        BuildGame();
        ADataManager.SetInt(DataManager.LEVEL, level);
        if (flagSet)
        {
            VLBehaviour.DATAMANAGER.SetSpecialMapDone();
        }

        // Home is already the current state and repeating it does nothing, so the test goes
        // through Playing to have the map built for the new level.
        Game.state = States.Playing;
        Game.state = States.Home;
        Host.StepFrame();
        Assert.Equal(expectSun, Game.mapSun != null);
        Assert.Equal(!expectSun, VLBehaviour.PLAYER.GameObject.ActiveSelf);
    }

    [Fact]
    public void Winning_the_sun_level_marks_it_without_advancing_and_the_next_home_builds_the_room()
    {
        BuildGame();
        ADataManager.SetInt(DataManager.LEVEL, 12);
        // The flag saved for level 6 must not count for level 12, so the sun level is still due
        // here.
        ADataManager.SetBool(DataManager.SPECIAL_MAP + 6, true);
        Game.state = States.Playing;
        Game.state = States.Home;
        Host.StepFrame();
        Assert.True(Game.mapSun != null);

        Game.state = States.Playing;
        Game.state = States.Win;
        Assert.Equal(12, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.True(VLBehaviour.DATAMANAGER.IsSpecialMapDone());
        // The level is still 12, but its flag is now set, so this Home builds a room.
        Game.state = States.Home;
        Host.StepFrame();
        Assert.True(Game.mapSun == null);
        Assert.True(Game.map != null);
    }

    [Fact]
    public void The_flow_buttons_lead_through_the_states()
    {
        BuildGame();
        Click(Game.menuHome.bPlay);
        Assert.Equal(States.Playing, Game.state);
        Game.state = States.Lose;
        Assert.True(Visible(Game.menuLose));
        Click(Game.menuLose.bRetry);
        Assert.Equal(States.Home, Game.state);

        Game.state = States.Playing;
        Game.state = States.Win;
        Click(Game.menuWin.bNext);
        // No item is held in this scene, so the preview follows; the win menu stays under it.
        Assert.True(Visible(Game.menuPreview));
        Assert.True(Visible(Game.menuWin));
    }
}
