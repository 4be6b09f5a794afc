/*
 * Checks delayed calls (Invoke) and routines (StartRoutine): when they fire, which clock they
 * follow and what cancels them. Owner is an empty component that merely holds the waits, and Host
 * advances the world by frames or seconds. Each test collects what fired in a counter or list,
 * then steps well past the due time to prove that cancelled work stays silent.
 */
using System.Collections;
using Hush.Engine;

namespace Hush.Engine.Tests.Core;

[Collection("World")]
public sealed class SchedulingTests : WorldTest
{
    private sealed class Owner : Component
    {
    }

    private Owner NewOwner(string name = "owner") => new GameObject(name).AddComponent<Owner>();

    [Fact]
    public void A_delayed_call_of_zero_waits_for_the_next_frame()
    {
        var calls = 0;
        NewOwner().Invoke(() => calls++, 0f);
        Assert.Equal(0, calls);
        Host.StepFrame();
        Assert.Equal(1, calls);
        // Further frames show that the call fires once and does not repeat.
        Host.StepFrames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_survives_disabling_and_dies_with_deactivation_or_destruction()
    {
        var fired = new List<string>();
        var disabled = NewOwner("disabled");
        var deactivated = NewOwner("deactivated");
        var destroyed = NewOwner("destroyed");
        var cancelled = NewOwner("cancelled");
        foreach (var o in new[] { disabled, deactivated, destroyed, cancelled })
        {
            // Read now, because one of the objects is destroyed before its call would fall due.
            var name = o.GameObject.Name;
            o.Invoke(() => fired.Add(name), 1f);
        }

        // Half of the one-second delay has passed, so all four calls are still pending when their
        // owners change.
        Host.StepSeconds(0.5f);
        disabled.Enabled = false;
        deactivated.GameObject.SetActive(false);
        EngineObject.Destroy(destroyed.GameObject);
        cancelled.CancelAllWaits();
        // Switching the object back on before the due time does not revive the call that
        // deactivation dropped.
        deactivated.GameObject.SetActive(true);
        Host.StepSeconds(1f);
        Assert.Equal(new[] { "disabled" }, fired);
    }

    [Fact]
    public void Game_time_waits_stop_with_the_time_scale_and_real_time_waits_do_not()
    {
        var game = 0;
        var real = 0;
        var o = NewOwner();
        o.Invoke(() => game++, 0.5f);
        o.Invoke(() => real++, 0.5f, unscaledTime: true);
        World.Time.TimeScale = 0f;
        Host.StepSeconds(10f);
        Assert.Equal(0, game);
        Assert.Equal(1, real);
        World.Time.TimeScale = 1f;
        // None of the ten stopped seconds counted towards the 0.5 s game-time wait, so it needs
        // its full length now.
        Host.StepSeconds(0.6f);
        Assert.Equal(1, game);
    }

    [Fact]
    public void Routines_wait_frames_and_seconds_and_stop_one_by_one_or_all()
    {
        var o = NewOwner();
        var log = new List<string>();
        IEnumerator Body(string name)
        {
            log.Add($"{name}:0");
            yield return null;
            log.Add($"{name}:1");
            yield return new WaitForSeconds(0.5f);
            log.Add($"{name}:2");
        }

        var a = o.StartRoutine(Body("a"));
        o.StartRoutine(Body("b"));
        // StartRoutine runs the body up to its first yield before returning, so both entries exist
        // before any frame.
        Assert.Equal(new[] { "a:0", "b:0" }, log);
        Host.StepFrame();
        Assert.Equal(new[] { "a:0", "b:0", "a:1", "b:1" }, log);
        // Stopping through the handle ends only this routine; "b", on the same owner, goes on.
        a.Stop();
        Host.StepSeconds(0.6f);
        Assert.Equal("b:2", log[^1]);
        Assert.DoesNotContain("a:2", log);

        log.Clear();
        o.StartRoutine(Body("c"));
        // "c" has already run its first piece, so stopping it can only prevent the later ones.
        o.StopAllRoutines();
        Host.StepSeconds(1f);
        Assert.Equal(new[] { "c:0" }, log);
    }

    [Fact]
    public void Routine_real_time_wait_ends_at_time_scale_zero_and_routines_die_with_deactivation()
    {
        var o = NewOwner();
        var done = new List<string>();
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.2f);
            done.Add("real");
        }

        IEnumerator Game()
        {
            yield return new WaitForSeconds(0.2f);
            done.Add("game");
        }

        o.StartRoutine(Real());
        o.StartRoutine(Game());
        // Both waits were started under normal time; from here only the real-time one can run out.
        World.Time.TimeScale = 0f;
        Host.StepSeconds(1f);
        Assert.Equal(new[] { "real" }, done);

        // Deactivation ends the waiting game-time routine for good. Neither switching the object
        // on again nor restoring the time scale lets it finish.
        o.GameObject.SetActive(false);
        o.GameObject.SetActive(true);
        World.Time.TimeScale = 1f;
        Host.StepSeconds(1f);
        Assert.Equal(new[] { "real" }, done);
    }
}
