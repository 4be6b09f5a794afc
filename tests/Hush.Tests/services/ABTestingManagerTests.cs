/*
 * Checks how an installation is assigned to a test group and how that assignment is read back. A
 * hub is built from a config, the manager draws a group on the first run and stores it, and later
 * launches read the stored value. Two readings matter throughout: GetSample returns what is stored
 * now, while GetPlayerSample returns the answer held for this run, which a forced sample can
 * replace. Stored values and the application shell must therefore be set before BuildHub.
 */
using Hush.Engine;
using Hush.Services.ABTesting;
using Hush.Services.Data;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class ABTestingManagerTests : HubTest
{
    /// <summary>
    /// The groups that samples "a" and "b" produce when the config leaves the version at its
    /// default.
    /// </summary>
    private static readonly string[] ThreeGroups = ["1-control", "1-a", "1-b"];

    /// <summary>
    /// Three groups get a third each, so the borders lie at 1/3 and 2/3: 0.33 is still control and
    /// 0.34 is already "1-a". A draw of exactly 1 lies past the last share and gives no group.
    /// </summary>
    [Theory]
    [InlineData(0f, "1-control")]
    [InlineData(0.33f, "1-control")]
    [InlineData(0.34f, "1-a")]
    [InlineData(0.5f, "1-a")]
    [InlineData(0.67f, "1-b")]
    [InlineData(0.999f, "1-b")]
    [InlineData(1f, "")]
    public void A_draw_falls_into_its_equal_share(float r, string expected) =>
        Assert.Equal(expected, ABTestingManager.ChooseGroup(ThreeGroups, r));

    [Fact]
    public void Groups_are_control_then_the_trimmed_samples_with_the_version_prefix()
    {
        var ab = BuildHub(new VLConfig { ABVersion = 3, ABSamples = [" a ", "b"] }).abTestingManager;
        Assert.Equal(new[] { "3-control", "3-a", "3-b" }, ab.GetABSamples());
        // Two samples plus control make three groups, hence a third each.
        Assert.Equal(1f / 3f, ab.GetABPercent());
        Assert.Equal("a", ab.ConvertSample(" a ", true));
        Assert.Equal(string.Empty, ABTestingManager.ChooseGroup([], 0.5f));
    }

    [Fact]
    public void No_samples_on_the_first_run_stores_the_empty_group_for_good()
    {
        var ab = BuildHub(new VLConfig { ABDebugLog = false }).abTestingManager;
        Assert.Equal(string.Empty, ab.GetPlayerSample());
        // A stored empty group still counts as an assignment. That is why the next launch draws
        // nothing, although its config now has samples.
        Assert.True(ab.IsSample());

        Relaunch();
        ab = BuildHub(new VLConfig { ABSamples = ["a", "b"] }).abTestingManager;
        Assert.Equal(string.Empty, ab.GetPlayerSample());
        Assert.False(ab.IsPlayerSample("control"));
    }

    [Fact]
    public void The_assignment_is_drawn_once_and_kept_across_launches()
    {
        var config = new VLConfig { ABSamples = ["a", "b"] };
        var first = BuildHub(config).abTestingManager.GetPlayerSample();
        // The drawn group is not fixed here; what matters is that it is a known one and that the
        // second launch repeats it.
        Assert.Contains(first, ThreeGroups);
        Assert.True(LogSink.Contains("[AB Testing] : " + first));

        Relaunch();
        Assert.Equal(first, BuildHub(new VLConfig { ABSamples = ["a", "b"] }).abTestingManager.GetPlayerSample());
    }

    [Fact]
    public void Installations_spread_over_every_group()
    {
        // The draw is seeded per installation: with one run seed, different devices still land in different groups.
        var ab = BuildHub(new VLConfig { ABSamples = ["a", "b"], ABDebugLog = false }).abTestingManager;
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            // Wiping the preferences removes the previous assignment, and the new device id makes
            // the next draw that of another installation.
            World.Current.Preferences.DeleteAll();
            World.Current.Preferences.SetString(ApplicationShell.DeviceIdKey, new Guid(i, 7, 7, new byte[8]).ToString());
            ab.GenerateSample();
            seen.Add(ab.GetSample());
        }

        // Set equality demands that the 30 draws hit all three groups and yield nothing else, such
        // as an empty group.
        Assert.Equal(ThreeGroups.ToHashSet(), seen);
    }

    [Fact]
    public void Names_are_trimmed_and_answers_are_kept_for_the_run()
    {
        ADataManager.SetString("VL_PLAYER_SAMPLE", "1-a");
        var ab = BuildHub(new VLConfig { ABSamples = ["a", "b"] }).abTestingManager;
        Assert.True(ab.IsPlayerSample(" a "));
        Assert.False(ab.IsPlayerSample("b"));
        Assert.True(ab.IsPlayerSampleContains("a"));

        // The debug window rewrites the stored value: this run keeps its answers.
        ab.SetSample("1-b");
        Assert.True(ab.IsPlayerSample(" a "));
        Assert.Equal("1-a", ab.GetPlayerSample());
        Assert.Equal("1-b", ab.GetSample());
    }

    [Fact]
    public void A_sample_of_an_older_version_matches_nothing()
    {
        ADataManager.SetString("VL_PLAYER_SAMPLE", "1-a");
        var ab = BuildHub(new VLConfig { ABVersion = 2, ABSamples = ["a", "b"] }).abTestingManager;
        Assert.Equal("1-a", ab.GetPlayerSample());
        // The current config looks for "2-a", so the stored "1-a" does not match, though it is
        // still reported as the player's sample.
        Assert.False(ab.IsPlayerSample("a"));
        Assert.False(ab.IsPlayerSampleContains("a"));
    }

    [Theory]
    [InlineData(true, "1-b")]
    [InlineData(false, "1-a")]
    public void A_forced_sample_applies_to_a_debug_run_only_and_is_never_stored(bool debug, string reported)
    {
        // The shell decides whether this is a debug run, so it is replaced before the hub is
        // built.
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = debug, InstallMode = InstallMode.Development }, Clock);
        ADataManager.SetString("VL_PLAYER_SAMPLE", "1-a");
        var ab = BuildHub(new VLConfig { ABSamples = ["a", "b"], ABForcedSample = " b " }).abTestingManager;
        Assert.Equal(reported, ab.GetPlayerSample());
        // The forced " b " is trimmed and prefixed to "1-b" in the answer alone; storage keeps
        // "1-a" in both cases.
        Assert.Equal("1-a", ab.GetSample());
    }

    [Fact]
    public void A_release_build_writes_no_sample_log_and_set_null_deletes_the_assignment()
    {
        Application.Current = new ApplicationShell(new ApplicationShellSettings { Debug = false, InstallMode = InstallMode.Installed }, Clock);
        var ab = BuildHub(new VLConfig { ABSamples = ["a"] }).abTestingManager;
        Assert.False(LogSink.Contains("[AB Testing] : "));

        ab.GenerateSample();
        Assert.True(ab.IsSample());
        ab.SetSample(null);
        Assert.False(ab.IsSample());
        // Deleting an assignment that is already gone must be harmless.
        ab.SetSample(null);
        Assert.False(ab.IsSample());
    }
}
