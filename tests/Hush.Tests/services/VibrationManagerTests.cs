/*
 * Checks which vibration requests reach the device and which are dropped. A request plays only if
 * both the configuration switch and the player's switch are on and its key has not played within
 * its delta of game time. The recorded haptics show the outcome: a preset appears by its pattern,
 * a custom vibration with a null preset and its own numbers. Time moves only when a test steps the
 * world, so requests made in a row share one moment.
 */
using Hush.Services.Feedback;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class VibrationManagerTests : HubTest
{
    /// <summary>
    /// Pairs each method's name with its pattern. The test finds the method by reflection, and
    /// nameof makes the compiler catch a rename.
    /// </summary>
    public static TheoryData<string, HapticPattern> Presets => new()
    {
        { nameof(VibrationManager.SoftImpact), HapticPattern.SoftImpact },
        { nameof(VibrationManager.LightImpact), HapticPattern.LightImpact },
        { nameof(VibrationManager.MediumImpact), HapticPattern.MediumImpact },
        { nameof(VibrationManager.HeavyImpact), HapticPattern.HeavyImpact },
        { nameof(VibrationManager.RigidImpact), HapticPattern.RigidImpact },
        { nameof(VibrationManager.Failure), HapticPattern.Failure },
        { nameof(VibrationManager.Selection), HapticPattern.Selection },
        { nameof(VibrationManager.Success), HapticPattern.Success },
        { nameof(VibrationManager.Warning), HapticPattern.Warning },
    };

    private VibrationManager Build(bool configSwitch = true) => BuildHub(new VLConfig { Vibration = configSwitch }).vibrationManager;

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_plays_its_pattern_under_its_own_key(string operation, HapticPattern pattern)
    {
        var vibration = Build();
        var call = typeof(VibrationManager).GetMethod(operation)!;
        // Invoke does not fill in optional parameters, so the delta and the key are both passed.
        // The clock stands still: the second call repeats the first key and is dropped, while the
        // key "other" plays, which makes two.
        call.Invoke(vibration, [0.03f, ""]);
        call.Invoke(vibration, [0.03f, ""]);
        call.Invoke(vibration, [0.03f, "other"]);

        Assert.Equal(new HapticPattern?[] { pattern, pattern }, Haptics.Played.Select(p => p.Preset));

        // Its default key is its name and a dash: the custom vibration with the key "LightImpact-" shares it.
        vibration.CustomVibration(0.5f, 0.5f, 0.1f, key: operation + "-");
        // The count stays at 2 because the custom vibration came under a key that had just played.
        Assert.Equal(2, Haptics.Played.Count);
    }

    [Fact]
    public void The_same_request_waits_its_delta_of_game_time_and_other_keys_never_wait()
    {
        var vibration = Build();
        vibration.LightImpact();
        // Only 0.01 s pass, less than the default delta, so the repeated light impact is dropped
        // while the heavy and the custom one play under their own keys.
        World.Step(0.01f);
        vibration.LightImpact();
        vibration.HeavyImpact();
        vibration.CustomVibration(0.8f, 0.2f, 0.25f);
        Assert.Equal(new HapticPattern?[] { HapticPattern.LightImpact, HapticPattern.HeavyImpact, null }, Haptics.Played.Select(p => p.Preset));
        Assert.Equal((null, 0.8f, 0.2f, 0.25f), Haptics.Played[2]);

        // Now 0.035 s have passed since the light impact that played, and it plays again as the
        // fourth entry.
        World.Step(0.025f);
        vibration.LightImpact();
        Assert.Equal(4, Haptics.Played.Count);
    }

    /// <summary>
    /// The cases sit on both sides of each boundary: 0.33 is light and 0.34 medium, 0.66 is medium
    /// and 0.67 heavy. A negative strength counts as the lightest.
    /// </summary>
    [Theory]
    [InlineData(0.67f, HapticPattern.HeavyImpact)]
    [InlineData(0.66f, HapticPattern.MediumImpact)]
    [InlineData(0.34f, HapticPattern.MediumImpact)]
    [InlineData(0.33f, HapticPattern.LightImpact)]
    [InlineData(-1f, HapticPattern.LightImpact)]
    public void The_strength_picks_the_preset(float impact, HapticPattern expected)
    {
        Build().SmartImpact(impact);
        Assert.Equal(expected, Assert.Single(Haptics.Played).Preset);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Either_switch_off_drops_every_request_without_remembering_it(bool configSwitch, bool playerSwitch)
    {
        var vibration = Build(configSwitch);
        vibration.vlManager.dataManager.SetVibration(playerSwitch);
        vibration.LightImpact();
        vibration.CustomVibration(1f, 1f, 1f);
        Assert.Empty(Haptics.Played);

        // The switches are turned on in the running hub without moving the clock. Had the dropped
        // request been remembered, the same key would still be waiting and nothing would play.
        vibration.vlManager.dataManager.SetVibration(true);
        vibration.vlManager.vlConfig.Vibration = true;
        vibration.LightImpact();
        Assert.Single(Haptics.Played);
    }
}
