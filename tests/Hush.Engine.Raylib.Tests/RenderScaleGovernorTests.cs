/*
 * Drives the governor with made-up frame times and checks the scale it settles on, with no window
 * and no waiting. The local Feed helper turns a frame time and a span of seconds into repeated
 * calls, and the governor keeps its history between them, so the order of the feeds within a test
 * matters.
 */
using Hush.Engine.RaylibBackend.Rendering;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The render scale from the quality setting, and in automatic mode from the frame times it is fed (no clock is read).</summary>
public sealed class RenderScaleGovernorTests
{
    private const float OnTime = 1f / 60f;
    private const float Slow = 1f / 40f;

    [Theory]
    [InlineData(RenderQuality.Full, 1f)]
    [InlineData(RenderQuality.Balanced, 0.75f)]
    [InlineData(RenderQuality.Fast, 0.5f)]
    public void A_chosen_quality_holds_its_scale_whatever_the_frames_take(RenderQuality quality, float scale)
    {
        var governor = new RenderScaleGovernor { Quality = quality };
        Feed(governor, Slow, seconds: 5f);
        Assert.Equal(scale, governor.Scale);
        Feed(governor, 0.001f, seconds: 60f);
        Assert.Equal(scale, governor.Scale);
    }

    [Fact]
    public void Automatic_lowers_a_step_per_second_of_slow_frames_down_to_half_and_no_further()
    {
        var governor = new RenderScaleGovernor();
        // The two feeds straddle one second, 0.9 and then 1.1 in total, and the step is 0.125. The
        // ten seconds after that are far more than the remaining steps need, so they test the
        // floor.
        Feed(governor, Slow, seconds: 0.9f);
        Assert.Equal(1f, governor.Scale);
        Feed(governor, Slow, seconds: 0.2f);
        Assert.Equal(0.875f, governor.Scale);
        Feed(governor, Slow, seconds: 10f);
        Assert.Equal(RenderScaleGovernor.MinScale, governor.Scale);
    }

    [Fact]
    public void Automatic_ignores_a_lone_hitch_and_a_pause_counts_as_one_long_frame_only()
    {
        var governor = new RenderScaleGovernor();
        // Twenty hitches of 0.1 s add up to 2 s of slow frames, but 29 good frames follow each, so
        // slow time must not pile up across them.
        for (var i = 0; i < 600; i++)
        {
            governor.Feed(i % 30 == 0 ? 0.1f : OnTime);
        }

        governor.Feed(30f);
        Assert.Equal(1f, governor.Scale);
    }

    [Fact]
    public void Automatic_raises_again_when_frames_keep_time_and_waits_longer_after_a_raise_that_did_not_hold()
    {
        var governor = new RenderScaleGovernor();
        Feed(governor, Slow, seconds: 1.1f);
        Assert.Equal(0.875f, governor.Scale);

        Feed(governor, OnTime, seconds: 3.1f);
        Assert.Equal(1f, governor.Scale);

        // Too slow at full size: down again, and the next raise waits twice as long.
        Feed(governor, Slow, seconds: 1.1f);
        Assert.Equal(0.875f, governor.Scale);
        // Four seconds would have been enough for the first raise, which came within 3.1; now the
        // raise arrives only between 4 and 6.5.
        Feed(governor, OnTime, seconds: 4f);
        Assert.Equal(0.875f, governor.Scale);
        Feed(governor, OnTime, seconds: 2.5f);
        Assert.Equal(1f, governor.Scale);
    }

    /// <summary>
    /// Feeds equal frames until their sum reaches the span, so 1 s of Slow is about 40 calls.
    /// Rounding may add a call, which is why the spans keep clear of the limits. The frame time
    /// must be above 0 or the loop never ends.
    /// </summary>
    private static void Feed(RenderScaleGovernor governor, float frame, float seconds)
    {
        for (var t = 0f; t < seconds; t += frame)
        {
            governor.Feed(frame);
        }
    }
}
