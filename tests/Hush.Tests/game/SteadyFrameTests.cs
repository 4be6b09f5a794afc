using Hush.Automation;
using Hush.Items;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The shipped game allocates nothing in a steady frame: in play with each item that has a body, looking and hiding, and on the lose and win menus.</summary>
[Collection("World")]
public sealed class SteadyFrameTests : RealSceneTest
{
    [Theory]
    [InlineData(Mode_e.Classic)]
    [InlineData(Mode_e.Lamp)]
    [InlineData(Mode_e.Candle)]
    [InlineData(Mode_e.Camera)]
    public void The_bench_of_the_busiest_room_allocates_nothing_looking_or_hiding(Mode_e item)
    {
        var session = new GameSession(World, () => GameLauncher.Boot(World));

        var figures = FrameBenchmark.Run(session, new BenchSettings { Frames = 400, Item = item }, out var error);

        Assert.True(figures is not null && error.Length == 0, error);
        Assert.Equal(item.ToString(), (string?)figures["item"]);
        Assert.Equal(0L, (long)figures["look"]!["bytes_total"]!);
        Assert.Equal(0L, (long)figures["hide"]!["bytes_total"]!);
    }

    [Theory]
    [InlineData(States.Lose)]
    [InlineData(States.Win)]
    public void A_menu_after_the_level_allocates_nothing_per_frame(States end)
    {
        Boot();
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(60);
        if (end == States.Lose)
        {
            // As when an item runs out: the nearest monster comes, the jump scare plays, the level is lost.
            Game.map.KillPlayer();
        }
        else
        {
            Game.state = States.Win;
        }

        Host.StepFrames(240);
        Assert.Equal(end, Game.state);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(300);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
