/*
 * Checks the shipped translation content itself: complete keys, flags, typography and chosen
 * wording. Most tests build the hub with BuildHub and read the merged tables from its
 * I18nResourcesManager, while Table reads a single file of the base layer directly. The last test
 * starts the hub through VLBootstrapper instead, so the references stored in the shipped template
 * are checked and not those wired up by the fixture.
 */
using System.Text.RegularExpressions;
using Hush.Engine;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

/// <summary>The shipped translation tables and flags.</summary>
[Collection("World")]
public sealed partial class I18nContentTests : HubTest
{
    /// <summary>
    /// The least set of languages; the tables may hold more, and those must pass the same checks.
    /// </summary>
    private static readonly string[] s_required = ["EN", "FR", "DE", "ES", "IT", "PT", "RU"];

    // The keys game code asks for by name (item picker, upgrade menu) and one of each item.
    private static readonly string[] s_codeKeys = ["Choose", "Unlock", "Locked", "LEVEL", "LAMP", "Lamp", "THEATERSCREEN", "Theaterscreen", "Battery", "Settings", "Loading…"];

    [Fact]
    public void Every_language_translates_every_key_of_english_in_both_layers_and_has_its_flag()
    {
        var tables = BuildHub().i18nManager.i18NResourcesManager;
        var english = tables.GetStrings("EN")!;
        // The base layer is read apart from the merged tables, because a key missing there could
        // be hidden by the layer above it.
        var baseEnglish = Table("I18nBase/EN");

        // Assert.Subset takes the larger set first: the tables must contain the required codes,
        // and English the keys used by code.
        Assert.Subset(tables.i18ns.Keys.ToHashSet(), s_required.ToHashSet());
        Assert.Subset(english.Keys.ToHashSet(), s_codeKeys.ToHashSet());
        foreach (var (code, table) in tables.i18ns)
        {
            // Both key lists are sorted the same way, so order in the file is irrelevant, but a
            // missing key and a surplus key both fail.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(baseEnglish.Keys.Order(StringComparer.Ordinal), Table("I18nBase/" + code).Keys.Order(StringComparer.Ordinal));
            Assert.DoesNotContain(table, e => e.Value.Trim().Length == 0);
            var flag = Hub.i18nManager.GetLangSprite(code);
            Assert.NotNull(flag);
            Assert.Equal((96f, 64f), (flag.Width, flag.Height));
        }

        // Also catches problems that the loader merely logs while it reads the tables or flags.
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error || l.Message.Contains("I18n", StringComparison.Ordinal));
    }

    [Fact]
    public void Russian_is_written_in_cyrillic_and_the_level_label_leaves_room_for_its_number()
    {
        var tables = BuildHub().i18nManager.i18NResourcesManager;
        // One Latin letter anywhere fails, which finds words left untranslated as well as
        // look-alike letters typed on the wrong keyboard.
        Assert.All(tables.GetStrings("RU")!.Values, text => Assert.DoesNotMatch(Latin(), text));
        // The level number is put right after this label, so without the trailing space they would
        // run together.
        Assert.All(tables.i18ns.Values, table => Assert.EndsWith(" ", table["LEVEL"], StringComparison.Ordinal));
        Assert.Equal("Загрузка…", tables.GetString("Loading…", "RU"));
    }

    [Fact]
    public void French_keeps_its_high_punctuation_with_the_word_before_it()
    {
        var french = BuildHub().i18nManager.i18NResourcesManager.GetStrings("FR")!;
        // The pattern finds an ordinary space before ! ? ; or » and after «, where a line could
        // break and strand the mark.
        Assert.All(french, e => Assert.DoesNotMatch(" [!?;»]|« ", e.Value));
        Assert.Equal("Tue-les tous\u202f!", french["Kill them all!"]);

        // The narrow no-break space is not a place to break a line: "tous !" goes down whole.
        var box = new GameObject("Box");
        // 13 * 0.55 * 20 = 143 units, too narrow for the phrase of 14 characters, so a line break
        // is forced near the exclamation mark.
        box.AddComponent<Hush.Engine.UI.RectTransform>().SizeDelta = new System.Numerics.Vector2(13 * 0.55f * 20f, 100f);
        var text = box.AddComponent<Hush.Engine.UI.Text>();
        text.FontSize = 20f;
        text.Text = french["Kill them all!"];
        // Segments are ranges of DisplayText. Trim removes the space left at a break; a break at
        // the narrow space would leave "!" alone and fail the comparison.
        var lines = text.GetSegments().Select(s => text.DisplayText.Substring(s.Start, s.Length).Trim()).ToArray();
        Assert.Equal(["Tue-les", "tous\u202f!"], lines);
    }

    /// <summary>
    /// These words are pinned, so a later change to the tables that swaps one has to be made here
    /// too.
    /// </summary>
    [Theory]
    [InlineData("FR", "Upgrade", "Amélioration")]
    [InlineData("DE", "Upgrade", "Verbesserung")]
    [InlineData("ES", "Upgrade", "Mejora")]
    [InlineData("IT", "Upgrade", "Potenziamento")]
    [InlineData("PT", "Upgrade", "Melhoria")]
    [InlineData("RU", "Upgrade", "Улучшение")]
    [InlineData("DE", "Fuel", "Brennstoff")]
    public void The_wording_native_speakers_chose_stays(string code, string key, string text)
    {
        // The upgrade screen's title is a noun, not the verb a button would use.
        Assert.Equal(text, BuildHub().i18nManager.i18NResourcesManager.GetString(key, code));
    }

    [Fact]
    public void The_shipped_hub_carries_the_tables_and_plays_effects_on_its_template()
    {
        new GameObject("Camera").AddComponent<AudioListener>();
        // Builds the hub from its template, so a reference missing there shows up here.
        VLBootstrapper.ExecuteVLManager();
        Host.StepFrame();
        var hub = VLManager.instance;

        Assert.NotNull(hub.i18nManager.i18NResourcesManager.GetStrings("RU"));
        var punch = hub.soundManager.PlayEffect("Punch", 0.75f);
        Assert.NotNull(punch);
        Assert.Equal("Backstage/SoundElement", hub.soundManager.pfSoundElement!.Path);
        // Both managers report trouble in the log, so silence means that the tables and the sound
        // template were found.
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.Contains("I18nResourcesManager", StringComparison.Ordinal) || l.Message.StartsWith("[SOUNDMANAGER]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Parses one table file as a flat JSON object of key to text; a missing file throws and so
    /// fails the test.
    /// </summary>
    private Dictionary<string, string> Table(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(World.Resources.Load<TextAsset>(path)!.Text)!;

    /// <summary>
    /// Matches plain A to Z in either case; accented Latin letters are not covered.
    /// </summary>
    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();
}
