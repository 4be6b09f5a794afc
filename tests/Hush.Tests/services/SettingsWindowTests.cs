/*
 * Covers the settings window itself: its switches and sliders, the rows the configuration shows,
 * its fit to the screen, the version line and its double tap, closing, privacy, languages and
 * replacement templates. Stored values, the configuration and the screen size are set before
 * BuildSettings where a test needs the window to start from them. Show and one frame then make it
 * ready for taps, and the results are read from the controls and from Hub.dataManager. The last
 * tests measure the memory used per frame and check the inverted switch on its own.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class SettingsWindowTests : SettingsTest
{
    /// <summary>
    /// Public because it is a parameter of a public test method.
    /// </summary>
    public enum Pair
    {
        Effects,
        Music,
    }

    [Theory]
    [InlineData(Pair.Effects)]
    [InlineData(Pair.Music)]
    public void A_switch_and_its_slider_settle_after_one_pass_and_store_what_the_walkthrough_says(Pair pair)
    {
        var effects = pair == Pair.Effects;
        // The volume is stored from 0 to 1 and shown on a slider from 0 to 10, so 0.7 must appear
        // as 7.
        ADataManager.SetFloat(effects ? "SOUNDEFFECT_VOLUME" : "SOUNDMUSIC_VOLUME", 0.7f);
        var window = BuildSettings();
        var (toggle, slider) = effects ? (window.bSoundEffect, window.sSoundEffect) : (window.bSoundMusic, window.sSoundMusic);
        var data = Hub.dataManager;
        // Local functions rather than values, so that every check reads the stored state afresh.
        bool Stored() => effects ? data.GetSoundEffect() : data.GetSoundMusic();
        float Volume() => effects ? data.GetSoundEffectVolume() : data.GetSoundMusicVolume();
        var toggles = 0;
        var slides = 0;
        // The switch and the slider set each other. The counters show that this ends after one
        // pass and does not bounce between them.
        toggle.OnValueChanged.AddListener(_ => toggles++);
        slider.OnValueChanged.AddListener(_ => slides++);
        window.Show();
        Host.StepFrame();

        Assert.Equal((true, 7f), (toggle.IsOn, slider.Value));

        // Off: stored off, the slider to 0 and the volume 0; each control notified once.
        Tap(toggle);
        Assert.Equal((false, 0f, false, 0f, 1, 1), (toggle.IsOn, slider.Value, Stored(), Volume(), toggles, slides));

        // On: stored on, the slider to 10 and the volume 1.
        Tap(toggle);
        Assert.Equal((true, 10f, true, 1f, 2, 2), (toggle.IsOn, slider.Value, Stored(), Volume(), toggles, slides));

        // The slider to 0 switches off.
        TapSlider(slider, 0f);
        Assert.Equal((false, 0f, false, 0f, 3, 3), (toggle.IsOn, slider.Value, Stored(), Volume(), toggles, slides));

        // From 0 to 3: the switch comes on and moves the slider to 10 (volume 1), then the outer step stores 0.3.
        TapSlider(slider, 0.3f);
        // The slider is notified twice, once for 3 and once for 10, which takes the count from 3
        // to 5. It goes on showing 10 although the stored volume is 0.3.
        Assert.Equal((true, 10f, true, 5), (toggle.IsOn, slider.Value, Stored(), slides));
        Assert.Equal(0.3f, Volume(), 4);
        Assert.Equal(4, toggles);
    }

    [Fact]
    public void Each_pair_writes_only_its_own_settings()
    {
        var window = BuildSettings();
        window.Show();
        Host.StepFrame();

        Tap(window.bSoundEffect);
        Assert.Equal((false, true, 1f), (Hub.dataManager.GetSoundEffect(), Hub.dataManager.GetSoundMusic(), Hub.dataManager.GetSoundMusicVolume()));

        // Switched back on, so the last check can tell that switching the music off leaves the
        // effects at on and volume 1.
        Tap(window.bSoundEffect);
        Tap(window.bSoundMusic);
        Assert.Equal((true, 1f, false), (Hub.dataManager.GetSoundEffect(), Hub.dataManager.GetSoundEffectVolume(), Hub.dataManager.GetSoundMusic()));
    }

    [Fact]
    public void Effects_stored_on_at_volume_0_show_switched_off()
    {
        ADataManager.SetBool("SOUNDEFFECT", true);
        // On and volume 0 contradict each other; the volume wins and the switch shows off.
        ADataManager.SetFloat("SOUNDEFFECT_VOLUME", 0f);
        var window = BuildSettings();

        Assert.Equal((false, 0f), (window.bSoundEffect.IsOn, window.sSoundEffect.Value));
        // Nothing is stored for the music, so these are its defaults: on and full volume.
        Assert.Equal((true, 10f), (window.bSoundMusic.IsOn, window.sSoundMusic.Value));
    }

    [Fact]
    public void Music_switched_off_keeps_playing_and_the_slider_sets_the_playing_volume_at_once()
    {
        new GameObject("Camera").AddComponent<AudioListener>();
        var window = BuildSettings();
        var sound = Hub.soundManager;
        // 32,000 samples at 8000 a second make a clip of four seconds, longer than the few frames
        // the taps take.
        sound.resources.musics["Theme"] = AudioClip.Create("Theme", 1, 8000, Enumerable.Repeat(0.5f, 8000 * 4).ToArray());
        sound.PlayMusic("Theme");
        var player = sound.GetMusicAudiosource()!;
        window.Show();
        Host.StepFrame();

        TapSlider(window.sSoundMusic, 0.4f);
        // The volume changes on the player that is already running; the music is not started
        // again.
        Assert.Equal(0.4f, player.Volume, 4);

        Tap(window.bSoundMusic);
        Assert.False(Hub.dataManager.GetSoundMusic());
        // Switching off sets the volume and leaves the player running, neither stopped nor paused.
        Assert.True(player.IsPlaying && !player.IsPaused);
    }

    [Fact]
    public void The_quality_row_steps_through_automatic_full_balanced_and_fast_storing_each_and_showing_it_translated()
    {
        ADataManager.SetString("LANGUAGE", "DE");
        var window = BuildSettings();
        window.Show();
        Host.StepFrame();
        Assert.Equal((VLDataManager.QUALITY_AUTO, "Automatisch"), (VLDataManager.GetQuality(), window.tQuality.Text));

        var seen = new List<(int, string)>();
        // Four taps go once round the three fixed qualities and back to automatic, which is stored
        // as 0.
        for (var i = 0; i < 4; i++)
        {
            Tap(window.bQuality);
            seen.Add((VLDataManager.GetQuality(), window.tQuality.Text));
        }

        Assert.Equal([(1, "Voll"), (2, "Ausgewogen"), (3, "Schnell"), (0, "Automatisch")], seen);

        // A stored value this game never wrote reads as automatic.
        ADataManager.SetInt("QUALITY", 42);
        Assert.Equal(VLDataManager.QUALITY_AUTO, VLDataManager.GetQuality());
    }

    [Fact]
    public void Switching_vibration_on_gives_a_light_tap_and_switching_it_off_none()
    {
        // Starts switched off, so that the first tap is the one that switches on.
        ADataManager.SetBool("VIBRATION", false);
        var window = BuildSettings();
        window.Show();
        Host.StepFrame();
        Assert.False(window.bVibration.IsOn);

        Tap(window.bVibration);
        Assert.True(Hub.dataManager.GetVibration());
        Assert.Equal([HapticPattern.LightImpact], Haptics.Played.Select(p => p.Preset));

        Wait(0.1f);
        Tap(window.bVibration);
        Assert.False(Hub.dataManager.GetVibration());
        // Still the one entry from switching on.
        Assert.Single(Haptics.Played);
    }

    [Theory]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(false, true, true, false, true, true)]
    [InlineData(true, false, false, true, false, false)]
    public void Rows_follow_the_configuration_switches(bool vibration, bool effects, bool music, bool vibrationShown, bool effectsShown, bool musicShown)
    {
        var config = FullConfig();
        (config.Vibration, config.SoundEffect, config.SoundMusic) = (vibration, effects, music);
        var window = BuildSettings(config);

        // The language button and the panel stay in all three cases: the shipped content has
        // several languages, and at least one switch is left on.
        Assert.Equal(
            (vibrationShown, effectsShown, musicShown, true, true),
            (window.bVibration.GameObject.ActiveSelf, window.soundEffectsParent.ActiveSelf, window.soundMusicParent.ActiveSelf, window.bLang.GameObject.ActiveSelf, window.panelBts.ActiveSelf));
    }

    [Theory]
    [InlineData(1920, 1080, 0.69f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(540, 1163, 0f)]
    [InlineData(900, 900, 0f)]
    public void The_canvas_matches_the_height_more_on_a_wide_screen(int width, int height, float match)
    {
        (World.Screen.Width, World.Screen.Height) = (width, height);
        var window = BuildSettings();

        Assert.Equal(match, window.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void A_window_resized_to_landscape_matches_again_when_opened_and_every_panel_stays_on_screen()
    {
        var window = BuildSettings();
        var scaler = window.GetComponent<CanvasScaler>()!;
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        foreach (var (w, h) in new[] { (1920, 1080), (2560, 1080), (800, 800), (540, 1163), (360, 1600), (1280, 720) })
        {
            (World.Screen.Width, World.Screen.Height) = (w, h);
            // The window is not closed between sizes, so Show must work out the match again even
            // when it is already open.
            window.Show();
            window.debugWindow.GameObject.SetActive(true);
            Host.StepFrame();
            Assert.Equal(w > h ? 0.69f : 0f, scaler.MatchWidthOrHeight);
            foreach (var panel in new Component[] { Find<Image>(window, "buttonsParent"), Find<Image>(window, "pwdPopup") })
            {
                var corners = panel.GetComponent<RectTransform>()!.GetWorldCorners();
                // Corner 0 is the lower left and corner 2 the upper right, in pixels. Checking
                // these two is enough to keep the whole rectangle on the screen.
                Assert.True(corners[0].X >= 0 && corners[0].Y >= 0 && corners[2].X <= w && corners[2].Y <= h, $"{panel.GameObject.Name} leaves a {w} × {h} screen: {corners[0]} to {corners[2]}");
            }

            window.debugWindow.GameObject.SetActive(false);
        }
    }

    [Theory]
    [InlineData("1.4", "", "v1.4  sdk2.10.0")]
    [InlineData("1.4", "1-fast_ads", "v1.4  sdk2.10.0 (1-fast_ads)")]
    public void The_version_line_names_the_game_the_services_and_the_sample(string version, string sample, string line) =>
        Assert.Equal(line, SettingsWindow.VersionLine(version, sample));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_shows_the_player_sample_only_when_there_is_one(bool samples)
    {
        var config = FullConfig();
        if (!samples)
        {
            config.ABSamples = [];
        }

        var window = BuildSettings(config);
        var sample = Hub.abTestingManager.GetPlayerSample();

        // With samples configured the player always gets one, whose name starts with 1-; which one
        // it is stays open, so the line is compared with the sample actually drawn.
        Assert.Equal(samples, sample.StartsWith("1-", StringComparison.Ordinal));
        Assert.Equal(SettingsWindow.VersionLine(Application.Version, sample), window.tVersion.Text);
        Assert.Equal(samples, window.tVersion.Text.EndsWith(" (" + sample + ")", StringComparison.Ordinal));
        Assert.StartsWith("v" + Application.Version + "  sdk" + VLConfig.VERSION, window.tVersion.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { 0.2f }, true)]
    [InlineData(new[] { 0.5f }, false)]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, false)]
    [InlineData(new[] { 0.4f, 0.2f }, true)]
    public void Two_taps_on_the_version_within_three_tenths_of_real_time_open_the_debug_window(float[] gaps, bool opens)
    {
        var window = BuildSettings();
        window.Show();
        // A second of quiet before the first tap, so nothing earlier can fall within the 0.3
        // seconds and count as its partner.
        Wait(1f);

        // Real time: a paused game (an ad, a frozen time scale) does not slow the double tap.
        Time.TimeScale = 0f;
        Tap(window.bVersion);
        foreach (var gap in gaps)
        {
            Assert.False(window.debugWindow.GameObject.ActiveSelf);
            // Tap itself steps two frames, press and release. Taking them off the wait makes the
            // time from one release to the next exactly the gap.
            Wait(gap - (2 * Host.FrameSeconds));
            Tap(window.bVersion);
        }

        Assert.Equal(opens, window.debugWindow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Three_taps_a_fifth_of_a_second_apart_open_it_on_the_second()
    {
        var window = BuildSettings();
        window.Show();
        Wait(1f);

        Tap(window.bVersion);
        Wait(0.2f - (2 * Host.FrameSeconds));
        Tap(window.bVersion);
        // 0.2 seconds is within the limit, so the second tap is already enough.
        Assert.True(window.debugWindow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Show_opens_the_main_page_and_the_close_button_and_the_backdrop_hide_the_window()
    {
        var window = BuildSettings();
        Assert.False(window.GameObject.ActiveSelf);

        window.Show();
        Host.StepFrame();
        Assert.Equal((true, true, false), (window.GameObject.ActiveSelf, window.buttonsParent.ActiveSelf, window.langsContent.ActiveSelf));

        Tap(window.bClose);
        Assert.False(window.GameObject.ActiveSelf);

        window.Show();
        Host.StepFrame();
        // Corner 1 is the upper left; ten units right and down from it is just inside the
        // backdrop. Its centre would not do, because the panel lies over it there.
        var corner = window.bCloseBlackBG.GetComponent<RectTransform>()!.GetWorldCorners()[1] + new System.Numerics.Vector2(10, -10);
        TapAt(window.bCloseBlackBG, corner);
        Assert.False(window.GameObject.ActiveSelf);

        // The panel itself takes taps: it never closes the window through the backdrop.
        window.Show();
        Host.StepFrame();
        // The title is inside the panel, so the tap counts as a hit on the panel and must not
        // reach the backdrop behind it.
        TapAt(window.buttonsParent.GetComponent<Image>()!, Centre(Find<Text>(window, "tTitle")));
        Assert.True(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_page_when_no_consent_is_asked()
    {
        var config = FullConfig();
        config.privacyUrl = "https://hush-games.example/privacy";
        var window = BuildSettings(config);
        window.Show();
        Host.StepFrame();

        Tap(window.bDataPrivacy);

        // The whole list is compared, so a second opening from the same tap would fail as well.
        Assert.Equal(["https://hush-games.example/privacy"], ((RecordingAddressOpener)Application.Current.Opener).Opened);
    }

    [Fact]
    public void The_language_page_has_a_selector_per_table_and_a_choice_comes_back_with_its_flag()
    {
        var window = BuildSettings();
        var tables = Hub.i18nManager.i18NResourcesManager.i18ns.Keys.ToArray();
        var first = window.langSelectors[0];

        Assert.Equal(tables.Length, window.langSelectors.Count);
        // Both sides are sorted because the page puts EN first, whatever order the tables are held
        // in.
        Assert.Equal(tables.Order(StringComparer.Ordinal), window.langSelectors.Select(s => s.lang).Order(StringComparer.Ordinal));
        Assert.Equal("EN", first.lang);
        Assert.All(window.langSelectors, s => Assert.Same(window.langsContent.Transform, s.Transform.Parent));
        Assert.All(window.langSelectors, s => Assert.Equal("Sprites/I18n/" + s.lang, s.icon.Sprite!.TexturePath));
        Assert.Equal("Sprites/I18n/EN", window.iLang.Sprite!.TexturePath);

        window.Show();
        Host.StepFrame();
        Tap(window.bLang);
        Assert.Equal((false, true), (window.buttonsParent.ActiveSelf, window.langsContent.ActiveSelf));

        Tap(window.langSelectors.Single(s => s.lang == "DE"));
        Assert.Equal(("DE", "Sprites/I18n/DE"), (Hub.dataManager.GetLanguage(), window.iLang.Sprite!.TexturePath));
        Assert.Equal((true, false), (window.buttonsParent.ActiveSelf, window.langsContent.ActiveSelf));
        // The comparison takes in warnings and errors alike: every shipped table must have its
        // flag.
        Assert.DoesNotContain(LogSink.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("flag", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replacement_window_that_is_missing_or_holds_no_window_falls_back_to_the_default()
    {
        var config = FullConfig();
        config.overrideSettingsWindow = true;
        // No such template exists, so loading it fails, which is a warning.
        config.newSettingsWindowTemplate = "Backstage/NoSuchWindow";
        BuildSettings(config);
        Assert.Equal("SettingsWindow", Window.GameObject.Name);
        Assert.True(LogSink.Contains("Backstage/NoSuchWindow", LogLevel.Warning));

        Relaunch();
        // This template does exist but is something else, which is an error. The override is still
        // on, as the same config object is used again.
        config.newSettingsWindowTemplate = "Backstage/DebugButton";
        BuildSettings(config);
        Assert.Equal("SettingsWindow", Window.GameObject.Name);
        Assert.True(LogSink.Contains("has no SettingsWindow on its root", LogLevel.Error));
        // The fallback must leave exactly one window under the manager, hidden ones included.
        Assert.Single(Hub.settingManager.GetComponentsInChildren<SettingsWindow>(includeInactive: true));
    }

    [Fact]
    public void An_open_window_allocates_nothing_per_frame_once_warm()
    {
        var window = BuildSettings();
        var ui = World.GetSystem<UiSystem>();
        Host.AfterFrame += () =>
        {
            // As the window backend does each frame: the draw list and every text's pieces.
            foreach (var item in ui.BuildDrawList())
            {
                if (item.Graphic is TextElement text)
                {
                    text.GetSegments(item.Rect);
                }
            }
        };
        window.Show();
        // The testers' window is opened too, so its texts are part of the measurement.
        window.debugWindow.GameObject.SetActive(true);
        // The warm-up lets caches and buffers reach their final size, so that only the steady cost
        // per frame is counted below.
        Host.StepFrames(120);

        // Counts the bytes allocated by this thread alone, so work on other threads does not
        // disturb the result. Even one small object in 300 frames fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_inverted_switch_shows_its_mark_while_off_through_the_mark_s_own_alpha()
    {
        VLInvertedToggle toggle;
        Image mark;
        using (World.BeginBatch())
        {
            var go = new GameObject("bMute");
            toggle = go.AddComponent<VLInvertedToggle>();
            var child = new GameObject("Mark");
            child.Transform.SetParent(go.Transform);
            mark = child.AddComponent<Image>();
            toggle.Graphic = mark;
            // Set without notifying, so the mark's first state cannot depend on a change event.
            toggle.SetIsOnWithoutNotify(true);
        }

        Host.StepFrame();
        // On hides the mark. Only Alpha carries this; StateAlpha must stay at 1 throughout.
        Assert.Equal((0f, 1f), (mark.Alpha, mark.StateAlpha));

        toggle.IsOn = false;
        // Read without stepping a frame: the mark follows the switch at once.
        Assert.Equal((1f, 1f), (mark.Alpha, mark.StateAlpha));
        toggle.IsOn = true;
        Assert.Equal((0f, 1f), (mark.Alpha, mark.StateAlpha));
    }
}
