/*
 * Checks how the settings record is read, both from the shipped content and from JSON files
 * written into a temporary folder that serves as a content root. A missing or faulty file must
 * never stop the caller: it leaves an error in the log and yields a record equal to a new
 * VLConfig, which AssertFresh verifies. One test goes through the whole hub startup instead of
 * calling the loader, so it first copies the templates and pictures the hub needs into the same
 * folder. Dispose removes the folder after each case.
 */
using Hush.Engine;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class VLConfigTests : HubTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no case sees a file written by
    /// another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("hush-config-").FullName;

    [Fact]
    public void The_shipped_configuration_reads_clean_with_every_switch_on()
    {
        var config = VLConfig.Create();

        // A faulty file still gives a usable record, so the values alone would not prove a clean
        // read; the log has to be free of errors about this file too.
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("VLConfigData", StringComparison.Ordinal));
        Assert.True(config.Vibration && config.SoundEffect && config.SoundMusic && config.UseBanners && config.MmpAttribution);
        Assert.False(string.IsNullOrEmpty(config.AndroidInterstitial + config.AndroidRewarded + config.AndroidBanner));
        Assert.All(new[] { config.AndroidInterstitial, config.AndroidRewarded, config.AndroidBanner, config.BidderAndroidAppID }, id => Assert.False(string.IsNullOrEmpty(id)));
        Assert.Equal(new[] { "fast_ads", "slow_ads" }, config.ABSamples);
        Assert.Matches("^[A-Z0-9]{32}$", config.attributionApiKey);
        // A player's copy talks to no backend unless told to (--backend URL).
        Assert.Null(config.backendBaseUrl);
        Assert.False(string.IsNullOrEmpty(config.gameVlId));
        Assert.False(string.IsNullOrEmpty(config.SocialAppId));
        Assert.Equal(VLLogCategories.BKResourceLoad | VLLogCategories.BKRequests, config.activeLogs);
    }

    /// <summary>
    /// Each case pairs a file's text with the JSON path the error must name, down to the array
    /// element: in ["a", 3] the second entry is $.ABSamples[1]. For broken syntax only the path is
    /// pinned, not the wording after it.
    /// </summary>
    [Theory]
    [InlineData("{ \"InterstitialInterval\": \"fast\" }", "$.InterstitialInterval: expected a number")]
    [InlineData("{ \"Vibration\": 1 }", "$.Vibration: expected true or false")]
    [InlineData("{ \"ABVersion\": -2 }", "$.ABVersion: expected a whole number from 0 up")]
    [InlineData("{ \"ABSamples\": [\"a\", 3] }", "$.ABSamples[1]: expected an array of texts")]
    [InlineData("{ \"activeLogs\": \"Everything\" }", "$.activeLogs: expected names of VLLogCategories")]
    [InlineData("{ \"ABForcedSample\": null }", "$.ABForcedSample: expected a text, got null")]
    [InlineData("{ \"Vibration\": true, \"SoundMusic\": tru }", "$.SoundMusic")]
    [InlineData("{ \"Vibration\": true", "$")]
    [InlineData("[]", "$: expected an object of settings")]
    [InlineData("null", "$: expected an object of settings")]
    public void A_faulty_file_names_itself_and_the_field_and_gives_a_fresh_record(string json, string fragment)
    {
        File.WriteAllText(Path.Combine(_root, "VLConfigData.json"), json);
        var resources = new Resources(new ContentRoot(_root));

        var config = VLConfigFile.Load(resources, VLConfig.RESOURCE);

        // The message names the file by its folder and file name. The folder name is unique to
        // this case, so the search below cannot pick up an error about another file.
        var file = Path.GetFileName(_root) + "/VLConfigData.json: ";
        // Single also fails on a second error, so one fault must be reported exactly once.
        var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(file, StringComparison.Ordinal)).Message;
        Assert.True(error.Contains(fragment, StringComparison.Ordinal), error);
        AssertFresh(config);
    }

    /// <summary>
    /// Null means that no file is written at all; the other case has a text where a switch belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"SoundMusic\": \"loud\" }")]
    public void The_hub_template_starts_on_a_fresh_record_when_the_configuration_is_missing_or_faulty(string? json)
    {
        // The temporary folder replaces the whole content root, so the hub's own template and the
        // folders it refers to must be there; only the configuration is left out or broken.
        File.Copy(Path.Combine(ContentRoot.Default.FullPath, "VLManager.json"), Path.Combine(_root, "VLManager.json"));
        CopyFolder("Backstage");
        CopyFolder("Sprites");
        if (json is not null)
        {
            File.WriteAllText(Path.Combine(_root, "VLConfigData.json"), json);
        }

        // The resources must be swapped before the hub is started, because the startup reads both
        // the template and the configuration through them.
        World.Current.Resources = new Resources(new ContentRoot(_root));
        VLBootstrapper.ExecuteVLManager();
        Host.StepFrame();

        var hub = VLManager.instance;
        Assert.True(hub != null);
        Assert.True(LogSink.Contains(json is null ? "VLConfigData.json: not found" : "VLConfigData.json: $.SoundMusic: expected true or false", LogLevel.Error));
        AssertFresh(hub.vlConfig);
        Assert.True(hub.IsFirstTimeAppLaunched());
    }

    [Fact]
    public void Flags_read_by_name_or_number_and_comments_are_allowed()
    {
        // The text holds a line comment and a comma after the last setting, neither of which
        // strict JSON permits.
        File.WriteAllText(Path.Combine(_root, "VLConfigData.json"), "{ // dev\n \"activeLogs\": \"BKRequests, MediationSdk\", \"ABVersion\": 4, }");
        var config = VLConfigFile.Load(new Resources(new ContentRoot(_root)), VLConfig.RESOURCE);
        // Names separated by commas are joined into one value with a bitwise or.
        Assert.Equal(VLLogCategories.BKRequests | VLLogCategories.MediationSdk, config.activeLogs);
        Assert.Equal(4u, config.ABVersion);

        // A number is taken as the bit mask itself: 5 equals the two flags below joined. The
        // second file also shows that the name passed to Load picks the file, with .json added.
        File.WriteAllText(Path.Combine(_root, "Numbers.json"), "{ \"activeLogs\": 5 }");
        Assert.Equal(VLLogCategories.BKResourceLoad | VLLogCategories.MediationSdk, VLConfigFile.Load(new Resources(new ContentRoot(_root)), "Numbers").activeLogs);
    }

    /// <summary>A folder of the shipped content the hub template refers to (nested templates, pictures).</summary>
    private void CopyFolder(string folder)
    {
        var from = Path.Combine(ContentRoot.Default.FullPath, folder);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source folder is kept, so a file at a/b.json under Sprites
            // lands at Sprites/a/b.json under the temporary root and references to it still
            // resolve.
            var to = Path.Combine(_root, folder, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the target's folder is made first; making one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>
    /// Walks the public fields by reflection, so a setting added to VLConfig as a public field is
    /// compared without a change here.
    /// </summary>
    private static void AssertFresh(VLConfig config)
    {
        var fresh = new VLConfig();
        foreach (var field in typeof(VLConfig).GetFields())
        {
            var expected = field.GetValue(fresh);
            var actual = field.GetValue(config);
            // Two records hold separate array instances, so arrays are matched by length and the
            // other fields by value.
            if (expected is Array a)
            {
                Assert.Equal(a.Length, ((Array)actual!).Length);
            }
            else
            {
                Assert.Equal(expected, actual);
            }
        }
    }

    public override void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }
}
