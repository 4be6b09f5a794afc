/*
 * Measures the managed memory that drawing takes, once for the bench room and once with a camera
 * feeding a texture as well. Each test first runs 30 whole frames so that lazy loading and growing
 * lists are done, then counts the bytes over 120 calls of DrawOnly, which must come to zero.
 */
using Hush.Engine.RaylibBackend.Bench;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The drawing path allocates nothing once everything is loaded: meshes, textures, fonts and lists are kept.</summary>
public sealed class AllocationTests : WindowTest
{
    public AllocationTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void Drawing_the_full_bench_room_allocates_nothing_per_frame() => Window.Run(() =>
    {
        var world = NewWorld();
        BenchRoom.Build(world);
        for (var i = 0; i < 30; i++)
        {
            Window.Host.Frame(world);
        }

        // The counter covers the calling thread alone, so the drawing has to happen on this thread
        // to be seen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Window.Host.DrawOnly(world);
        }

        // Taken before the assertion runs, so whatever that allocates is not counted.
        var drawing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, drawing);
    });

    [WindowFact]
    public void Drawing_a_live_feed_with_its_clock_allocates_nothing_per_frame() => Window.Run(() =>
    {
        var world = NewWorld();
        BenchRoom.Build(world);
        var feed = new GameObject("Feed");
        feed.Transform.Position = new System.Numerics.Vector3(0, 6, 0);
        var camera = feed.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(320, 240, "Feed");
        // Adds the security camera effect, whose clock text is drawn in the feed on each frame.
        feed.AddComponent<PostEffect>().UseSecurityCamera();
        for (var i = 0; i < 30; i++)
        {
            Window.Host.Frame(world);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Window.Host.DrawOnly(world);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    });
}
