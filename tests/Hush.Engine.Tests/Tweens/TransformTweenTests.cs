/*
 * Checks the tweens that move, turn, scale and jump a transform, in local and in world space. Each
 * test creates objects, starts tweens and advances the world by seconds or frames, then compares
 * the result, exactly where an end value must be hit and within a tolerance where angles or world
 * positions are computed. Parents with an offset, scale or rotation separate local from world
 * behaviour, and per-frame samples show the path taken on the way.
 */
using System.Numerics;

namespace Hush.Engine.Tests.Tweens;

[Collection("World")]
public sealed class TransformTweenTests : TweenTest
{
    [Fact]
    public void Position_local_position_and_scale_land_exactly_on_their_ends()
    {
        var parent = MakeObject("parent", new Vector3(100, 0, 0));
        var child = MakeObject("child");
        child.SetParent(parent, worldPositionStays: false);
        var end = new Vector3(0.1f, 0.2f, 0.3f);

        parent.TweenPosition(new Vector3(1.7f, -3.3f, 9.1f), 0.7f);
        child.TweenLocalPosition(end, 0.5f);
        child.TweenScale(new Vector3(0.3f, 0.6f, 0.9f), 0.3f);
        // One second outlasts the longest tween (0.7). The comparisons are exact, so the last step
        // has to leave the end value itself, without rounding error from interpolation.
        Seconds(1f);

        Assert.Equal(new Vector3(1.7f, -3.3f, 9.1f), parent.Position);
        Assert.Equal(end, child.LocalPosition);
        Assert.Equal(new Vector3(0.3f, 0.6f, 0.9f), child.LocalScale);
    }

