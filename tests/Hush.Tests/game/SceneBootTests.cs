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
        Host.StepFrames(300);

        Assert.Equal(States.Home, Game.state);
        Assert.True(Game.menuHome.GameObject.ActiveInHierarchy);
        Assert.False(Game.menuGame.GameObject.ActiveInHierarchy || Game.menuWin.GameObject.ActiveInHierarchy || Game.menuLose.GameObject.ActiveInHierarchy);
        Assert.True(Game.map != null);
        Assert.Equal("Map0", Game.map.GameObject.Name);
        Assert.Same(Game.Transform, Game.map.Transform.Parent);
        Assert.True(VLBehaviour.PLAYER.GameObject.ActiveSelf);
        Assert.True(Hush.Engine.Camera.Main != null);

        // Nothing lies over the play button: a finger on it reaches it, and the level starts.
        Assert.Same(Game.menuHome.bPlay, Reach(Game.menuHome.bPlay));
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(5);
        Assert.Equal(States.Playing, Game.state);
        Assert.True(Game.menuGame.GameObject.ActiveInHierarchy);
        Assert.Same(Game.menuGame.bBack, Reach(Game.menuGame.bBack));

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
            Game.HideAllMenus();
            menu.Display();
            if (menu == Game.menuGame)
            {
                Game.menuGame.bHide.GameObject.SetActive(true);
            }

            foreach (var button in menu.GetComponentsInChildren<Hush.Engine.UI.Button>())
            {
                Assert.True(Reach(button) == button, $"{button.GameObject.Name} on {menu.GameObject.Name} is covered");
                var corners = button.GetComponent<Hush.Engine.UI.RectTransform>()!.GetWorldCorners();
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
        Assert.All(Game.menuGame.GetComponentsInChildren<Hush.Engine.UI.Button>(includeInactive: true), b => Assert.True(b == Game.menuGame.bHide || Area(b) <= hide));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Every_room_is_built_in_turn_with_its_moonlight()
    {
        Boot();
        for (var level = 1; level <= 8; level++)
        {
            Hush.Services.ADataManager.SetInt(Hush.Core.DataManager.LEVEL, level);
            VLBehaviour.RESOURCESMANAGER.mapLast = null;
            Game.state = States.Playing;
            Game.state = States.Home;
            Host.StepFrames(3);
            if (level % 6 == 0)
            {
                Assert.True(Game.mapSun != null);
                continue;
            }

            Assert.Equal("Map" + (level - 1), Game.map.GameObject.Name);
            var moonlight = Game.map.Transform.Find("Moonlight");
            Assert.NotNull(moonlight);
        }

        Assert.Empty(Errors());
    }

    private static float Area(Hush.Engine.Component element)
    {
        var corners = element.GetComponent<Hush.Engine.UI.RectTransform>()!.GetWorldCorners();
        return (corners[2].X - corners[0].X) * (corners[2].Y - corners[0].Y);
    }
}
