using System.Globalization;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Hub;
using Hush.Services.I18n;

namespace Hush.Services.Feedback;

/// <summary>
/// The settings window: sound effects and music (switch and volume), vibration, the language
/// page, the privacy screen and the version line, whose double tap opens the debug window. Every
/// control writes straight through the sound, vibration and localisation managers; the values
/// shown are read once, in <see cref="Init"/>.
/// </summary>
public class SettingsWindow : Component
{
    /// <summary>Two taps on the version line closer than this (unscaled seconds) open the debug window.</summary>
    public const float DOUBLE_TAP = 0.3f;

    /// <summary>Width-or-height match of the canvas on a screen wider than tall.</summary>
    public const float LANDSCAPE_MATCH = 0.69f;

    public const float VOLUME_STEPS = 10f;

    private const string ENGLISH = "EN";

    public Button bClose = null!;
    public Button bCloseBlackBG = null!;
    public Button bDataPrivacy = null!;
    public GameObject buttonsParent = null!;
    public GameObject panelBts = null!;
    public GameObject soundEffectsParent = null!;
    public Toggle bSoundEffect = null!;
    public Slider sSoundEffect = null!;
    public GameObject soundMusicParent = null!;
    public Toggle bSoundMusic = null!;
    public Slider sSoundMusic = null!;
    public Toggle bVibration = null!;
    public Button bLang = null!;
    public Button bQuality = null!;
    public TextElement tQuality = null!;
    public Image iLang = null!;
    public GameObject langsContent = null!;
    public List<LangSelector> langSelectors = new();
    public TextElement tVersion = null!;
    public Button bVersion = null!;
    public SettingsDebugWindow debugWindow = null!;

    /// <summary>The Accessibility page and its rows.</summary>
    public SettingsPage comfortPage = null!;
    public Slider sBrightness = null!;
    public Toggle bReduceFlashing = null!;
    public Toggle bCaptions = null!;

    /// <summary>The language selector copied into <see cref="langsContent"/> for every language but English.</summary>
    public Template? pfLangSelector;

    /// <summary>Shown, with an error, for a language that has no flag picture.</summary>
    public Sprite? fallbackFlag;

    private readonly List<SettingsPage> _pages = new();
    private float _versionLastClick;

    /// <summary>The controls page: look speed, inverted look, pausing on focus loss and the keys.</summary>
    public SettingsPage controlsPage = null!;

    public VLManager vlManager = null!;

    protected override void Awake()
    {
        vlManager = VLManager.instance;

        // Built hidden: the settings manager opens it.
        GameObject.SetActive(false);
    }

    /// <summary>Opens the window on its main page.</summary>
    public virtual void Show()
    {
        // The window may have been resized since start (a desktop window): match its shape now.
        ApplyCanvasMatch();
        GameObject.SetActive(true);
        buttonsParent.SetActive(true);
        langsContent.SetActive(false);
        ShowQuality();
        foreach (var page in _pages)
        {
            page.GameObject.SetActive(false);
        }

        // Captions follow the sound until the player chooses; the sound device is known only once the window opened.
        if (bCaptions != null)
        {
            bCaptions.SetIsOnWithoutNotify(Comfort.Captions);
        }
    }

    /// <summary>
    /// A page of settings opened from a row of the main page: add rows to it with one call each
    /// (<see cref="SettingsPage.Switch"/>, <see cref="SettingsPage.Slider"/>, <see cref="SettingsPage.KeyRow"/>).
    /// </summary>
    public SettingsPage AddPage(string name, string title)
    {
        SettingsPage page = null!;
        page = SettingsPage.Create(Transform, name, title, () => OpenPage(null));
        _pages.Add(page);
        SettingsPage.MenuRow(panelBts.Transform, "b" + name, title, () => OpenPage(page), this);
        return page;
    }

    /// <summary>Shows one page in place of the main page; none goes back to the main page.</summary>
    public void OpenPage(SettingsPage? open)
    {
        foreach (var page in _pages)
        {
            page.GameObject.SetActive(page == open);
        }

        buttonsParent.SetActive(open == null);
    }

