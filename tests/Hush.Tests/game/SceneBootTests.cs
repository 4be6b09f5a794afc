/*
 * Plays the shipped scene, booted from the real content, the way a finger would. Tests call Boot()
 * first, then press controls at their centres and step frames until the game has reacted, so a
 * covered button or a slow menu shows up as a failure. Between them they follow the path from home
 * through play, win, upgrade and preview to the next room, and check the item picker, the button
 * sizes, the rooms of the first levels and the map count. Those that play or open menus end by
 * requiring an empty error log.
 */
using Hush.Core;
using Hush.Level;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class SceneBootTests : RealSceneTest
{
    [Fact]
    public void The_shipped_scene_boots_home_over_the_first_room_and_play_starts_the_level()
    {
        Boot();
        // Three hundred frames without input: home must hold by itself and not slip into play.
        Host.StepFrames(300);

        Assert.Equal(States.Home, Game.state);
        Assert.True(Game.menuHome.GameObject.ActiveInHierarchy);
        Assert.False(Game.menuGame.GameObject.ActiveInHierarchy || Game.menuWin.GameObject.ActiveInHierarchy || Game.menuLose.GameObject.ActiveInHierarchy);
        Assert.True(Game.map != null);
        Assert.Equal("Map0", Game.map.GameObject.Name);
        Assert.Same(Game.Transform, Game.map.Transform.Parent);
        Assert.True(VLBehaviour.PLAYER.GameObject.ActiveSelf);
        Assert.True(Hush.Engine.Camera.Main != null);
        // The static instance must belong to this world's game; one left over from an earlier
        // world would fail here.
        Assert.Same(Game.GetComponent<FxHandler>(), FxHandler.instance);
        Assert.Single(Game.map.monsters);
        Assert.Equal(6f, Hush.Engine.Camera.Main!.Transform.Position.Y, 3);

        // The title card stands alone at home: the torch's charge gauge waits for play.
        var gauge = VLBehaviour.PLAYER.GetComponentsInChildren<Hush.Items.Lamp>()[0]._fill.Transform.Parent!.Parent!.GameObject;
        // This object is looked up once, two parents above the lamp's fill, and checked again
        // after play starts to see that it has been switched on.
        Assert.False(gauge.ActiveInHierarchy);

        // Nothing lies over the play button: a finger on it reaches it, and the level starts.
        Assert.Same(Game.menuHome.bPlay, Reach(Game.menuHome.bPlay));
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(5);
        Assert.Equal(States.Playing, Game.state);
        Assert.True(Game.menuGame.GameObject.ActiveInHierarchy);
        Assert.True(gauge.ActiveInHierarchy);
        Assert.Same(Game.menuGame.bBack, Reach(Game.menuGame.bBack));

        // Holding the closed eye lets them come; letting go freezes them.
        Assert.Same(Game.menuGame.bHide, Reach(Game.menuGame.bHide));
        var monster = Game.map.monsters[0];
        var start = monster.Transform.Position;
        var finger = Press(Game.menuGame.bHide);
        Host.StepSeconds(1f);
        Lift(finger, Game.menuGame.bHide);
        // Read after Lift, which steps a frame of its own, so the release has been handled before
        // the resting position is taken.
        var held = monster.Transform.Position;
        // Squared length is the distance from the origin, where the approach ends. A monster
        // starting 15 units away has 225 and must be below 224 after the second of hiding.
        Assert.True(held.LengthSquared() < start.LengthSquared() - 1f, "it came closer while the player hid");
        Host.StepSeconds(0.5f);
        // The positions must be exactly equal: half a second of frames may not move it at all.
        Assert.Equal(held, monster.Transform.Position);

        Assert.Empty(Errors());
    }

    /// <summary>
    /// Null keeps the first level's torch, which skips the upgrade menu; the candle takes the
    /// longer way through it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(Hush.Items.Mode_e.Candle)]
    public void A_won_level_leads_through_the_upgrade_and_preview_menus_by_their_buttons_to_the_next_room(Hush.Items.Mode_e? item)
    {
        Boot();
        if (item is { } mode)
        {
            Game.mode = mode;
            // The mode is set first because SetupGame is what puts it into the room; a mode
            // changed without it would not reach the room already built at boot.
            Game.map.SetupGame();
        }

        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        // The loop runs over a copy, since a death may change the roster and a list changed during
        // foreach throws.
        foreach (var monster in Game.map.monsters.ToArray())
        {
            monster.Die();
        }

        // The win follows the last death after a delay, so the state is read only once that time
        // has been stepped.
        Host.StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
        Assert.True(Game.menuWin.GameObject.ActiveInHierarchy);

        // An item that upgrades shows its gauge first (the candle does, the first level's torch not).
        var upgrades = VLBehaviour.PLAYER.character.mode.GetData().enabled;
        Assert.Equal(item is not null, upgrades);
        TapWhenShown(Game.menuWin.bNext);
        Assert.Equal(upgrades, Game.menuUpgrade.GameObject.ActiveInHierarchy);
        if (upgrades)
        {
            TapWhenShown(Game.menuUpgrade.bNoThanks);
        }

        Assert.True(Game.menuPreview.GameObject.ActiveInHierarchy);
        TapWhenShown(Game.menuPreview.bNext);
        Host.StepFrames(3);

        Assert.Equal(States.Home, Game.state);
        // Winning has moved the stored level from 1 to 2, and level 2 is Map1 because rooms are
        // numbered from 0.
        Assert.Equal(2, VLBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal("Map1", Game.map.GameObject.Name);
        Assert.True(Game.menuHome.GameObject.ActiveInHierarchy);
        Assert.False(Game.menuWin.GameObject.ActiveInHierarchy || Game.menuUpgrade.GameObject.ActiveInHierarchy || Game.menuPreview.GameObject.ActiveInHierarchy);
        Assert.Empty(Errors());
    }

    [Fact]
    public void With_two_items_the_picker_shows_the_display_and_looking_at_the_torch_takes_it_into_the_room()
    {
        // Level 5 is far enough for a second item, so pressing play opens the picker instead of
        // starting the room at once.
        Boot(level: 5);
        var picker = Game.menuGame.itemPicker;
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Assert.True(picker.GameObject.ActiveInHierarchy);
        // While choosing, the player hangs under the picker's zone; after the choice it must be
        // back under the game, as checked below.
        Assert.Same(picker._zone, VLBehaviour.PLAYER.Transform.Parent);
        Assert.False(Game.menuGame.bHide.GameObject.ActiveSelf);
        Assert.Same(picker.bNoItem, Reach(picker.bNoItem));

        // The torch stands to the left of the zone: turn to it and the overlay names it.
        VLBehaviour.PLAYER.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, -28.6f, 0f);
        Host.StepFrames(3);
        Assert.False(string.IsNullOrEmpty(picker.tItem.Text));
        TapWhenShown(picker.bChoose);
        // Choosing does not start the room on the same frame, so the test steps past the change
        // before reading the mode and the parents.
        Host.StepSeconds(1.2f);

        Assert.Equal(Hush.Items.Mode_e.Lamp, Game.mode);
        Assert.False(picker.GameObject.ActiveInHierarchy);
        Assert.Same(Game.Transform, VLBehaviour.PLAYER.Transform.Parent);
        Assert.True(Game.map.hasGameStarted);
        Assert.True(Game.menuGame.bHide.GameObject.ActiveInHierarchy);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Every_menu_shows_its_buttons_uncovered_and_thumb_sized()
    {
        Boot();
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        var menus = new Hush.Menus.AMenu[] { Game.menuHome, Game.menuGame, Game.menuWin, Game.menuLose, Game.menuUpgrade, Game.menuPreview };
        foreach (var menu in menus)
        {
            // One menu is shown at a time, so a button reported as covered is covered by its own
            // menu or by something that stands over them all.
            Game.HideAllMenus();
            menu.Display();
            if (menu == Game.menuGame)
            {
                // The hide button has its own switch besides the menu's, so it is turned on by
                // hand to be measured too.
                Game.menuGame.bHide.GameObject.SetActive(true);
            }

            foreach (var button in menu.GetComponentsInChildren<Hush.Engine.UI.Button>())
            {
                // Reach climbs from whatever was hit to the nearest Button, so a label or icon
                // lying on the button counts as the button itself.
                Assert.True(Reach(button) == button, $"{button.GameObject.Name} on {menu.GameObject.Name} is covered");
                var corners = button.GetComponent<Hush.Engine.UI.RectTransform>()!.GetWorldCorners();
                // Pixels per reference unit. On a screen twice the reference height the scale is
                // 2, and a button 240 pixels wide counts as 120. The limit of 119.5 leaves half a
                // unit for rounding.
                var scale = World.Screen.Height / Hush.Core.VLBehaviour.REFERENCE_HEIGHT;
                Assert.True(
                    (corners[2].X - corners[0].X) / scale >= 119.5f && (corners[2].Y - corners[0].Y) / scale >= 119.5f,
                    $"{button.GameObject.Name} is smaller than a thumb");
            }
        }

        // The hide control is the biggest thing on the game screen.
        Game.HideAllMenus();
        Game.menuGame.Display();
        Game.menuGame.bHide.GameObject.SetActive(true);
        var hide = Area(Game.menuGame.bHide);
        // Inactive buttons are measured as well, so one that appears later cannot outgrow the hide
        // control unnoticed. The areas are in pixels, all on the same screen, so they need no
        // scaling.
        Assert.All(Game.menuGame.GetComponentsInChildren<Hush.Engine.UI.Button>(includeInactive: true), b => Assert.True(b == Game.menuGame.bHide || Area(b) <= hide));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Every_room_is_built_in_turn_with_its_moonlight_and_more_and_closer_monsters_as_the_levels_rise()
    {
        Boot();
        var kinds = new HashSet<string>();
        var counts = new List<int>();
        for (var level = 1; level <= 8; level++)
        {
            Hush.Services.Data.ADataManager.SetInt(Hush.Core.DataManager.LEVEL, level);
            // The catalogue hands out its last map again until this is cleared, so without it the
            // rooms would not follow the level.
            VLBehaviour.RESOURCESMANAGER.mapLast = null;
            Game.state = States.Playing;
            // Going to Playing and back enters Home anew, and that is what builds the room for the
            // level just stored.
            Game.state = States.Home;
            Host.StepFrames(3);
            if (level % 6 == 0)
            {
                Assert.True(Game.mapSun != null);
                continue;
            }

            // The sun level takes a number without using its room: level 5 shows Map4, level 6 the
            // sun, and level 7 goes on with Map6.
            Assert.Equal("Map" + (level - 1), Game.map.GameObject.Name);
            var moonlight = Game.map.Transform.Find("Moonlight");
            Assert.NotNull(moonlight);

            // The small ones a carrier holds are in the roster too; the room places the others.
            // The first room is the lesson: one monster, close enough to be seen at once and reached by two short hides.
            var monsters = Game.map.monsters.Where(m => m.Transform.Parent == Game.map.Transform).ToList();
            Assert.InRange(monsters.Count, level == 1 ? 1 : 2, level == 1 ? 1 : 6);
            counts.Add(monsters.Count);
            foreach (var m in monsters)
            {
                var p = m.Transform.Position;
                var ground = new System.Numerics.Vector2(p.X, p.Z);
                // Distance is taken on the ground from the origin, leaving height out, so a tall
                // or raised monster is not counted as farther away.
                Assert.InRange(ground.Length(), level == 1 ? 15f : 25f, 60f);
                Assert.True(p.Z > 0f, $"{m.GameObject.Name} of Map{level - 1} stands ahead of or beside the player");
                // The number at the end is cut off, so Tall0 and Tall2 both count as the kind
                // Tall.
                kinds.Add(m.GameObject.Name.TrimEnd('0', '1', '2', '3', '4', '5'));
            }
        }

        // A list equal to its own sorted copy never falls: 1, 2, 2, 3 passes and 1, 3, 2 fails.
        // The sun level adds no count.
        Assert.Equal(counts.Order(), counts);
        // The first argument is the required subset, so further kinds in the rooms are allowed.
        Assert.Superset(new HashSet<string> { "Tall", "Hunched", "Crawler", "Carrier" }, kinds);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_catalogue_counts_every_numbered_room_up_to_the_first_gap()
    {
        Boot();
        var rooms = Directory.EnumerateFiles(Path.Combine(Hush.Engine.ContentRoot.Locate().FullPath, "Maps"), "*.json", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension)
            .ToHashSet();
        var count = 0;
        // Counting stops at the first gap: with Map0, Map1 and Map3 on disk the count is 2, and
        // Map3 is not part of the numbered run.
        while (rooms.Contains("Map" + count))
        {
            count++;
        }

        Assert.Equal(count, VLBehaviour.RESOURCESMANAGER.numberMaps);
        // The floor must lie below the count, or the random draw would have no room left to choose
        // from.
        Assert.InRange(VLBehaviour.RESOURCESMANAGER.ignoreFirstMapRandom, 0, count - 1);
    }

    /// <summary>Waits (a few seconds at most) for the button to be shown and reachable, then taps it.</summary>
    private void TapWhenShown(Hush.Engine.UI.Button button)
    {
        // The wait is bounded at 300 frames, so a button that never comes fails below with its
        // name instead of hanging the run.
        for (var i = 0; i < 300 && Reach(button) != button; i++)
        {
            Host.StepFrame();
        }

        Assert.True(Reach(button) == button, $"{button.GameObject.Name} never showed");
        Tap(button);
        Host.StepFrames(2);
    }

    private static float Area(Hush.Engine.Component element)
    {
        // Corners 0 and 2 lie opposite each other, so their differences are the width and the
        // height.
        var corners = element.GetComponent<Hush.Engine.UI.RectTransform>()!.GetWorldCorners();
        return (corners[2].X - corners[0].X) * (corners[2].Y - corners[0].Y);
    }
}
