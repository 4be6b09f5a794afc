/*
 * Checks when the home menu asks for a rating and how two scale animations behave over time. The
 * rating test swaps in a popup that records calls and then drives the game through its states. The
 * pulse tests step the host and compare scales with values worked out from the pulse's length,
 * then check what is left once the animation is destroyed or killed.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Menus;
using Hush.Services.Data;
using Hush.Services.Feedback;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The home menu's rating prompt and the menus' two pulses.</summary>
[Collection("World")]
public sealed class FlowMenuTests : GameSceneTest
{
    /// <summary>A prompt that only counts how it is asked to show; whether it really shows is its own rule.</summary>
    private sealed class CountingRatePopup : VLRatePopup
    {
        public readonly List<int> asked = new();

        /// <summary>
        /// Left empty so that the base popup's own Awake does not run.
        /// </summary>
        protected override void Awake()
        {
        }

        public override void Show(int initialValue = -1) => asked.Add(initialValue);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 2)]
    [InlineData(12, 2)]
    public void From_level_five_every_home_display_asks_for_the_rating(int level, int asked)
    {
        BuildGame();
        var go = new GameObject("RatePopup");
        go.SetActive(false);
        var popup = go.AddComponent<CountingRatePopup>();
        Game.menuHome.ratePopup = popup;
        ADataManager.SetInt(DataManager.LEVEL, level);
        // Playing and Lose come first so that each pass enters Home anew; two passes give two
        // requests from level 5 on and none at level 4.
        for (var i = 0; i < 2; i++)
        {
            Game.state = States.Playing;
            Game.state = States.Lose;
            Game.state = States.Home;
        }

        Assert.Equal(Enumerable.Repeat(-1, asked), popup.asked);
    }

    [Fact]
    public void A_pulse_grows_for_half_its_length_shrinks_for_the_other_half_and_is_undone_when_destroyed()
    {
        BuildGame();
        var go = new GameObject("Warning");
        var pulse = go.AddComponent<AnimateText>();
        (pulse._speed, pulse._scaleAdded) = (2f, new Vector3(0.1f, 0.1f, 0f));

        // The pulse starts moving in the frame after its first one.
        Host.StepFrame();
        // A _speed of 2 makes a pulse of two seconds: the peak of 1.1 is at 1 s and rest at 2 s.
        // The later 2.5 s ends 0.5 s into a third pulse, halfway up at 1.05.
        Host.StepSeconds(1f);
        AssertScale(new Vector3(1.1f, 1.1f, 1f), go.Transform.LocalScale);
        Host.StepSeconds(1f);
        AssertScale(Vector3.One, go.Transform.LocalScale);
        Host.StepSeconds(2.5f);
        AssertScale(new Vector3(1.05f, 1.05f, 1f), go.Transform.LocalScale);

        EngineObject.Destroy(go);
        Host.StepFrame();
        // Destroyed at 1.05, the pulse must put back exactly 1, so no tolerance is used.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void The_attention_pulse_goes_down_to_four_fifths_and_back_until_its_tweens_are_killed()
    {
        BuildGame();
        var button = Game.menuGame.bTurn.Transform;
        Game.menuGame.HelpAnim(Game.menuGame.bTurn);

        // Two full pulses of 0.4 s each, and then some.
        var lows = 0;
        var low = false;
        var smallest = 1f;
        for (var frame = 0; frame < 60; frame++)
        {
            Host.StepFrame();
            var x = button.LocalScale.X;
            smallest = Math.Min(smallest, x);
            // The flag stays set until the button is back near full size, so several frames at the
            // bottom count as one pulse.
            if (!low && x <= 0.8001f)
            {
                low = true;
                lows++;
            }
            else if (low && x >= 0.9999f)
            {
                low = false;
            }
        }

        Assert.True(lows >= 2, $"{lows} pulses");
        Assert.Equal(0.8f, smallest, 3);

        Tween.Kill(button);
        // Killing the tween may leave the button at any scale, so the test only requires that it
        // stops changing.
        var held = button.LocalScale;
        Host.StepSeconds(1f);
        Assert.Equal(held, button.LocalScale);
    }

    private static void AssertScale(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.005f, $"expected {expected}, was {actual}");
}