    /// <summary>The translation key of each picture quality, in the settings' order.</summary>
    public static readonly string[] QualityKeys = ["Quality auto", "Quality full", "Quality balanced", "Quality fast"];

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>The back key: the debug window first, then the language page, then the window. False when nothing was open.</summary>
    public virtual bool Back()
    {
        if (!GameObject.ActiveSelf)
        {
            return false;
        }

        var openPage = _pages.FirstOrDefault(p => p.GameObject.ActiveSelf);
        if (debugWindow.GameObject.ActiveSelf)
        {
            debugWindow.GameObject.SetActive(false);
        }
        else if (openPage != null)
        {
            if (!openPage.CancelCapture())
            {
                OpenPage(null);
            }
        }
        else if (langsContent.ActiveSelf)
        {
            buttonsParent.SetActive(true);
            langsContent.SetActive(false);
        }
        else
        {
            Hide();
        }

        return true;
    }

    /// <summary>Builds the controls once, from the managers' current values.</summary>
    public virtual void Init()
    {
        if (vlManager == null)
        {
            vlManager = VLManager.instance;
        }

        var config = vlManager.vlConfig;
        ApplyCanvasMatch();
        InitLanguages();

        bClose.OnClick.AddListener(Hide, this);
        bCloseBlackBG.OnClick.AddListener(Hide, this);
        bDataPrivacy.OnClick.AddListener(() => vlManager.adsManager.DisplayGDPR(), this);

        InitVibration(config.Vibration);
        InitSounds(config);
        InitQuality();
        InitComfort();
        InitVersion();
        InitControls();

        panelBts.SetActive(
            bSoundEffect.GameObject.ActiveSelf
            || bSoundMusic.GameObject.ActiveSelf
            || bVibration.GameObject.ActiveSelf
            || bLang.GameObject.ActiveSelf);

        debugWindow.Init();
    }

    /// <summary>The version line: "v" + application version + "  sdk" + services version, then " (sample)" when the player has one.</summary>
    public static string VersionLine(string appVersion, string sample) =>
        string.IsNullOrEmpty(sample)
            ? "v" + appVersion + "  sdk" + VLConfig.VERSION
            : "v" + appVersion + "  sdk" + VLConfig.VERSION + " (" + sample + ")";

    /// <summary>
    /// Binds a switch to its volume slider: the switch moves the slider to full or to 0, a slider at
    /// 0 switches off and anywhere else switches on. Notifications fire only on real changes, so the
    /// two settle after one pass.
    /// </summary>
    public static void InitToggleSliderCallbacks(Toggle toggle, Action<bool>? onToggle, Slider slider, Action<float>? onSlider, Component? owner = null)
    {
        toggle.OnValueChanged.AddListener(
            v =>
            {
                onToggle?.Invoke(v);
                slider.Value = v ? VOLUME_STEPS : 0f;
            },
            owner);
        slider.OnValueChanged.AddListener(
            x =>
            {
                toggle.IsOn = x != 0f;
                onSlider?.Invoke(x);
            },
            owner);
    }

    /// <summary>0.69 on a screen wider than tall, else 0, on the scaler of this window or its nearest ancestor.</summary>
    protected void ApplyCanvasMatch() => ApplyCanvasMatch(this);

    public static void ApplyCanvasMatch(Component window)
    {
        var scaler = window.GetComponentInParent<CanvasScaler>(includeInactive: true);
        if (scaler == null)
        {
            return;
        }

        var screen = window.GameObject.World.Screen;
        scaler.MatchWidthOrHeight = screen.Width > screen.Height ? LANDSCAPE_MATCH : 0f;
    }

