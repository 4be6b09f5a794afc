/*
 * Exercises the component base through Probe, a small subclass that counts its clean-up calls.
 * Each test adds probes to fresh objects, triggers the behaviour and steps the host, since
 * destruction, delayed calls and keyboard results are checked after frames have run. The
 * collection attribute keeps these tests from running in parallel with others that use the world.
 */
using Hush.Core;
using Hush.Engine;

namespace Hush.Tests.Game;

/// <summary>The component base on its own: quit-aware destruction, delayed calls and the on-screen keyboard.</summary>
[Collection("World")]
public sealed class VLBehaviourTests : WorldTest
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Play_clean_up_runs_when_destroyed_in_play_and_not_at_shutdown(bool quitting, int cleanUps)
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        Host.StepFrame();
        if (quitting)
        {
            World.Shutdown();
        }
        else
        {
            EngineObject.Destroy(probe.GameObject);
            Host.StepFrame();
        }

        Assert.Equal(quitting, probe.isQuitting);
        Assert.Equal(cleanUps, probe.CleanUps);
    }

    [Fact]
    public void A_delayed_call_waits_on_game_or_real_time_and_dies_with_its_object()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var doomed = new GameObject("doomed").AddComponent<Probe>();
        var calls = new List<string>();
        probe.InvokeCallback(0f, () => calls.Add("now"), false);
        // Even a zero delay does not run inside the call itself; the callback comes with the next
        // frame.
        Assert.Empty(calls);

        Host.StepFrame();
        Assert.Equal(["now"], calls);

        doomed.InvokeCallback(1f, () => calls.Add("doomed"), false);
        Host.StepSeconds(0.5f);
        EngineObject.Destroy(doomed.GameObject);
        // 1.5 seconds have passed in total, beyond the 1 second delay, so the call was dropped
        // with its object and not merely late.
        Host.StepSeconds(1f);
        Assert.Equal(["now"], calls);

        // With game time frozen, the two equal delays part: the real-time call runs during the 2
        // seconds, while the game-time call keeps its full 0.5 seconds until the scale is
        // restored.
        Time.TimeScale = 0f;
        probe.InvokeCallback(0.5f, () => calls.Add("game"), false);
        probe.InvokeCallback(0.5f, () => calls.Add("real"), true);
        Host.StepSeconds(2f);
        Assert.Equal(["now", "real"], calls);

        Time.TimeScale = 1f;
        Host.StepSeconds(0.6f);
        Assert.Equal(["now", "real", "game"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keyboard_hands_its_text_on_when_confirmed_and_nothing_when_cancelled(bool confirm)
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var received = new List<string>();
        probe.OpenKeyboard(received.Add, "Pl", KeyboardType.Default, false, false, false, false, "name", 8);
        var keyboard = World.GetSystem<OnScreenKeyboardSystem>().Current!;
        keyboard.TypeText("ayer");
        Host.StepFrames(2);
        // Typing alone delivers nothing. Confirming hands over the starting text plus the typed
        // part, "Pl" + "ayer", in a single call.
        Assert.Empty(received);

        if (confirm)
        {
            keyboard.Confirm();
        }
        else
        {
            keyboard.Cancel();
        }

        Host.StepFrames(2);
        Assert.Equal(confirm ? ["Player"] : [], received);
    }

    private sealed class Probe : VLBehaviour
    {
        public int CleanUps { get; private set; }

        /// <summary>
        /// Counts calls instead of setting a flag, so a clean-up that ran twice would fail the test
        /// as well.
        /// </summary>
        protected override void OnDestroyNotQuitting() => CleanUps++;
    }
}
