/*
 * Boots the shipped turning rooms through the real game and checks that their content is complete:
 * screens, shared camera, monster sides and a log without warnings about the room. A second test
 * runs the frame benchmark on such a room and checks the figures it returns against the room that
 * was loaded.
 */
using Hush.Automation;
using Hush.Engine;
using Hush.Level;

namespace Hush.Tests.Game;

/// <summary>The shipped turning rooms, met in the catalogue's order after the ordinary ones.</summary>
[Collection("World")]
public sealed class TurningRoomContentTests : RealSceneTest
{
    [Theory]
    [InlineData(9, "Map8")]
    [InlineData(10, "Map9")]
    public void Each_turning_room_has_a_screen_and_monsters_on_every_side_and_builds_without_a_warning(int level, string room)
    {
        Boot(level);
        Host.StepFrames(3);
        var map = Game.map;
        Assert.Equal(room, map.GameObject.Name);
        Assert.True(map.isSpecialMap);

        var screens = map.tvSystemAB.tvs;
        // Comparing sorted lists catches both a missing side and a side with two screens.
        Assert.Equal(Enum.GetValues<Map.Turn>().Order(), screens.Select(tv => tv.currentTurn).Order());
        Assert.All(screens, tv => Assert.True(tv._meshRenderer.MaterialCount >= 2 && tv.textures.Length >= 2 && tv.disabTexture != null));

        // One live camera for the room, drawing into the one picture every screen shows.
        var camera = Assert.Single(screens.Select(tv => tv.camr).Distinct());
        Assert.All(screens, tv => Assert.Same(camera.targetTexture, tv.rendTexture));
        Assert.Equal(PostEffectKind.SecurityCamera, camera.GetComponent<PostEffect>()!.kind);

        var sides = map.monsters.Select(m => m.currentTurn).ToHashSet();
        // A set, so several monsters may share a side, but four different sides must occur.
        Assert.Equal(4, sides.Count);
        // The authored side must agree with the one worked out from the position.
        Assert.All(map.monsters, m => Assert.Equal(Map.SideOf(m.Transform.Position), m.currentTurn));
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(room, StringComparison.Ordinal));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_bench_measures_the_busiest_turning_room_with_its_live_view_when_asked()
    {
        var session = new GameSession(World, () => Hush.GameLauncher.Boot(World));

        // On failure the figures are null and the error text becomes the assertion's message.
        var figures = FrameBenchmark.Run(session, new BenchSettings { Frames = 120, Turning = true }, out var error);

        Assert.True(figures is not null, error);
        Assert.True(Game.map.isSpecialMap);
        Assert.Equal((string?)figures["room"], Game.map.GameObject.Name);
        Assert.Equal((true, true), ((bool?)figures["turning"], (bool?)figures["hiding"]));
        Assert.NotNull(figures["liveView"]);
        // Frames must have been counted while hiding, not just a hiding entry written.
        Assert.True((int)figures["hide"]!["frames"]! > 0);
    }
}
