/*
 * Tests evaluating keyed curves, both straight and smoothed. Each test builds a curve and samples
 * it at, between or outside its keys. No world is needed, so the class stands outside the World
 * collection.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Mathematics;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(9f, 4f)]
    public void A_linear_curve_is_a_line_held_flat_outside_its_keys(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0f, 2f, 1f, 4f).Evaluate(t), 1e-5f);

    [Fact]
    public void A_smooth_curve_passes_through_its_points_and_never_overshoots_a_falling_run()
    {
        // The steep drop from 0.9 to 0.2 between two gentle runs is where a plain spline would
        // swing past its points.
        var c = Curve.Smooth((0f, 1f), (0.1f, 0.9f), (0.2f, 0.2f), (1f, 0f));
        Assert.Equal(0.9f, c.Evaluate(0.1f), 1e-6f);
        Assert.Equal(0.2f, c.Evaluate(0.2f), 1e-6f);
        var previous = float.MaxValue;
        for (var t = 0f; t <= 1f; t += 0.001f)
        {
            var v = c.Evaluate(t);
            // Each sample may exceed the one before only by rounding, and must stay between the
            // end values 1 and 0.
            Assert.True(v <= previous + 1e-6f && v >= -1e-6f && v <= 1f + 1e-6f, $"{v} at {t}");
            previous = v;
        }
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_an_empty_curve_is_zero()
    {
        // The keys are given in reverse, so the curve has to sort them. Halfway between 1 and 5 it
        // then gives 3.
        var c = new Curve(new CurveKey(1f, 5f), new CurveKey(0f, 1f));
        Assert.Equal(0f, c[0].Time);
        Assert.Equal(1f, c.Evaluate(-3f));
        Assert.Equal(3f, c.Evaluate(0.5f), 1e-5f);
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
    }
}
