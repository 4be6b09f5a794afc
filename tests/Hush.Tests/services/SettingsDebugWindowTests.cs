/*
 * Drives the testers' window that lies over the settings: the code that unlocks it, the list of
 * tools, and the pages that take a typed value or an A/B sample. OpenDebug builds the hub, shows
 * the settings and activates the window directly; the tests then tap and type as a player would,
 * and read the result from the window, the stored data and the engine's globals. Tests about the
 * tools store DEBUG_OPENED before OpenDebug, which skips the code page. Relaunch stands for a new
 * start of the game with the stored data kept.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Services.Hub;
using Hush.Services.I18n;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class SettingsDebugWindowTests : SettingsTest
{
    /// <summary>
    /// The text colours of an input field: black while it is being edited, red after its value was
    /// refused.
    /// </summary>
    private static readonly Color Black = new(0f, 0f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The settings window open with the testers' window over it.</summary>
    private SettingsDebugWindow OpenDebug(VLConfig? config = null)
    {
        // The window is activated by hand, without the double tap on the version line. The frame
        // that follows lets the interface settle before a test taps by position.
        var window = BuildSettings(config);
        window.Show();
        window.debugWindow.GameObject.SetActive(true);
        Host.StepFrame();
        return window.debugWindow;
    }

    private void TypeInto(InputField input, string text)
    {
        // The tap gives the field the focus; queued text reaches it only when the next frame is
        // stepped.
        Tap(input);
        World.Input.QueueText(text);
        Host.StepFrame();
    }

    /// <summary>
    /// Finds an entry by its object's name, which is its title. Single throws when the title is
    /// missing or occurs twice, and inactive entries are included so that a hidden page does not
    /// matter.
    /// </summary>
    private Button Entry(string title) => Debug.cheatsContent.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == title);

    [Theory]
    [InlineData("")]
    [InlineData("HUSH-TEST-KEY")]
    [InlineData("hush-test-key ")]
    [InlineData("hush-test-ke")]
    [InlineData(" hush-test-key")]
    public void A_wrong_code_turns_the_input_red_and_changes_nothing_else(string code)
    {
        var debug = OpenDebug();
        Assert.Equal((true, false), (debug.pwdPopup.ActiveSelf, debug.cheatsWindow.ActiveSelf));
        // For the empty case the field is left untouched, and OK is pressed on it as it opened.
        if (code.Length > 0)
        {
            TypeInto(debug.pwdInput, code);
        }

        Tap(debug.bPwdOk);

        Assert.Equal(code, debug.pwdInput.Text);
        Assert.Equal(Red, debug.pwdInput.TextComponent!.Color);
        Assert.Equal((true, false, true), (debug.pwdPopup.ActiveSelf, debug.cheatsWindow.ActiveSelf, debug.GameObject.ActiveSelf));
        // The unlocked flag must stay unset, or the next opening would skip the code.
        Assert.False(Hub.dataManager.GetDebugWindowOpened());

        // Editing the text turns it black again.
        TypeInto(debug.pwdInput, "x");
        Assert.Equal(Black, debug.pwdInput.TextComponent!.Color);
    }

    [Fact]
    public void The_exact_code_unlocks_the_window_for_good_on_this_device()
    {
        var debug = OpenDebug();
        TypeInto(debug.pwdInput, GameKey);
        Tap(debug.bPwdOk);

        Assert.True(Hub.dataManager.GetDebugWindowOpened());
        Assert.Equal((false, true), (debug.pwdPopup.ActiveSelf, debug.cheatsWindow.ActiveSelf));

        Tap(debug.bClose);
        Assert.False(debug.GameObject.ActiveSelf);
        // Activating the window again has to read the stored flag and go straight to the tools.
        debug.GameObject.SetActive(true);
        Assert.Equal((false, true), (debug.pwdPopup.ActiveSelf, debug.cheatsWindow.ActiveSelf));

        Relaunch();
        // The relaunch replaces the hub and its windows, so the old reference is dropped. Only the
        // stored flag can bring up the tools here, and both input pages must start closed.
        debug = OpenDebug();
        Assert.Equal((false, true, false, false), (debug.pwdPopup.ActiveSelf, debug.cheatsWindow.ActiveSelf, debug.abInputWindow.ActiveSelf, debug.customInputWindow.ActiveSelf));
    }

    [Fact]
    public void Without_a_game_key_no_code_unlocks_and_cancel_closes_the_window()
    {
        var config = FullConfig();
        config.gameVlId = null;
        var debug = OpenDebug(config);

        // The input is still empty. A missing key must not count as equal to an empty code, or
        // pressing OK would unlock the window.
        Tap(debug.bPwdOk);
        Assert.False(Hub.dataManager.GetDebugWindowOpened());
        Assert.False(debug.IsPasswordValid());

        Tap(debug.bPwdCancel);
        Assert.False(debug.GameObject.ActiveSelf);
        // Cancel hides the testers' window alone and leaves the settings open underneath.
        Assert.True(Window.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_entries_list_the_tools_then_the_delay_and_the_time_scale_each_titled_and_bare_of_the_template_handlers()
    {
        // Has to be stored before the window is activated, since that is when it chooses between
        // the code page and the tools.
        ADataManager.SetBool("DEBUG_OPENED", true);
        var debug = OpenDebug();

        var names = Enumerable.Range(0, debug.cheatsContent.ChildCount).Select(i => debug.cheatsContent.GetChild(i).GameObject.Name);
        Assert.Equal(["bMediationDebugger", "bChooseAB", "Change Interstitial Delay", "Change Timescale", "Change Language"], names);
        Assert.Equal("Change Timescale", Entry("Change Timescale").GetComponentInChildren<Text>()!.Text);
        // One listener means that the entry runs its own step only; handlers set on the template
        // it was made from have not come along.
        Assert.Equal(1, Entry("Change Timescale").OnClick.ListenerCount);

        Tap(debug.bMediationDebugger);
        Assert.Equal(1, Ads.DebuggerShown);
    }

    [Fact]
    public void The_language_entry_shows_the_pseudo_language_for_this_run_chooses_a_table_and_refuses_an_unknown_code()
    {
        ADataManager.SetBool("DEBUG_OPENED", true);
        var debug = OpenDebug();
        var i18n = Hub.i18nManager;
        Tap(Entry(SettingsDebugWindow.LANGUAGE_ENTRY));
        Assert.Equal("EN", debug.customInput.Text);

        // Setting Text directly replaces the whole content, where typing would add to the EN
        // already there.
        debug.customInput.Text = "XX";
        Tap(debug.bInputOk);
        Assert.Equal(Red, debug.customInput.TextComponent!.Color);
        Assert.True(debug.customInputWindow.ActiveSelf);
        // A refused code leaves the page open for another try and the language as it was.
        Assert.Equal("EN", i18n.GetLanguage());

        // The spaces around the code are ignored here, unlike in the unlock code.
        debug.customInput.Text = " pseudo ";
        Tap(debug.bInputOk);
        Assert.False(debug.customInputWindow.ActiveSelf);
        Assert.Equal((PseudoLanguage.CODE, "[Pľåý ··]"), (i18n.GetLanguage(), i18n.GetString("Play")));
        // The pseudo language is on screen but not stored, so the next launch is back in English.
        Assert.Equal("EN", Hub.dataManager.GetLanguage());

        Tap(Entry(SettingsDebugWindow.LANGUAGE_ENTRY));
        // Lower case is accepted and stored as FR. A real table, unlike the pseudo language, is
        // written to the player's data.
        debug.customInput.Text = "fr";
        Tap(debug.bInputOk);
        Assert.Equal(("FR", "FR", "Jouer"), (i18n.GetLanguage(), Hub.dataManager.GetLanguage(), i18n.GetString("Play")));
    }

    [Fact]
    public void The_interstitial_delay_shows_the_interval_then_the_override_and_refuses_what_is_not_a_number()
    {
        ADataManager.SetBool("DEBUG_OPENED", true);
        var debug = OpenDebug();
        var ads = Hub.adsManager;

        Tap(Entry(SettingsDebugWindow.INTERSTITIAL_DELAY_ENTRY));
        Assert.True(debug.customInputWindow.ActiveSelf);
        // With no override set, the page offers the interval in force, 20.
        Assert.Equal("20", debug.customInput.Text);

        // The last two would pass a bare float parse: 1e999 overflows to infinity and NaN is a
        // legal float. So the value must also be checked to be finite.
        foreach (var bad in new[] { "soon", "", "-", "1e999", "NaN" })
        {
            debug.customInput.Text = bad;
            Tap(debug.bInputOk);
            // -1 is the value that means no override.
            Assert.Equal(-1f, ads.delayInterstitialOverride);
            Assert.Equal(Red, debug.customInput.TextComponent!.Color);
            Assert.True(debug.customInputWindow.ActiveSelf);
        }

        debug.customInput.Text = "5";
        // Setting the text is enough to clear the red, before OK is pressed.
        Assert.Equal(Black, debug.customInput.TextComponent!.Color);
        Tap(debug.bInputOk);
        Assert.Equal(5f, ads.delayInterstitialOverride);
        Assert.False(debug.customInputWindow.ActiveSelf);
        // The override now wins over the configured 20.
        Assert.Equal(5f, ads.GetInterstitialDelay());

        Tap(Entry(SettingsDebugWindow.INTERSTITIAL_DELAY_ENTRY));
        Assert.Equal("5", debug.customInput.Text);
        Tap(debug.bInputCancel);
        Assert.False(debug.customInputWindow.ActiveSelf);
    }

    [Fact]
    public void The_time_scale_takes_a_decimal_and_halves_scaled_time_and_refuses_words_and_negatives()
    {
        ADataManager.SetBool("DEBUG_OPENED", true);
        var debug = OpenDebug();
        var entry = Entry(SettingsDebugWindow.TIMESCALE_ENTRY);

        Tap(entry);
        Assert.Equal("1", debug.customInput.Text);
        // -1 is a proper number but would run time backwards, so it is refused along with the word
        // and the doubled point.
        foreach (var bad in new[] { "fast", "-1", "0.5.1" })
        {
            debug.customInput.Text = bad;
            Tap(debug.bInputOk);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(Red, debug.customInput.TextComponent!.Color);
        }

        debug.customInput.Text = "0.5";
        Tap(debug.bInputOk);
        Assert.Equal(0.5f, Time.TimeScale);

        var before = Time.GameTime;
        // Wait counts real time: one second of it at scale 0.5 moves game time by half a second.
        Wait(1f);
        Assert.Equal(0.5f, Time.GameTime - before, 3);

        Tap(entry);
        Assert.Equal("0.5", debug.customInput.Text);
    }

    [Theory]
    [InlineData(0, "1-control")]
    [InlineData(2, "1-slow_ads")]
    public void Choosing_a_sample_erases_the_store_keeps_the_converted_sample_and_quits(int option, string stored)
    {
        ADataManager.SetBool("DEBUG_OPENED", true);
        ADataManager.SetInt("LEVEL", 12);
        // Written past ADataManager, to show that the erase clears the whole preference store and
        // not just the keys written through it.
        World.Preferences.SetString("raw.key", "kept?");
        var debug = OpenDebug();

        Tap(debug.bChooseAB);
        Assert.True(debug.abInputWindow.ActiveSelf);
        Assert.Equal(["control", "fast_ads", "slow_ads"], debug.abDropdown.Options.Select(o => o.Text));
        // The first tap opens the list, the second picks the item in it.
        Tap(debug.abDropdown);
        Tap(debug.abDropdown.Items[option]);
        Assert.Equal(option, debug.abDropdown.Value);
        Tap(debug.bAbOk);

        Assert.True(World.QuitRequested);
        // The sample has to be stored after the erase, or the erase would take it along with LEVEL
        // and DEBUG_OPENED.
        Assert.Equal(stored, Hub.dataManager.GetPlayerSample());
        Assert.False(ADataManager.HasKey("LEVEL"));
        Assert.False(ADataManager.HasKey("DEBUG_OPENED"));
        Assert.False(World.Preferences.HasKey("raw.key"));
    }

    [Fact]
    public void The_sample_page_closes_on_cancel_and_cannot_open_without_samples()
    {
        ADataManager.SetBool("DEBUG_OPENED", true);
        var debug = OpenDebug();
        Tap(debug.bChooseAB);
        Tap(debug.bAbCancel);
        Assert.False(debug.abInputWindow.ActiveSelf);
        Assert.False(World.QuitRequested);

        // DEBUG_OPENED survives the relaunch, so the second window also opens on the tools.
        Relaunch();
        var config = FullConfig();
        config.ABSamples = [];
        debug = OpenDebug(config);
        Assert.False(debug.bChooseAB.Interactable);
        // The tap still lands on the disabled button, as Tap checks, but must have no effect.
        Tap(debug.bChooseAB);
        Assert.False(debug.abInputWindow.ActiveSelf);
    }

    [Fact]
    public void Entries_added_at_run_time_join_the_list_and_run_their_steps()
    {
        ADataManager.SetBool("DEBUG_OPENED", true);
        var debug = OpenDebug();
        var taps = 0;
        string? applied = null;

        var direct = SettingsDebugWindow.AddDirectCustomDebug("Give coins", () => taps++)!;
        // An entry without an action is allowed; tapping it does nothing, and the count below
        // stays at 1.
        var silent = SettingsDebugWindow.AddDirectCustomDebug("Nothing", null)!;
        var input = SettingsDebugWindow.AddInputCustomDebug("Player name", t => applied = t, null)!;

        // Five built-in entries and the three added here.
        Assert.Equal(8, debug.cheatsContent.ChildCount);
        Tap(direct);
        Tap(silent);
        Assert.Equal(1, taps);

        Tap(input);
        // With null as its last argument the entry opens on an empty text.
        Assert.Equal(string.Empty, debug.customInput.Text);
        debug.customInput.Text = "Ada";
        Tap(debug.bInputOk);
        Assert.Equal("Ada", applied);
        Assert.False(debug.customInputWindow.ActiveSelf);
    }

    [Fact]
    public void Adding_an_entry_without_a_settings_window_logs_and_gives_none()
    {
        // The template is taken away while the hub is being built, which leaves the hub without a
        // settings window.
        BuildHub(FullConfig(), go => go.GetComponent<SettingManager>()!.defaultSettingsWindowTemplate = null);

        Assert.Null(SettingsDebugWindow.AddDirectCustomDebug("x", () => { }));
        Assert.True(LogSink.Contains("no debug window to add an entry to", LogLevel.Error));
        // Showing settings that have no window must not throw; an exception here would fail the
        // test.
        Hub.settingManager.Show();
    }
}
