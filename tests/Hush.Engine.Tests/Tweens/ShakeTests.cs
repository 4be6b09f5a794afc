/*
 * Checks shakes and punches, which add a passing offset to a transform's position, rotation or
 * scale and take it off at the end. Tests start an effect on a fresh object, advance the world
 * frame by frame, often through Track, and judge the samples by their range, because the swings
 * are random. Others check that effects add up with each other and with a move, and that one seed
 * gives one path.
 */
using System.Numerics;

namespace Hush.Engine.Tests.Tweens;

/// <summary>
/// World.Reset and World.Current are static, so these tests must not run beside others that use the
/// world.
/// </summary>
[Collection("World")]
public sealed class ShakeTests : TweenTest
{
    [Fact]
    public void A_position_shake_stays_within_its_strength_moves_and_comes_back()
    {
        var cam = MakeObject("cam", new Vector3(0, 10, -5));
        var start = cam.LocalPosition;
        cam.ShakePosition(0.5f, strength: 1f, vibrato: 10, randomness: 90f, fadeOut: true);

        // The 32 frames cover the whole half second, so the last sample is taken after the shake
        // has ended.
        var distances = Track(() => Vector3.Distance(start, cam.LocalPosition), 32);

        Assert.All(distances, d => Assert.InRange(d, 0f, 1.0001f));
        // Without a lower bound, a shake that did nothing would pass the other checks.
        Assert.True(distances.Max() > 0.3f, "it moved");
        Near(start, cam.LocalPosition, 1e-5f);
    }

    [Fact]
    public void Fading_out_makes_the_late_swings_smaller()
    {
        var cam = MakeObject();
        cam.ShakePosition(1f, strength: 2f, vibrato: 10, fadeOut: true);
        var d = Track(() => cam.LocalPosition.Length(), 64);
        // Compares the largest swing of the first 24 frames with that of the last 24, leaving out
        // the 16 between, so that one weak early swing does not decide the result.
        Assert.True(d.Take(24).Max() > d.Skip(40).Max() * 1.5f, $"{d.Take(24).Max()} vs {d.Skip(40).Max()}");
    }

    [Fact]
    public void The_same_seed_shakes_the_same()
    {
        List<Vector3> Run(int seed)
        {
            // Restarts the world with the given seed, then creates the object in it, so that both
            // runs start alike.
            World.Reset(seed);
            var cam = new GameObject("cam").Transform;
            cam.ShakePosition(0.5f, 2f);
            var path = new List<Vector3>();
            for (var i = 0; i < 32; i++)
            {
                World.Current.Step(Dt);
                path.Add(cam.LocalPosition);
            }

            return path;
        }

        Assert.Equal(Run(5), Run(5));
        // A different seed must give another path; otherwise a shake that ignored the seed would
        // pass the line above.
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_one_axis_rotation_shake_turns_only_about_that_axis_and_swings_both_ways()
    {
        var icon = MakeObject();
        icon.ShakeRotation(1f, new Vector3(0, 0, 45), vibrato: 10, randomness: 90, fadeOut: true).SetLoops(-1);
        // DeltaAngle gives signed degrees, so 330 counts as -30 and swings to both sides can be
        // measured. The 192 samples span three rounds of the endless loop.
        var rolls = Track(() => Rotations.DeltaAngle(0f, icon.LocalEulerAngles.Z), 64 * 3);

        Assert.True(rolls.Max() > 30f && rolls.Min() < -30f, $"{rolls.Min()}..{rolls.Max()}");
        Assert.All(rolls, r => Assert.InRange(r, -45.01f, 45.01f));
        var euler = icon.LocalEulerAngles;
        Assert.True(MathF.Abs(Rotations.DeltaAngle(0, euler.X)) < 1e-3f);
        Assert.True(MathF.Abs(Rotations.DeltaAngle(0, euler.Y)) < 1e-3f);
        Assert.True(Tween.IsTweening(icon), "endless");
    }

    [Fact]
    public void Two_shakes_at_once_add_up_and_leave_the_base_in_place()
    {
        var cam = MakeObject("cam", new Vector3(3, 4, 5));
        cam.ShakePosition(0.5f, 1f);
        Frames(8);
        // Starts while the first shake holds the camera off its base. If it took that shifted
        // place as its own base, the camera would not return to (3, 4, 5).
        cam.ShakePosition(0.25f, 2f);
        Frames(40);
        Near(new Vector3(3, 4, 5), cam.LocalPosition, 1e-4f);
    }

    [Fact]
    public void A_shake_composes_with_a_move_of_the_same_transform()
    {
        var cam = MakeObject();
        cam.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        cam.ShakePosition(0.5f, 1f);
        // The shake ends halfway through the move, so by the end only the move's target may
        // remain.
        Seconds(1f);
        Near(new Vector3(10, 0, 0), cam.LocalPosition, 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_scale_punch_swings_towards_the_punch_and_settles_back(float elasticity)
    {
        var icon = MakeObject();
        icon.LocalScale = new Vector3(2f);
        icon.PunchScale(new Vector3(0.1f), 1f, vibrato: 10, elasticity: elasticity);
        var offsets = Track(() => icon.LocalScale.X - 2f, 64);

        // A sampled frame can miss the exact peak, so slightly under 0.1 is accepted, but above it
        // only rounding.
        Assert.InRange(offsets.Max(), 0.09f, 0.1001f);
        Assert.True(offsets.IndexOf(offsets.Max()) < 8, "the first swing is the punch itself");
        // Elasticity decides the backward swing: at 0 the scale never drops below its start, at 1
        // it goes at least half the punch past it.
        if (elasticity == 0f)
        {
            Assert.All(offsets, o => Assert.True(o >= -1e-5f, $"{o} below the start"));
        }
        else
        {
            Assert.True(offsets.Min() < -0.05f, "an elastic punch swings past the start");
        }

        Near(new Vector3(2f), icon.LocalScale, 1e-5f);
    }

    [Fact]
    public void Completing_a_shake_takes_its_offset_off_and_killing_it_leaves_it()
    {
        var a = MakeObject("a");
        var b = MakeObject("b");
        var shakeA = a.ShakePosition(1f, 1f);
        var shakeB = b.ShakePosition(1f, 1f);
        Frames(5);
        // Makes sure there is an offset to remove, or the check after Kill would prove nothing.
        Assert.NotEqual(Vector3.Zero, a.LocalPosition);

        shakeA.Kill(complete: true);
        shakeB.Kill();
        Near(Vector3.Zero, a.LocalPosition, 1e-5f);
        Assert.NotEqual(Vector3.Zero, b.LocalPosition);
    }

    /// <summary>
    /// Steps before it samples, so the first value is the state after one frame and the starting
    /// state is not in the list.
    /// </summary>
    private List<float> Track(Func<float> sample, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            values.Add(sample());
        }

        return values;
    }
}
