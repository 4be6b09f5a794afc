/*
 * Fixes the conventions of transforms and rotations: +Z is forward, +Y is up, angles are in
 * degrees, positive yaw turns towards +X and positive pitch looks down. Further tests follow
 * positions, rotations and scales through a parent chain in both directions, and check that bad
 * values and cyclic parents are refused. Near does the vector comparisons, with room for rounding.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Core;

[Collection("World")]
public sealed class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_positive_pitch_looks_down()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(30, 0, 0);
        // Forward.Y is -sin 30° = -0.5; the bound leaves a little slack.
        Assert.True(t.Forward.Y < -0.49f);
        // Roll turns about the forward axis, so forward itself stays put.
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitZ, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 5)]
    [InlineData(45, 270, 0)]
    [InlineData(89.9f, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Compares the rotations, not the three numbers, because different triples can mean the
        // same rotation: 350 and -10 degrees of pitch, for example.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0, 6, 0);
        // The target is at the same height, so the direction is (10, 0, 10): a yaw of 45 degrees
        // with no pitch.
        t.LookAt(new Vector3(10, 6, 10));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), t.Right);
        Assert.Equal(45f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void World_and_local_values_follow_the_parent_chain()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotate, then move: (0, 0, 1) doubles to (0, 0, 2), yaw turns it to (2, 0,
        // 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // The way back: the offset from the parent is (0, 4, 0), yaw leaves Y alone, and the scale
        // of 2 halves it.
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        // Re-parenting keeps the world pose by default.
        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The scale that came from the parent becomes the child's own, keeping its size in the
        // world.
        Near(new Vector3(2, 2, 2), child.LocalScale);

        // Moving the parent moves a child again once re-attached.
        child.SetParent(parent);
        parent.Position += Vector3.UnitY;
        Near(new Vector3(10, 5, 0), child.Position);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_one_error_naming_the_object()
    {
        var t = new GameObject("Monster").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        // The whole vector is refused, so the valid zeros for Y and Z are not taken over either.
        Near(new Vector3(1, 2, 3), t.Position);
        Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Monster", StringComparison.Ordinal));
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // "b" is already below "a"; accepting this would close the parent chain into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
