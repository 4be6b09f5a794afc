/*
 * Measures the managed memory the tween system takes while it steps, by running 201 endless tweens
 * of several kinds and comparing the thread's allocation counter before and after 600 frames. What
 * is made once, such as the closures and the tweens themselves, is allocated before the first
 * reading.
 */
using System.Numerics;

namespace Hush.Engine.Tests.Tweens;

[Collection("World")]
public sealed class TweenAllocationTests : TweenTest
{
    [Fact]
    public void Running_200_tweens_allocates_nothing_per_frame()
    {
        var values = new float[40];
        var colour = Color.Black;
        var updates = 0;
        Action onUpdate = () => updates++;
        for (var i = 0; i < 40; i++)
        {
            var t = MakeObject($"o{i}", new Vector3(i, 0, 0));
            var k = i;
            t.TweenPosition(new Vector3(i, 5, 3), 0.5f + (i * 0.01f)).SetLoops(-1, LoopType.Yoyo).OnUpdate(onUpdate);
            t.TweenRotation(new Vector3(0, 170, 0), 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Incremental);
            t.TweenJump(new Vector3(i, 0, 10), 2f, 2, 0.9f).SetLoops(-1, LoopType.Yoyo);
            t.ShakePosition(0.6f, 1f).SetLoops(-1);
            if (k % 2 == 0)
            {
                t.PunchScale(new Vector3(0.1f), 1f).SetLoops(-1).SetUnscaled();
            }
            else
            {
                Tween.To(t, () => values[k], v => values[k] = v, 1f, 0.3f).SetDelay(0.1f).SetLoops(-1, LoopType.Restart);
            }
        }

        Tween.To(null, () => colour, c => colour = c, Color.White, 0.4f).SetLoops(-1, LoopType.Yoyo);
        var system = World.GetSystem<TweenSystem>();
        // Each of the 40 objects carries five tweens, since the even and odd branches add one
        // apiece, and the colour tween makes 40 * 5 + 1 = 201.
        Assert.Equal(201, system.ActiveCount);

        // The warm-up lets one-time costs be paid before the counter is read.
        Frames(120);
        const int measured = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(measured);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;

        Assert.Equal(0.0, perFrame);
        Assert.Equal(201, system.ActiveCount);
        Assert.True(updates > measured * 40, "the tweens ran");
    }
}
