/*
 * Pins down when tweens start moving, what value they hold at a given time and when they complete.
 * Tests build a tween, step the world in whole frames and compare the result with a value worked
 * out by hand, usually with linear easing so that elapsed time over duration is the progress.
 * Midway values are often compared with a tolerance, while a landing is usually compared exactly,
 * because a tween has to reach its end and not just come near it.
 */
namespace Hush.Engine.Tests.Tweens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// Time.TimeScale and Tween.DefaultEase are static and change the result of tweens elsewhere.
/// </summary>
[Collection("World")]
public sealed class TweenTimingTests : TweenTest
{
    [Fact]
    public void A_tween_reaches_its_end_after_its_duration_and_completes_once()
    {
        var box = new Box();
        var completions = 0;
        var tween = box.To(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        Seconds(0.5f);
        Near(5f, box.Value);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        Seconds(0.5f);
        Assert.Equal(10f, box.Value);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);

        // Extra frames after the end would show a tween that was left in the system and completed
        // again.
        Frames(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_can_be_changed()
    {
        var box = new Box();
        var tween = box.To(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Seconds(0.5f);
        // Out-quad is 1 - (1 - t)², so halfway in time gives 1 - 0.25 = 0.75.
        Near(0.75f, box.Value);

        Tween.DefaultEase = Ease.Linear;
        // The default is taken when a tween is made, so a new one is needed to see the change.
        Assert.Equal(Ease.Linear, new Box().To(1f, 1f).Ease);

        // A fresh world starts from out-quad again.
        World.Reset(seed: 1);
        Assert.Equal(Ease.OutQuad, new Box().To(1f, 1f).Ease);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_reads_it_when_the_delay_ends()
    {
        var box = new Box(2f);
        box.To(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Seconds(0.25f);
        // This write falls inside the delay. The start is read when the delay ends at 0.5 s, so
        // the tween runs from 3 to 4 and not from 2, and its midpoint is 3.5.
        box.Value = 3f;
        Seconds(0.25f);
        Assert.Equal(3f, box.Value);

        Seconds(0.5f);
        Near(3.5f, box.Value);
        Seconds(0.5f);
        Assert.Equal(4f, box.Value);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_0_and_unscaled_ones_run()
    {
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f).SetEase(Ease.Linear);
        unscaled.To(1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Time.TimeScale = 0f;

        Seconds(0.5f);
        Assert.Equal(0f, scaled.Value);
        Near(0.5f, unscaled.Value);

        Time.TimeScale = 2f;
        // At scale 2 a quarter second counts as 0.5 s for the scaled tween, which had stood at 0.
        // The unscaled one adds just 0.25 to its 0.5.
        Seconds(0.25f);
        Near(0.5f, scaled.Value);
        Near(0.75f, unscaled.Value);
    }

    [Fact]
    public void A_tween_made_in_a_frame_first_moves_in_the_next_one()
    {
        var made = new Box();
        var first = new Box();
        // The first tween lasts one frame, so its completion makes the second one while the system
        // is stepping. If the new tween were stepped in that same frame, it would end a frame
        // early.
        first.To(1f, Dt).OnComplete(() => made.To(1f, 4 * Dt).SetEase(Ease.Linear));

        Frames(1);
        Assert.Equal(1f, first.Value);
        Assert.Equal(0, made.Sets);

        Frames(1);
        Near(0.25f, made.Value);
        Frames(3);
        Assert.Equal(1f, made.Value);
    }

    [Fact]
    public void A_tween_made_in_update_waits_for_the_next_frame_so_it_lasts_its_full_duration()
    {
        var starter = new GameObject("starter").AddComponent<StartsTweenOnFrame>();
        starter.Frame = 3;
        // The tween is made during the third frame and gets no step in it, so the fourth frame
        // brings the first quarter and the seventh the end.
        Frames(3);
        Assert.Equal(0, starter.Box.Sets);

        Frames(1);
        Near(0.25f, starter.Box.Value);
        Frames(3);
        Assert.Equal(1f, starter.Box.Value);
        Assert.True(starter.Tween!.IsComplete);
    }

    [Fact]
    public void A_zero_length_tween_lands_at_its_first_step()
    {
        var box = new Box();
        var done = false;
        box.To(7f, 0f).OnComplete(() => done = true);
        Frames(1);
        Assert.Equal(7f, box.Value);
        Assert.True(done);
    }

    [Fact]
    public void Restart_loops_play_the_pass_again_and_complete_after_the_last()
    {
        var box = new Box();
        var completions = 0;
        var tween = box.To(1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        // 1.25 s is one full pass and a quarter of the second. The next 1.75 s bring the total to
        // 3 s, the end of the last pass.
        Seconds(1.25f);
        Near(0.25f, box.Value);
        Assert.Equal(1, tween.CompletedLoops);

        Seconds(1.75f);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completions);
        Assert.Equal(3, tween.CompletedLoops);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(4, 0f)]
    [InlineData(3, 1f)]
    public void Yoyo_loops_end_at_the_start_after_an_even_number_of_passes(int loops, float expectedEnd)
    {
        var box = new Box();
        box.To(1f, 1f).SetEase(Ease.OutQuad).SetLoops(loops, LoopType.Yoyo);

        Seconds(1.5f);
        Near(0.75f, box.Value); // back through the same curve
        // The total time is then exactly the number of passes. With 2 or 4 the last pass runs back
        // to 0, with 3 it runs forward to 1.
        Seconds(loops - 1.5f);
        Assert.Equal(expectedEnd, box.Value);
        Assert.False(Tween.IsTweening(box));
    }

    [Fact]
    public void Endless_loops_keep_going()
    {
        var box = new Box();
        var completions = 0;
        var tween = box.To(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        // 100.25 s holds 200 passes of 0.5 s and half of another. An even number of finished
        // passes means this one runs forward, so the value is 0.5.
        Seconds(100.25f);
        Assert.True(tween.IsActive);
        Assert.Equal(200, tween.CompletedLoops);
        Near(0.5f, box.Value);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Incremental_loops_build_on_the_previous_pass()
    {
        var box = new Box(1f);
        // Each pass adds the distance from 1 to 3 again, so the passes end at 3, 5 and 7, and the
        // middle of the second is 4.
        box.To(3f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Seconds(1.5f);
        Near(4f, box.Value);
        Seconds(1.5f);
        Assert.Equal(7f, box.Value, 4);
    }

    [Fact]
    public void Relative_end_values_add_to_the_start()
    {
        var box = new Box(5f);
        box.To(-2f, 1f).SetRelative();
        Seconds(1f);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void Paused_tweens_hold_and_resume()
    {
        var box = new Box();
        var tween = box.To(1f, 1f).SetEase(Ease.Linear);
        // The second spent paused does not count: 0.25 s before it and 0.75 s after it make up the
        // full duration.
        Seconds(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Seconds(1f);
        Near(0.25f, box.Value);
        tween.Play();
        Seconds(0.75f);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Each_value_type_interpolates_and_lands_on_its_end()
    {
        var v2 = System.Numerics.Vector2.Zero;
        var v3 = System.Numerics.Vector3.Zero;
        var v4 = System.Numerics.Vector4.Zero;
        var color = Color.Black;
        Tween.To(null, () => v2, v => v2 = v, new System.Numerics.Vector2(2, 4), 1f).SetEase(Ease.Linear);
        Tween.To(null, () => v3, v => v3 = v, new System.Numerics.Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tween.To(null, () => v4, v => v4 = v, new System.Numerics.Vector4(2, 4, 6, 8), 1f).SetEase(Ease.Linear);
        Tween.To(null, () => color, c => color = c, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);

        Seconds(0.5f);
        Assert.Equal(new System.Numerics.Vector2(1, 2), v2);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), v3);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), v4);
        // Alpha is interpolated like the other channels, from 1 in black to 0, so it is 0.5
        // halfway.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), color);

        Seconds(0.5f);
        Assert.Equal(new Color(1, 0.5f, 0, 0), color);
        Assert.Equal(new System.Numerics.Vector4(2, 4, 6, 8), v4);
    }

    private sealed class StartsTweenOnFrame : Component
    {
        public int Frame { get; set; }

        public Box Box { get; } = new();

        public Tween? Tween { get; private set; }

        protected internal override void Update()
        {
            // Makes the tween from inside a component's update, in one chosen frame, so the test
            // can tell which later frame steps it first.
            if (Time.FrameCount == Frame)
            {
                Tween = Box.To(1f, 4 * Dt).SetEase(Ease.Linear);
            }
        }
    }
}