    private void InitLanguages()
    {
        var tables = vlManager.i18nManager.i18NResourcesManager.i18ns;
        bLang.GameObject.SetActive(tables.Count >= 2);
        if (tables.Count < 2)
        {
            return;
        }

        ShowCurrentFlag();
        bLang.OnClick.AddListener(
            () =>
            {
                buttonsParent.SetActive(false);
                langsContent.SetActive(true);
            },
            this);

        if (langSelectors.Count == 0 || langSelectors[0] == null)
        {
            Log.Error("[Backstage] the settings window has no language selector to copy; the language page stays empty");
            return;
        }

        var first = langSelectors[0];
        var englishShown = false;
        foreach (var lang in tables.Keys.ToArray())
        {
            var selector = lang == ENGLISH ? first : CopySelector();
            if (selector == null)
            {
                continue;
            }

            englishShown |= lang == ENGLISH;
            selector.Init(lang, OnLanguageChosen);
            LabelSelector(selector, lang);
        }

        // Without an English table the authored selector would choose nothing.
        first.GameObject.SetActive(englishShown);
    }

    private LangSelector? CopySelector()
    {
        if (pfLangSelector is null)
        {
            Log.Error("[Backstage] the settings window has no language selector template (pfLangSelector)");
            return null;
        }

        var copy = pfLangSelector.Instantiate(langsContent.Transform);
        var selector = copy != null ? copy.GetComponent<LangSelector>() : null;
        if (selector == null)
        {
            Log.Error("[Backstage] " + pfLangSelector.File + " has no LangSelector on its root");
            return null;
        }

        langSelectors.Add(selector);
        return selector;
    }

    private void LabelSelector(LangSelector selector, string lang)
    {
        var label = selector.GetComponentInChildren<TextElement>(includeInactive: true);
        if (label != null)
        {
            label.Text = lang;
        }

        if (selector.icon != null && selector.icon.Sprite is null)
        {
            Log.Error("[Backstage] no flag picture for the language " + lang + "; its selector shows the fallback picture");
            selector.icon.Sprite = fallbackFlag;
        }
    }

    private void OnLanguageChosen()
    {
        ShowCurrentFlag();
        buttonsParent.SetActive(true);
        langsContent.SetActive(false);
    }

    private void ShowCurrentFlag()
    {
        var flag = vlManager.i18nManager.GetCurrentSprite();
        if (flag is null)
        {
            Log.Error("[Backstage] no flag picture for the current language " + vlManager.i18nManager.GetLanguage() + "; showing the fallback picture");
            flag = fallbackFlag;
        }

        iLang.Sprite = flag;
    }

    /// <summary>The Accessibility page: brightness, fewer flashes and captions; each row is one line here.</summary>
    private void InitComfort()
    {
        comfortPage = AddPage("Accessibility", "Accessibility");
        sBrightness = comfortPage.Slider("sBrightness", "Brightness", Comfort.MIN_BRIGHTNESS, Comfort.MAX_BRIGHTNESS, Comfort.Brightness, SettingsPage.Times, v => Comfort.Brightness = v);
        bReduceFlashing = comfortPage.Switch("bReduceFlashing", "Reduce flashing", Comfort.ReduceFlashing, v => Comfort.ReduceFlashing = v);
        bCaptions = comfortPage.Switch("bCaptions", "Captions", Comfort.Captions, v => Comfort.Captions = v);
    }

    private void InitVibration(bool enabled)
    {
        bVibration.GameObject.SetActive(enabled);
        if (!enabled)
        {
            return;
        }

        bVibration.IsOn = vlManager.dataManager.GetVibration();
        bVibration.OnValueChanged.AddListener(
            v =>
            {
                vlManager.dataManager.SetVibration(v);

                // Switching on gives a light tap at once; switched off, the manager drops it.
                vlManager.vibrationManager.LightImpact(0.03f, string.Empty);
            },
            this);
    }

