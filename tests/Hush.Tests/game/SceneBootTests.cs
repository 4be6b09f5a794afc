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
}
