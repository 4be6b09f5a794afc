/*
 * Runs the language page on a content folder made for the test, so the set of languages and flags
 * is known. The constructor copies the shipped window templates, their sprites and two flags, then
 * points World.Resources at the folder. A test adds its languages with Table and only then calls
 * BuildSettings, which builds the hub from what is there. Dispose deletes the folder.
 */
using Hush.Engine;
using Hush.Services.Feedback;

namespace Hush.Tests.Services;

/// <summary>The language page over a content root of the test's own tables and flags, with the shipped windows.</summary>
[Collection("World")]
public sealed class SettingsLanguageTests : SettingsTest
{
    private readonly string _root = Directory.CreateTempSubdirectory("hush-langs-").FullName;

    public SettingsLanguageTests()
    {
        Copy("Backstage", "*.json");
        Copy("Sprites/Backstage", "*.png");
        // Only these two flags are present, so a table with any other code has no picture.
        Copy("Sprites/I18n", "EN.png");
        Copy("Sprites/I18n", "FR.png");
        World.Resources = new Resources(new ContentRoot(_root));
    }

    private void Copy(string folder, string pattern)
    {
        Directory.CreateDirectory(Path.Combine(_root, folder));
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Default.FullPath, folder), pattern))
        {
            File.Copy(file, Path.Combine(_root, folder, Path.GetFileName(file)));
        }
    }

    /// <summary>A game table with its own title, over the shipped base table of <paramref name="baseCode"/> (every text of the windows).</summary>
    private void Table(string code, string settings, string baseCode = "EN")
    {
        Directory.CreateDirectory(Path.Combine(_root, "I18n"));
        Directory.CreateDirectory(Path.Combine(_root, "I18nBase"));
        // The title is put into the JSON unescaped, so it must hold no quote or backslash.
        File.WriteAllText(Path.Combine(_root, "I18n", code + ".json"), "{ \"Settings\": \"" + settings + "\" }");
        // File.Copy throws when the target exists, so a code can be given to Table only once per
        // test.
        File.Copy(Path.Combine(ContentRoot.Default.FullPath, "I18nBase", baseCode + ".json"), Path.Combine(_root, "I18nBase", code + ".json"));
    }

    [Fact]
    public void A_language_without_a_flag_picture_gets_the_fallback_picture_and_an_error_and_still_works()
    {
        Table("EN", "Settings");
        Table("FR", "Paramètres", "FR");
        Table("XX", "Xettings");
        var window = BuildSettings();

        var xx = window.langSelectors.Single(s => s.lang == "XX");
        Assert.Equal("Sprites/Backstage/FlagMissing", xx.icon.Sprite!.TexturePath);
        Assert.Equal("Sprites/I18n/FR", window.langSelectors.Single(s => s.lang == "FR").icon.Sprite!.TexturePath);
        // Building the selectors logs exactly one error, for XX; the copied flags of EN and FR
        // cause none.
        var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("language XX", error.Message, StringComparison.Ordinal);

        window.Show();
        Host.StepFrame();
        Tap(window.bLang);
        Tap(xx);

        Assert.Equal("XX", Hub.dataManager.GetLanguage());
        Assert.Equal("Sprites/Backstage/FlagMissing", window.iLang.Sprite!.TexturePath);
        Assert.True(window.buttonsParent.ActiveSelf);
        Assert.Equal("Xettings", Find<Hush.Engine.UI.Text>(window, "tTitle").Text);
        // Choosing XX adds a second error, as the button on the main page needs the same missing
        // flag.
        Assert.Equal(2, LogSink.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_one_language_there_is_no_language_button_and_no_selector_is_set_up(bool switches)
    {
        Table("EN", "Settings");
        var config = FullConfig();
        (config.Vibration, config.SoundEffect, config.SoundMusic) = (switches, switches, switches);
        var window = BuildSettings(config);

        Assert.False(window.bLang.GameObject.ActiveSelf);
        // The one selector left still has an empty code: it was never filled in for EN.
        Assert.Equal(string.Empty, Assert.Single(window.langSelectors).lang);
        Assert.Equal((switches, switches, switches), (window.soundEffectsParent.ActiveSelf, window.soundMusicParent.ActiveSelf, window.bVibration.GameObject.ActiveSelf));

        // The panel looks at the switches' own objects, not at their rows: the sound switches keep it up.
        Assert.True(window.panelBts.ActiveSelf);
    }

    public override void Dispose()
    {
        // The world is shut down before its content folder is deleted. No check for existence is
        // needed, since the field initializer creates the folder.
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
