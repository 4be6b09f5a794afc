/*
 * Puts translated text into the real scene's labels and reports the ones the text layout had to
 * cut or let overflow. The main test boots a level, opens the pages that are normally hidden, then
 * goes through the languages, handing each label with its translation to Check, which adds a line
 * to a shared fault list. The other two tests pin down the cutting itself, on a hand-built label
 * and on a real button. The font measurer has to be set on the UI system before anything is laid
 * out, and GetSegments has to run before a label's flags are read.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;
using Hush.Services.I18n;
using Hush.Tests.Utilities;

namespace Hush.Tests.Game;

/// <summary>
/// Every label of every screen, in every shipped language, measured with the fonts the window
/// draws with: each fits its box (shrunk no lower than its floor), none is cut or runs outside.
/// </summary>
[Collection("World")]
public sealed class TextFitTests : RealSceneTest
{
    /// <summary>Labels the code fills from the translation tables, with every key it may put there.</summary>
    private static readonly (string Label, string[] Keys)[] s_filled =
    [
        ("ItemPicker/ItemPanel/tItem", ["Locked", "Lamp", "Candle", "Camera", "Radar", "Theaterscreen", "Gun", "Flamethrower", "Lightsaber", "Pokeball", "Taser", "Fireball"]),
        ("ItemPicker/ItemPanel/bChoose/tChoose", ["Choose", "Unlock"]),
        ("/tAdCountdown", ["You can close this ad in {0} s", "You can close this ad", "Reward in {0} s", "Reward earned!"]),
        ("/tAdNetwork", ["Rewarded ad", "Advertisement"]),
        ("/bCloseAd/Label", ["Skip", "Close"]),
    ];

    /// <summary>
    /// Loaded once and shared by the tests, which also ask it for line heights, so the expected
    /// number of lines comes from the same metrics as the layout.
    /// </summary>
    private static readonly TrueTypeTextMeasurer s_fonts = TrueTypeTextMeasurer.Load(
        Path.Combine(ContentRoot.Default.FullPath, "Fonts", "DejaVuSans.ttf"),
        Path.Combine(ContentRoot.Default.FullPath, "Fonts", "DejaVuSans-Bold.ttf"));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Every_label_fits_its_box_in_every_language(int level)
    {
        // Set before Boot, so that labels laid out while the level starts are already measured
        // with these fonts.
        World.GetSystem<UiSystem>().TextMeasurer = s_fonts;
        Boot(level);

        // The settings window's rows are laid out only while they show: open all its pages at once.
        var settings = VLManager.instance.settingManager.settingsWindow;
        settings.Show();
        settings.langsContent.SetActive(true);
        settings.comfortPage.GameObject.SetActive(true);
        settings.controlsPage.GameObject.SetActive(true);

        // The ad stand-in's pages, which tests otherwise replace with a scripted network.
        Hush.Services.Simulated.SimulatedAdOverlay.Create(new GameObject("AdsUnderTest").Transform);
        // The objects activated above need frames to wake and be laid out before their labels are
        // collected.
        Host.StepFrames(2);
        var i18n = VLManager.instance.i18nManager;
        var languages = i18n.i18NResourcesManager.i18ns.Keys.Order(StringComparer.Ordinal).ToArray();
        // Pins the set of languages: without this a table that failed to load would just shorten
        // the loop and the test would still pass. Sorting makes the comparison independent of
        // dictionary order.
        Assert.Equal(["DE", "EN", "ES", "FR", "IT", "PT", "RU"], languages);

        // An element not yet woken (under a hidden menu) still holds its authored key as its text.
        var translated = AllTranslated().Select(e => (Text: e.GetComponent<TextElement>()!, Key: e.key.Length > 0 ? e.key : e.GetComponent<TextElement>()!.Text)).ToList();
        // Faults are gathered and asserted once at the end, so a single run names each misfit
        // instead of stopping at the first.
        var faults = new List<string>();
        foreach (var lang in languages)
        {
            i18n.SetLanguage(lang);
            foreach (var (text, key) in translated)
            {
                // Written directly, so the check does not rely on the element having reacted to
                // the language change, which one under a hidden menu may not do.
                text.Text = i18n.GetString(key);
                Check(text, key, lang, faults);
            }

            foreach (var (label, keys) in s_filled)
            {
                var text = FindText(label);
                // Kept and put back after the keys are tried, so the label leaves each language
                // with the text it came in with.
                var was = text.Text;
                foreach (var key in keys)
                {
                    // The key is looked up with its placeholder still in it, and only the
                    // translation gets the number: a result of "Reward in {0} s" is measured as
                    // "Reward in 30 s". The network label is measured with its suffix, since that
                    // makes the line longer.
                    text.Text = i18n.GetString(key).Replace("{0}", "30", StringComparison.Ordinal) + (label.EndsWith("tAdNetwork", StringComparison.Ordinal) ? " · Simulated" : string.Empty);
                    Check(text, key, lang, faults);
                }

                text.Text = was;
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_text_too_long_for_its_box_even_at_its_floor_is_cut_with_an_ellipsis_and_named_by_the_check()
    {
        World.GetSystem<UiSystem>().TextMeasurer = s_fonts;
        var canvas = new GameObject("C");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Label");
        label.Transform.SetParent(canvas.Transform, false);
        var rect = label.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(300f, 60f);
        var text = label.AddComponent<Text>();
        text.FontSize = 48f;
        // The size may shrink from 48 to 40 and no further. With wrapping off, 29 characters must
        // share 300 units, about 10 each, which is too narrow at size 40.
        text.MinFontSize = 40f;
        text.Wrap = false;
        text.Text = "Halten, um dich zu verstecken";
        text.GetSegments();

        Assert.True(text.IsCut);
        Assert.EndsWith("…", text.DrawnText, StringComparison.Ordinal);
        Assert.Equal(40f, text.DrawnFontSize);
        var drawn = text.GetSegments().Sum(s => s.Width);
        // The lower bound keeps a label that draws nothing from passing as one that fits.
        Assert.InRange(drawn, 1f, 300f);

        var faults = new List<string>();
        // Runs the checker on a label known to be cut, which proves that the main test can fail
        // and that its message names the key and the language.
        Check(text, "Hold to hide", "DE", faults);
        Assert.Contains("\"Hold to hide\" [DE]", Assert.Single(faults), StringComparison.Ordinal);

        // Shrinking within the floor is enough for a shorter one, which is then drawn whole.
        text.Text = "Verstecken";
        // The flags describe the last layout, so it is run again after the text changes.
        text.GetSegments();
        Assert.False(text.IsCut || text.Overflows);
        Assert.Equal("Verstecken", text.DrawnText);
    }

    [Fact]
    public void At_run_time_a_translated_label_too_long_for_its_box_is_cut_never_drawn_outside()
    {
        World.GetSystem<UiSystem>().TextMeasurer = s_fonts;
        Boot();
        var i18n = VLManager.instance.i18nManager;
        // Replaces the loaded entry before the switch to German, so the long sentence reaches the
        // label by the ordinary translation path.
        i18n.i18NResourcesManager.i18ns["DE"]["Hold to hide"] = string.Concat(Enumerable.Repeat("Halte diesen großen runden Knopf gedrückt, solange du dich verstecken möchtest. ", 3));
        var label = Game.menuGame.bHide.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Label");
        Game.menuGame.GameObject.SetActive(true);
        // The menu is shown and a frame stepped first, so that the label is awake when the
        // language changes.
        Host.StepFrame();
        i18n.SetLanguage("DE");
        label.GetSegments();

        Assert.True(label.IsCut);
        Assert.False(label.Overflows);
        Assert.EndsWith("…", label.DrawnText, StringComparison.Ordinal);
        Assert.Equal(label.MinFontSize, label.DrawnFontSize);
        var rect = label.RectTransform.Rect;
        Assert.All(label.GetSegments(), seg => Assert.InRange(seg.Width, 0f, rect.Width));
        // Line numbers start at zero, hence the plus one. The cast rounds down to whole lines: a
        // box 100 high with lines of 30 may hold 3.
        Assert.InRange(label.GetSegments().Max(seg => seg.Line) + 1, 1, (int)(rect.Height / s_fonts.LineHeight(label.DrawnFontSize)));
    }

    /// <summary>
    /// Adds at most one fault per call and leaves the text as it is. Empty text is skipped, and
    /// layout is forced first because IsCut and Overflows are read from its result.
    /// </summary>
    private static void Check(TextElement text, string key, string lang, List<string> faults)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        text.GetSegments();
        if (text.IsCut || text.Overflows)
        {
            var rect = text.RectTransform.Rect;
            faults.Add($"\"{key}\" [{lang}] at {PathOf(text.Transform)}: \"{text.Text}\" does not fit {rect.Width:0} × {rect.Height:0} " +
                $"at {text.DrawnFontSize:0} (floor {text.MinFontSize:0}){(text.IsCut ? ", cut" : string.Empty)}");
        }
    }

    /// <summary>
    /// Joins names from the root down, with no slash before the root. A tail such as "/tAdNetwork"
    /// therefore matches a whole object name, and only on an object that has a parent.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// Searches both scenes, hidden objects included. Elements without a TextElement beside them
    /// are dropped, which is what lets the caller use that component without a null check.
    /// </summary>
    private IEnumerable<I18nElement> AllTranslated()
    {
        var scenes = new[] { World.SceneManager.ActiveScene, World.SceneManager.PersistentScene };
        return scenes.SelectMany(s => s.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<I18nElement>(includeInactive: true))
            .Where(e => e.GetComponent<TextElement>() != null);
    }

    /// <summary>
    /// Returns the first match, active scene before persistent scene, and throws when there is
    /// none, so a renamed label fails the test instead of going unchecked.
    /// </summary>
    private TextElement FindText(string tail)
    {
        var scenes = new[] { World.SceneManager.ActiveScene, World.SceneManager.PersistentScene };
        return scenes.SelectMany(s => s.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<TextElement>(includeInactive: true))
            .First(t => PathOf(t.Transform).EndsWith(tail, StringComparison.Ordinal));
    }
}
