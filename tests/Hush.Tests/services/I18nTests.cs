/*
 * Checks how the hub chooses, loads and shows translations, using small JSON tables and flag
 * pictures written to a content folder of its own. The tests arrange files and the device language
 * first and build the hub after that, because building it reads the tables and, on a first launch,
 * stores a language. They then read the result through the localisation manager, the data
 * manager's stored code, the shown labels and the captured log. The stored code and the language
 * actually shown are separate things here and can differ.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Hub;
using Hush.Services.I18n;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class I18nTests : I18nTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so these tables are written afresh and a test
    /// may damage or delete them. The gaps carry meaning: the game's FR table has no "settings", so
    /// that text can only come from the base table, and IT exists only as a base table.
    /// </summary>
    public I18nTests()
    {
        Write("I18n/EN.json", """{ "play": "Play", "settings": "Settings" }""");
        Write("I18n/FR.json", """{ "play": "Jouer", "empty": "" }""");
        Write("I18n/DE.json", """{ "play": "Spielen", "settings": "Einstellungen" }""");
        Write("I18nBase/FR.json", """{ "play": "Jouer (base)", "settings": "Paramètres" }""");
        Write("I18nBase/IT.json", """{ "play": "Gioca" }""");
    }

    /// <summary>
    /// The stored code is not simply the first two letters of the locale: Ukrainian and Belarusian
    /// give RU, Basque and Catalan give ES, Hebrew gives IW and Indonesian IN. With no locale, with
    /// "C", and for Hindi or Swahili, the result is EN.
    /// </summary>
    [Theory]
    [InlineData("uk_UA.UTF-8", "RU")]
    [InlineData("be_BY", "RU")]
    [InlineData("hi_IN", "EN")]
    [InlineData("C", "EN")]
    [InlineData(null, "EN")]
    [InlineData("sw_KE", "EN")]
    [InlineData("eu_ES", "ES")]
    [InlineData("ca_ES", "ES")]
    [InlineData("pt_BR", "PT")]
    [InlineData("nb_NO", "NO")]
    [InlineData("he_IL", "IW")]
    [InlineData("id_ID", "IN")]
    [InlineData("zh_TW.UTF-8", "ZH")]
    [InlineData("hr_HR", "SH")]
    [InlineData("fr_CA", "FR")]
    public void The_first_launch_stores_the_code_of_the_device_language(string? device, string expected)
    {
        // Must come before the build, since the first launch stores its choice while the hub is
        // being built.
        DeviceLanguage(device);
        var hub = BuildHub();
        Assert.True(hub.dataManager.HasLanguage());
        Assert.Equal(expected, hub.dataManager.GetLanguage());
    }

    [Fact]
    public void A_stored_language_stays_whatever_the_device_says_later()
    {
        // The two device languages and the chosen one all differ, so the FR read at the end can
        // only come from the store.
        DeviceLanguage("de_DE");
        BuildHub().i18nManager.SetLanguage("FR");

        Relaunch();
        // The relaunch carries over the preferences but resets the world, so the new world has to
        // be pointed at this test's tables again before the hub is built.
        World.Current.Resources = new Resources(new ContentRoot(Root));
        DeviceLanguage("ru_RU");
        Assert.Equal("FR", BuildHub().dataManager.GetLanguage());
    }

    [Fact]
    public void Game_entries_win_over_base_entries_and_a_base_table_alone_is_not_loaded()
    {
        var i18n = BuildHub().i18nManager;
        i18n.SetLanguage("FR");

        Assert.Equal("Jouer", i18n.GetString("play"));
        Assert.Equal("Paramètres", i18n.GetString("settings"));
        // I18nBase/IT.json was written, yet it yields no table: a base table only fills gaps in a
        // game table of the same language.
        Assert.Null(i18n.i18NResourcesManager.GetStrings("IT"));
        Assert.Equal(["DE", "EN", "FR"], i18n.i18NResourcesManager.i18ns.Keys);
    }

    [Fact]
    public void A_missing_key_is_shown_as_itself_with_an_error_naming_the_stored_language()
    {
        var i18n = BuildHub().i18nManager;
        i18n.SetLanguage("FR");

        Assert.Equal("quit", i18n.GetString("quit"));
        Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "[VLManager.i18nManager] Couldn't find the FR translation for \"quit\"");

        // Passing an object adds its name in brackets to the error, which tells a maintainer which
        // label lacks its text.
        var label = new GameObject("tQuit");
        Assert.Equal("quit", i18n.GetString("quit", label));
        Assert.True(LogSink.Contains("translation for \"quit\" (tQuit)", LogLevel.Error));

        // An empty translation is a translation for the tables, but the key is what the player sees.
        Assert.Equal(string.Empty, i18n.i18NResourcesManager.GetString("empty", "FR"));
        Assert.Equal("empty", i18n.GetString("empty"));
    }

    [Fact]
    public void A_stored_language_without_a_table_shows_keys_silently_and_reads_as_english()
    {
        // The width of 6 identifies the English flag when the current sprite is checked below.
        WriteFlag("EN", 6);
        var i18n = BuildHub().i18nManager;
        // The code is stored as given, although no table has that name. The data manager goes on
        // returning XX while the localisation manager answers EN.
        i18n.SetLanguage("XX");

        Assert.Equal("play", i18n.GetString("play"));
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal("XX", Hub.dataManager.GetLanguage());
        Assert.Equal(6, i18n.GetCurrentSprite()!.Width);
        // Asking for a flag by its code does not fall back to English as the current sprite does;
        // it gives null and a warning.
        Assert.Null(i18n.GetLangSprite("XX"));
        Assert.True(LogSink.Contains("Sprites/I18n/XX", LogLevel.Warning));
    }

    /// <summary>
    /// The cases are a text cut off in mid-object, a valid document of the wrong shape, and a value
    /// that is a number. The first has an empty reason, so the prefix check ends at "skipped: " and
    /// does not depend on the JSON parser's own wording.
    /// </summary>
    [Theory]
    [InlineData("""{ "play": "Jugar", """, "")]
    [InlineData("""["Jugar"]""", "it is not a JSON object")]
    [InlineData("""{ "play": 3 }""", "the value of \"play\" is not a text")]
    public void A_damaged_table_is_skipped_with_an_error_naming_its_file_and_the_others_load(string es, string reason)
    {
        Write("I18n/ES.json", es);
        var tables = BuildHub().i18nManager.i18NResourcesManager;

        Assert.Null(tables.GetStrings("ES"));
        Assert.Equal("Spielen", tables.GetString("play", "DE"));
        var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[Backstage] translation table " + Path.GetFileName(Root) + "/I18n/ES.json skipped: " + reason, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("I18n/FR.json", "deleted", "I18n/FR.json skipped: the file is missing")]
    [InlineData("I18n/FR.json", "folder", "I18n/FR.json skipped: a folder stands where the file should be")]
    [InlineData("I18nBase/FR.json", "folder", "I18nBase/FR.json skipped: a folder stands where the file should be")]
    public void A_table_deleted_or_with_a_folder_in_its_place_is_skipped_with_an_error_naming_its_file(string table, string fault, string message)
    {
        // The game ships the French flag, so a French table is expected.
        WriteFlag("FR", 4);
        var file = Path.Combine(Root, table);
        // The constructor has already written this file, and a folder cannot be created while a
        // file holds the same name.
        File.Delete(file);
        if (fault == "folder")
        {
            Directory.CreateDirectory(file);
        }

        var tables = BuildHub().i18nManager.i18NResourcesManager;

        var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("[Backstage] translation table " + Path.GetFileName(Root) + "/" + message, error.Message);
        Assert.Equal("Spielen", tables.GetString("play", "DE"));
    }

    [Fact]
    public void A_damaged_base_table_leaves_the_game_table_of_its_language()
    {
        Write("I18nBase/DE.json", "{ nope }");
        var tables = BuildHub().i18nManager.i18NResourcesManager;

        // Both keys come from the game's DE table, so a base file that fails to parse costs only
        // its own entries.
        Assert.Equal(["play", "settings"], tables.GetStrings("DE")!.Keys);
        Assert.True(LogSink.Contains("I18nBase/DE.json skipped", LogLevel.Error));
    }

    [Fact]
    public void Every_text_follows_a_language_change_before_the_listeners_hear_of_it()
    {
        DeviceLanguage("en_GB");
        var hub = BuildHub();
        var plain = Label<Text>("tPlay", "play");
        var rich = Label<RichText>("tSettings", "settings");
        Assert.Equal(("Play", "Settings"), (plain.Text, rich.Text));
        Assert.True(rich.GetComponent<I18nElement>()!.usingRichText);

        var seen = new List<string>();
        // The listener records what both labels show at the moment it is called. Had it run before
        // the labels were updated, it would have recorded "Play/Settings"; a single entry also
        // shows that it was called once.
        hub.i18nManager.onChange.AddListener(() => seen.Add(plain.Text + "/" + rich.Text));
        hub.i18nManager.SetLanguage("DE");

        Assert.Equal(["Spielen/Einstellungen"], seen);
        // The key survives although the label now reads "Einstellungen"; a later language change
        // still needs it for the lookup.
        Assert.Equal("settings", rich.GetComponent<I18nElement>()!.key);

        Assert.Equal(2, hub.i18nManager.elementCount);
        EngineObject.Destroy(rich.GameObject);
        // The count is read after a frame has run, by which time the destroyed element has left
        // the list and only the plain label remains.
        Host.StepFrame();
        Assert.Equal(1, hub.i18nManager.elementCount);
        hub.i18nManager.SetLanguage("FR");
        Assert.Equal("Jouer", plain.Text);
    }

    [Fact]
    public void An_element_without_a_text_says_so_and_stays_out_of_the_list()
    {
        BuildHub();
        var go = new GameObject("icon");
        go.AddComponent<I18nElement>();
        Assert.True(LogSink.Contains("Text component not found for translation", LogLevel.Error));
        Assert.Equal(0, Hub.i18nManager.elementCount);
    }

    [Fact]
    public void A_hub_authored_without_its_tables_loads_them_on_the_localisation_manager()
    {
        var go = new GameObject("VLManager");
        // The batch holds back the creation steps until the three components are in place, so the
        // hub can find its neighbours when it starts.
        using (World.BeginBatch())
        {
            go.AddComponent<VLManager>();
            go.AddComponent<VLDataManager>();
            go.AddComponent<I18nManager>();
        }

        var i18n = go.GetComponent<I18nManager>()!;
        i18n.SetLanguage("DE");
        Assert.Equal("Spielen", i18n.GetString("play"));
        Assert.True(LogSink.Contains("no I18nResourcesManager", LogLevel.Warning));
    }

    [Fact]
    public void A_language_button_shows_its_flag_and_stores_its_language_when_tapped()
    {
        WriteFlag("DE", 4);
        WriteFlag("FR", 8);
        var hub = BuildHub();
        var go = new GameObject("LangSelector");
        var selector = go.AddComponent<LangSelector>();
        selector.bLang = go.AddComponent<Button>();
        selector.icon = go.AddComponent<Image>();
        var chosen = 0;

        // The second Init must replace both the flag and the callback. The widths 4 and 8 tell the
        // flags apart, and the steps of 1 and 10 tell the callbacks apart: a leftover first
        // callback would make the total 10 or 11 instead of 1.
        selector.Init("FR", () => chosen += 10);
        selector.Init("DE", () => chosen++);
        Assert.Equal(4, selector.icon.Sprite!.Width);

        selector.bLang.Click();
        Assert.Equal(("DE", 1), (hub.dataManager.GetLanguage(), chosen));
    }

    private T Label<T>(string name, string text)
        where T : TextElement, new()
    {
        var go = new GameObject(name);
        T label;
        // The element takes its key from the label's text, so the text has to be set before the
        // creation steps run at the end of the batch.
        using (World.BeginBatch())
        {
            label = go.AddComponent<T>();
            label.Text = text;
            go.AddComponent<I18nElement>();
        }

        return label;
    }
}
