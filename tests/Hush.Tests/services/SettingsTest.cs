using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Feedback;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

/// <summary>
/// The hub with the shipped settings window, and taps that go through the interface's routing:
/// a press and a release at the centre of a control, after checking that the control is what a
/// finger there would hit.
/// </summary>
public abstract class SettingsTest : HubTest
{
    protected const string GameKey = "hush-test-key";

    protected SettingsWindow Window => Hub.settingManager.settingsWindow;

    protected SettingsDebugWindow Debug => Window.debugWindow;

    /// <summary>Every switch of the window on, the tester code set, two A/B samples.</summary>
    protected static VLConfig FullConfig() => new()
    {
        Vibration = true,
        SoundEffect = true,
        SoundMusic = true,
        gameVlId = GameKey,
        ABSamples = ["fast_ads", "slow_ads"],
    };

    protected SettingsWindow BuildSettings(VLConfig? config = null)
    {
        BuildHub(config ?? FullConfig());
        return Window;
    }

    protected static Vector2 Centre(Component c)
    {
        var corners = c.GetComponent<RectTransform>()!.GetWorldCorners();
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>Presses and releases at the centre of <paramref name="target"/>, one frame each.</summary>
    protected void Tap(Component target) => TapAt(target, Centre(target));

    /// <summary>Presses and releases at <paramref name="at"/>, which must hit <paramref name="target"/> or something inside it.</summary>
    protected void TapAt(Component target, Vector2 at)
    {
        AssertHits(target, at);
        World.Input.QueuePointerDown(1, at);
        Host.StepFrame();
        World.Input.QueuePointerUp(1, at);
        Host.StepFrame();
    }

    /// <summary>A tap at <paramref name="fraction"/> of a slider's track (0 the start, 1 the end).</summary>
    protected void TapSlider(Slider slider, float fraction)
    {
        var track = slider.HandleRect!.ParentRect!.GetWorldCorners();
        var at = new Vector2(track[0].X + ((track[3].X - track[0].X) * fraction), (track[0].Y + track[1].Y) / 2f);
        TapAt(slider, at);
    }

    protected void AssertHits(Component target, Vector2 at)
    {
        var hit = World.GetSystem<UiSystem>().Raycast(at);
        Assert.True(hit != null, $"nothing takes a tap at {at} meant for {target.GameObject.Name}");
        for (var t = hit!.Transform; t != null; t = t.Parent)
        {
            if (t == target.Transform)
            {
                return;
            }
        }

        Assert.Fail($"a tap at {at} meant for {target.GameObject.Name} hits {hit.GameObject.Name}");
    }

    /// <summary>Moves real (unscaled) time on by whole frames.</summary>
    protected void Wait(float seconds) => Host.StepSeconds(seconds);

    protected static T Find<T>(Component root, string name)
        where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).First(c => c.GameObject.Name == name);
}