    [Fact]
    public void One_axis_tweens_leave_the_other_axes_to_whatever_else_moves_them()
    {
        var t = MakeObject();

        // Two tweens on the same vector at once, as a hit reaction does: up then down on y, forward on z.
        t.TweenLocalPositionY(5f, 0.25f).SetRelative().OnComplete(() => t.TweenLocalPositionY(-5f, 0.25f).SetRelative());
        t.TweenLocalPositionZ(10f, 0.5f).SetRelative();
        t.TweenScaleY(0f, 0.5f);

        Seconds(0.25f);
        Near(5f, t.LocalPosition.Y);
        // The extra frame gives the chained tween, started from a callback, time to finish.
        Seconds(0.25f + Dt);
        Near(new Vector3(0, 0, 10), t.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 1), t.LocalScale);
    }

    [Fact]
    public void World_height_tween_of_a_child_moves_it_in_world_space()
    {
        var parent = MakeObject("parent", new Vector3(0, 2, 0));
        parent.LocalScale = new Vector3(2f);
        var child = MakeObject("child");
        // Keeps the child at the world origin although its parent sits at y = 2 with scale 2.
        child.SetParent(parent, worldPositionStays: true);

        child.TweenPositionY(5.6f, 0.25f);
        Seconds(0.25f);
        // World height 5.6 means a local y of (5.6 - 2) / 2 = 1.8. Writing 5.6 as the local value
        // would end at 13.2.
        Near(new Vector3(0, 5.6f, 0), child.Position);
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 3f)]
    public void A_jump_ends_exactly_at_its_end_and_peaks_at_its_height_once_per_jump(int count, float height)
    {
        var t = MakeObject();
        var end = new Vector3(7.3f, 0f, 100.1f);
        // Linear easing spreads the jumps evenly over the second, so two jumps peak near 0.25 and
        // 0.75.
        t.TweenJump(end, height, count, 1f).SetEase(Ease.Linear);

        var heights = new List<float>();
        for (var i = 0; i < 64; i++)
        {
            Frames(1);
            heights.Add(t.Position.Y);
        }

        Assert.Equal(end, t.Position);
        Assert.InRange(heights.Max(), height * 0.98f, height * 1.0001f);
        var peaks = 0;
        for (var i = 1; i < heights.Count - 1; i++)
        {
            // Strict on the way up but not on the way down, so a top with two equal samples counts
            // as one peak.
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1])
            {
                peaks++;
            }
        }

        Assert.Equal(count, peaks);
    }

    [Fact]
    public void A_jump_between_heights_rises_above_the_straight_line()
    {
        var t = MakeObject();
        t.TweenLocalJump(new Vector3(0, -0.62f, 0), 5f, 1, 0.5f);
        Seconds(0.25f);
        // The straight line from 0 to -0.62 never rises above 0, so this height can come only from
        // the arc.
        Assert.True(t.LocalPosition.Y > 3f, $"y {t.LocalPosition.Y}");
        Seconds(0.25f);
        Assert.Equal(new Vector3(0, -0.62f, 0), t.LocalPosition);
    }

    [Fact]
    public void Rotation_from_350_to_10_degrees_goes_through_0_not_180()
    {
        var t = MakeObject();
        t.EulerAngles = new Vector3(0, 350, 0);
        t.TweenRotation(new Vector3(0, 10, 0), 0.25f).SetEase(Ease.Linear);

        var yaws = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            Frames(1);
            // As signed degrees the start at 350 is -10, so the short way stays within -10 to 10
            // and passes 0. The long way would leave that range.
            yaws.Add(Rotations.DeltaAngle(0f, t.EulerAngles.Y));
        }

        Assert.All(yaws, y => Assert.InRange(y, -10.01f, 10.01f));
        Assert.Contains(yaws, y => MathF.Abs(y) < 0.01f);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 10, 0), t.Rotation) < 0.01f);
    }

    [Fact]
    public void Local_rotation_by_euler_angles_lands_and_keeps_the_turn_short()
    {
        var parent = MakeObject("parent");
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = MakeObject("child");
        child.SetParent(parent, worldPositionStays: false);
        child.LocalEulerAngles = new Vector3(0, 0, 0);
        child.TweenLocalRotation(new Vector3(0, 180, 0) + new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);

        Seconds(0.5f);

        // 270° one way is 90° the other.
        Assert.True(Rotations.Angle(Rotations.Euler(0, -45, 0), child.LocalRotation) < 0.01f);
        Seconds(0.5f);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 270, 0), child.LocalRotation) < 0.01f);
        // The parent's 90° and the child's 270° make a full turn, so the world rotation is back at
        // none.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 0), child.Rotation) < 0.01f);
    }

    [Fact]
    public void Look_at_turns_to_face_the_point()
    {
        var t = MakeObject("player", new Vector3(1, 1, 1));
        var point = new Vector3(-4, 3, -2);
        t.TweenLookAt(point, 0.25f).SetEase(Ease.Linear);
        Seconds(0.25f);
        var dir = Vector3.Normalize(point - t.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(dir, t.Forward) > 0.99999f);
        Assert.True(t.Right.Y * t.Right.Y < 1e-8f, "no roll");
    }

    [Fact]
    public void Relative_rotation_turns_by_the_amount_after_the_start()
    {
        var t = MakeObject();
        t.EulerAngles = new Vector3(0, 30, 0);
        t.TweenRotation(new Vector3(0, 60, 0), 0.5f).SetRelative();
        Seconds(0.5f);
        // 30° at the start plus the relative 60° gives 90°; an absolute tween would stop at 60°.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), t.Rotation) < 0.01f);
    }

    [Fact]
    public void Kill_tweens_on_a_transform_and_yoyo_scale_pulse_returns_to_base()
    {
        var t = MakeObject();
        // Four passes of half a second take two seconds. A yoyo turns back on every second pass,
        // so an even count ends at the starting scale and an odd one at 1.2.
        var pulse = t.TweenScale(new Vector3(1.2f), 0.5f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);
        Seconds(2f);
        Assert.True(pulse.IsComplete);
        Assert.Equal(Vector3.One, t.LocalScale);

        t.TweenScale(3f, 1f);
        Seconds(0.5f);
        // Only the running tween counts; the pulse has already completed.
        Assert.Equal(1, t.KillTweens());
        var held = t.LocalScale;
        Seconds(1f);
        // A killed tween leaves the scale where it was, neither jumping to its end nor returning
        // to its start.
        Assert.Equal(held, t.LocalScale);
    }
}
