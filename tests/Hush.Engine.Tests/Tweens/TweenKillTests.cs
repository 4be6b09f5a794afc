/*
 * Checks the ways a tween can end early: a kill through its handle or its target, the destruction
 * of its target, and an exception in a callback. Each test starts tweens on a Box or a Transform,
 * steps the world by hand, then compares values, callback counts and active flags. Where a dead
 * tween must stay silent, the count in Box.Sets is compared, because a value alone would not show
 * the same number being written again.
 */
using System.Numerics;

namespace Hush.Engine.Tests.Tweens;

[Collection("World")]
public sealed class TweenKillTests : TweenTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_stands_or_completes(bool complete)
    {
        var box = new Box();
        var completions = 0;
        var tween = box.To(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Seconds(0.25f);

        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        // A quarter of a one-second linear tween from 0 to 1 is 0.25, which is exact in binary, so
        // no tolerance is needed.
        Assert.Equal(complete ? 1f : 0.25f, box.Value);
        Assert.Equal(complete ? 1 : 0, completions);

        Seconds(1f);
        Assert.Equal(complete ? 1f : 0.25f, box.Value);
        Assert.Equal(complete ? 1 : 0, completions);

        // A tween that has already ended ignores a later completing kill, so the count does not
        // rise in either case.
        tween.Kill(complete: true);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_lands_on_the_end()
    {
        var box = new Box(2f);
        // The start has not been read when the kill arrives, so completing has to read 2 first and
        // then add the relative 3, giving 5.
        box.To(3f, 1f).SetDelay(5f).SetRelative().Kill(complete: true);
        Assert.Equal(5f, box.Value);
    }

    [Fact]
    public void Completing_an_endless_yoyo_lands_on_the_end_of_the_current_pass()
    {
        var box = new Box();
        var tween = box.To(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        // At 1.5 s the second pass is running back from 1 to 0, so the end it lands on is 0 and
        // not the tween's end value of 1.
        Seconds(1.5f);
        tween.Kill(complete: true);
        Assert.Equal(0f, box.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_target_stops_all_its_tweens_and_no_others(bool complete)
    {
        var t = MakeObject();
        var other = MakeObject("other");
        var completions = 0;
        t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        t.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        other.TweenPosition(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Seconds(0.5f);

        Assert.Equal(2, Tween.Kill(t, complete));
        Assert.False(Tween.IsTweening(t));
        Assert.True(Tween.IsTweening(other));
        Assert.Equal(complete ? 2 : 0, completions);
        Near(complete ? new Vector3(10, 0, 0) : new Vector3(5, 0, 0), t.Position);
        Near(new Vector3(complete ? 2f : 1.5f), t.LocalScale);

        // This half second lets the other object's tween finish, while the killed ones must hold
        // the values they had.
        Seconds(0.5f);
        Near(complete ? new Vector3(10, 0, 0) : new Vector3(5, 0, 0), t.Position);
        Near(new Vector3(0, 10, 0), other.Position);
    }

    [Fact]
    public void Any_object_is_a_target_and_matching_is_by_reference()
    {
        var owner = new object();
        var a = new Box();
        var b = new Box();
        a.To(1f, 1f, target: owner);
        b.To(1f, 1f, target: owner);
        var unowned = Tween.To(null, () => 0f, _ => { }, 1f, 1f);

        // Both boxes share the owner, so one call stops two tweens. A new object is the same
        // reference as no target, and the tween without a target survives both calls.
        Assert.Equal(2, Tween.Kill(owner));
        Assert.Equal(0, Tween.Kill(new object()));
        Assert.True(unowned.IsActive);
    }

    [Fact]
    public void A_completion_that_restarts_a_tween_on_its_target_does_not_loop_a_completing_kill()
    {
        var t = MakeObject();
        var started = 0;
        void Pulse()
        {
            started++;
            // Each completion starts a new tween on the same target. A completing kill that also
            // took tweens born during its own run would call Pulse without end; it takes just the
            // one it found, so started goes from 1 to 2.
            t.TweenScale(0.8f, 0.2f).OnComplete(Pulse);
        }

        Pulse();
        Assert.Equal(1, Tween.Kill(t, complete: true));
        Assert.Equal(2, started);
        Assert.True(Tween.IsTweening(t));

        // Without completing, the pulse ends for good.
        Tween.Kill(t);
        Seconds(1f);
        Assert.Equal(2, started);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_destroyed_target()
    {
        var t = MakeObject();
        var box = new Box();
        var completed = false;
        box.To(1f, 1f, target: t).OnComplete(() => completed = true);
        var move = t.TweenPosition(Vector3.One, 1f);
        Seconds(0.25f);
        var sets = box.Sets;

        EngineObject.DestroyImmediate(t.GameObject);
        Seconds(2f);

        Assert.Equal(sets, box.Sets);
        Assert.False(completed);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(0, World.GetSystem<TweenSystem>().ActiveCount);
        Assert.DoesNotContain(LogSink.Lines, l => l.Level >= LogLevel.Warning);

        // A completing kill of a dead target's tween is just a kill.
        Tween.Kill(t, complete: true);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_of_a_component_dies_with_the_component_or_its_object()
    {
        var go = new GameObject("lamp");
        var first = go.AddComponent<Marker>();
        var second = new GameObject("other").AddComponent<Marker>();
        var a = new Box();
        var b = new Box();
        a.To(1f, 1f, target: first);
        b.To(1f, 1f, target: second);
        Seconds(0.25f);

        // Destruction takes effect at the end of the frame: the tweens still step in it, never after.
        EngineObject.Destroy(first);
        EngineObject.Destroy(second.GameObject);
        Frames(1);
        // Destroying the component leaves its object alive, so the first tween stops because of
        // the component alone.
        Assert.True(go == true);
        var (setsA, setsB) = (a.Sets, b.Sets);
        Seconds(1f);

        Assert.Equal(setsA, a.Sets);
        Assert.Equal(setsB, b.Sets);
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_other_tweens_go_on()
    {
        var bad = new Box();
        var good = new Box();
        bad.To(1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        good.To(1f, 1f);

        // The bad tween completes halfway, which leaves half a second in which the good one must
        // still be stepped.
        Seconds(1f);
        Assert.Equal(1f, good.Value);
        Assert.True(LogSink.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_stops_its_tween()
    {
        var calls = 0;
        var tween = Tween.To(null, () => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("bad setter");
        }, 1f, 1f);

        // 32 frames pass but the setter runs once, since its first exception ends the tween;
        // otherwise the error would be logged again in later frames.
        Seconds(0.5f);
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.Single(LogSink.Lines, l => l.Message.Contains("bad setter", StringComparison.Ordinal));
    }

    [Fact]
    public void Killed_during_the_walk_is_skipped_in_that_walk()
    {
        var victim = new Box();
        Tween? victimTween = null;

        // Made first, so it steps before the victim in the same walk.
        new Box().To(1f, 1f).OnUpdate(() => victimTween!.Kill());
        // The callback captures the variable and not its value, so assigning it here, before the
        // first frame, is early enough.
        victimTween = victim.To(1f, 1f);
        Frames(1);
        Assert.Equal(0, victim.Sets);
    }

    private sealed class Marker : Component
    {
    }
}