    private void InitSounds(VLConfig config)
    {
        var sound = vlManager.soundManager;
        soundEffectsParent.SetActive(config.SoundEffect);
        if (config.SoundEffect)
        {
            bSoundEffect.IsOn = sound.AreEffectsEnabled();
            sSoundEffect.Value = sound.GetEffectsVolume() * VOLUME_STEPS;
            InitToggleSliderCallbacks(bSoundEffect, sound.EnableEffects, sSoundEffect, v => sound.SetEffectsVolume(v / VOLUME_STEPS), this);
        }

        soundMusicParent.SetActive(config.SoundMusic);
        if (config.SoundMusic)
        {
            bSoundMusic.IsOn = sound.IsMusicEnabled();
            sSoundMusic.Value = sound.GetMusicVolume() * VOLUME_STEPS;
            InitToggleSliderCallbacks(bSoundMusic, sound.EnableMusic, sSoundMusic, v => sound.SetMusicVolume(v / VOLUME_STEPS), this);
        }
    }

    private void InitQuality()
    {
        if (bQuality == null)
        {
            return;
        }

        ShowQuality();
        bQuality.OnClick.AddListener(
            () =>
            {
                VLDataManager.SetQuality((VLDataManager.GetQuality() + 1) % QualityKeys.Length);
                ShowQuality();
            },
            this);
    }

    private void ShowQuality()
    {
        if (tQuality != null && vlManager != null && vlManager.i18nManager != null)
        {
            tQuality.Text = vlManager.i18nManager.GetString(QualityKeys[VLDataManager.GetQuality()]);
        }
    }

    /// <summary>The controls page; each row is one line here.</summary>
    private void InitControls()
    {
        var world = GameObject.World;
        controlsPage = AddPage("Controls", "Controls");
        controlsPage.Slider("sLookSpeed", "Look speed", Desktop.LookSettings.MIN_SENSITIVITY, Desktop.LookSettings.MAX_SENSITIVITY, Desktop.LookSettings.Sensitivity, SettingsPage.Times, v => Desktop.LookSettings.Sensitivity = v);
        controlsPage.Switch("bInvertLook", "Invert vertical look", Desktop.LookSettings.InvertY, v => Desktop.LookSettings.InvertY = v);
        controlsPage.Switch(
            "bPauseOnFocusLoss",
            "Pause when out of focus",
            world.PauseOnFocusLoss,
            v =>
            {
                world.PauseOnFocusLoss = v;
                world.Preferences.SetInt(World.PauseOnFocusLossKey, v ? 1 : 0);
            });
        FrameRateRow(controlsPage);
        foreach (var action in Desktop.KeyBindings.Actions)
        {
            controlsPage.KeyRow(action);
        }
    }

    /// <summary>The frame-rate choice, stored: 30, 60, 120, the monitor's rate or unlimited; the window follows at once.</summary>
    private void FrameRateRow(SettingsPage page)
    {
        var world = GameObject.World;
        var choices = FrameRateSetting.Choices;
        var current = Math.Max(0, Array.IndexOf(choices, world.FrameRate ?? FrameRateSetting.Monitor));
        string Name(float v) => choices[(int)MathF.Round(v)] switch
        {
            FrameRateSetting.Monitor => vlManager.i18nManager.GetString("Monitor's"),
            FrameRateSetting.Unlimited => vlManager.i18nManager.GetString("Unlimited"),
            var fps => fps.ToString(CultureInfo.InvariantCulture),
        };
        page.Slider("sFrameRate", "Frame rate", 0f, choices.Length - 1, current, Name, v =>
        {
            var choice = choices[(int)MathF.Round(v)];
            world.FrameRate = FrameRateSetting.Resolve(choice);
            world.Preferences.SetInt(FrameRateSetting.Key, choice);
        });
    }

    private void InitVersion()
    {
        tVersion.Text = VersionLine(Application.Version, vlManager.abTestingManager.GetPlayerSample());
        bVersion.OnClick.AddListener(OnVersionTapped, this);
    }

    private void OnVersionTapped()
    {
        var now = Time.UnscaledTime;
        if (now - _versionLastClick < DOUBLE_TAP)
        {
            debugWindow.GameObject.SetActive(true);
        }

        _versionLastClick = now;
    }
}
