using System.Globalization;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Hub;
using Hush.Services.I18n;
using Hush.Services.Sdk;

namespace Hush.Services.Feedback;

/// <summary>
/// The testers' window behind the version line: locked by the game's backend key until it has
/// been unlocked once on the device, then a list of debug entries (the mediation debugger, the
/// A/B sample choice, and value entries such as the interstitial delay and the time scale).
/// </summary>
public class SettingsDebugWindow : Component
{
    public const string INTERSTITIAL_DELAY_ENTRY = "Change Interstitial Delay";
    public const string TIMESCALE_ENTRY = "Change Timescale";
    public const string LANGUAGE_ENTRY = "Change Language";
    public const string CONTROL_SAMPLE = "control";

    private static readonly Color s_inputColor = new(0f, 0f, 0f, 1f);
    private static readonly Color s_errorColor = new(1f, 0f, 0f, 1f);

    public GameObject pwdPopup = null!;
    public InputField pwdInput = null!;
    public Button bPwdCancel = null!;
    public Button bPwdOk = null!;
    public GameObject cheatsWindow = null!;
    public Button bClose = null!;
    public Template? pfDebugButton;
    public Transform cheatsContent = null!;
    public Button bMediationDebugger = null!;
    public Button bChooseAB = null!;
    public GameObject abInputWindow = null!;
    public Dropdown abDropdown = null!;
    public Button bAbCancel = null!;
    public Button bAbOk = null!;
    public GameObject customInputWindow = null!;
    public InputField customInput = null!;
    public Button bInputCancel = null!;
    public Button bInputOk = null!;

    private Action<string>? _currentInputAction;
    private bool _inputRejected;

    /// <summary>The current value of an input entry, as text.</summary>
    public delegate string CurrentValueSetter();

    private static VLManager Hub => VLManager.instance;

    protected override void OnEnable() => Reset();

    /// <summary>Builds the window once; the settings window calls it before the window is ever shown.</summary>
    public virtual void Init()
    {
        bClose.OnClick.AddListener(Close, this);

        bPwdCancel.OnClick.AddListener(Close, this);
        pwdInput.OnValueChanged.AddListener(_ => SetTextColor(pwdInput, s_inputColor), this);
        bPwdOk.OnClick.AddListener(CheckPassword, this);

        bMediationDebugger.OnClick.AddListener(() => Sdks.Ads.ShowMediationDebugger(), this);

        InitSamples();

        bInputCancel.OnClick.AddListener(() => customInputWindow.SetActive(false), this);
        bInputOk.OnClick.AddListener(ApplyInput, this);
        customInput.OnValueChanged.AddListener(_ => SetTextColor(customInput, s_inputColor), this);

        AddInputCustomDebug(INTERSTITIAL_DELAY_ENTRY, ApplyInterstitialDelay, CurrentInterstitialDelay);
        AddInputCustomDebug(TIMESCALE_ENTRY, ApplyTimeScale, () => Format(Time.TimeScale));
        AddInputCustomDebug(LANGUAGE_ENTRY, ApplyLanguage, () => Hub.i18nManager.GetLanguage());
    }

    /// <summary>The unlock page while the window was never unlocked on this device, else the entries; the sub-pages closed.</summary>
    public virtual void Reset()
    {
        var unlocked = Hub != null && Hub.dataManager.GetDebugWindowOpened();
        pwdPopup.SetActive(!unlocked);
        cheatsWindow.SetActive(unlocked);
        abInputWindow.SetActive(false);
        customInputWindow.SetActive(false);
    }

    /// <summary>The typed code equals the game's backend key exactly (case and whole text).</summary>
    public bool IsPasswordValid() =>
        Hub != null && Hub.vlConfig.gameVlId is { } id && string.Equals(pwdInput.Text, id, StringComparison.Ordinal);

    /// <summary>
    /// Adds an entry that edits a value on the value-input page: a tap fills the page with
    /// <paramref name="currentValue"/>'s text, and its OK hands the typed text to <paramref name="onValidate"/>.
    /// </summary>
    public static Button? AddInputCustomDebug(string buttonTitle, Action<string>? onValidate, CurrentValueSetter? currentValue)
    {
        var window = HubWindow();
        var button = window != null ? window.CreateDebugButton(buttonTitle) : null;
        if (button == null)
        {
            return null;
        }

        button.OnClick.AddListener(() => window!.OpenInput(onValidate, currentValue), window);
        return button;
    }

    /// <summary>Adds an entry that runs <paramref name="onClick"/> when tapped.</summary>
    public static Button? AddDirectCustomDebug(string buttonTitle, Action? onClick)
    {
        var window = HubWindow();
        var button = window != null ? window.CreateDebugButton(buttonTitle) : null;
        if (button != null && onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// Called by an input entry's apply step when it refuses the text: the value-input page stays
    /// open and shows the text in the error colour until it is edited.
    /// </summary>
    public void ShowInputError()
    {
        _inputRejected = true;
        SetTextColor(customInput, s_errorColor);
    }

    /// <summary>A decimal number written the way the game writes them (invariant, general format); finite only.</summary>
    public static bool TryParseNumber(string? text, out float value) =>
        float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static SettingsDebugWindow? HubWindow()
    {
        var hub = Hub;
        if (hub == null || hub.settingManager == null || hub.settingManager.settingsWindow == null || hub.settingManager.settingsWindow.debugWindow == null)
        {
            Log.Error("[Backstage] no debug window to add an entry to: the settings window was not built");
            return null;
        }

        return hub.settingManager.settingsWindow.debugWindow;
    }

    private Button? CreateDebugButton(string title)
    {
        var copy = pfDebugButton?.Instantiate(cheatsContent);
        var button = copy != null ? copy.GetComponent<Button>() : null;
        if (button == null)
        {
            Log.Error("[Backstage] the debug entry \"" + title + "\" could not be made: no debug button template with a button");
            if (copy != null)
            {
                DestroyImmediate(copy);
            }

            return null;
        }

        button.OnClick.RemoveAllListeners();
        button.OnPress.RemoveAllListeners();
        button.OnRelease.RemoveAllListeners();
        var label = copy!.GetComponentInChildren<TextElement>(includeInactive: true);
        if (label != null)
        {
            label.Text = title;
        }

        copy.Name = title;
        return button;
    }

    private void OpenInput(Action<string>? onValidate, CurrentValueSetter? currentValue)
    {
        customInputWindow.SetActive(true);
        customInput.Text = currentValue != null ? currentValue() ?? string.Empty : string.Empty;
        SetTextColor(customInput, s_inputColor);
        _currentInputAction = onValidate;
    }

    private void ApplyInput()
    {
        _inputRejected = false;
        _currentInputAction?.Invoke(customInput.Text);
        if (!_inputRejected)
        {
            customInputWindow.SetActive(false);
        }
    }

    /// <summary>A table's code is chosen as in the settings; the pseudo-language is shown for this run only.</summary>
    private void ApplyLanguage(string text)
    {
        var code = text.Trim().ToUpperInvariant();
        var i18n = Hub.i18nManager;
        if (code == PseudoLanguage.CODE)
        {
            i18n.UseForThisRun(code);
        }
        else if (i18n.i18NResourcesManager.i18ns.ContainsKey(code))
        {
            i18n.SetLanguage(code);
        }
        else
        {
            ShowInputError();
        }
    }

    private void CheckPassword()
    {
        if (!IsPasswordValid())
        {
            SetTextColor(pwdInput, s_errorColor);
            return;
        }

        Hub.dataManager.SetDebugWindowOpened(true);
        pwdPopup.SetActive(false);
        cheatsWindow.SetActive(true);
    }

    private void InitSamples()
    {
        var samples = Hub.vlConfig.ABSamples ?? [];
        if (samples.Length == 0)
        {
            bChooseAB.Interactable = false;
            return;
        }

        abDropdown.ClearOptions();
        abDropdown.AddOptions(new[] { CONTROL_SAMPLE }.Concat(samples));
        bChooseAB.OnClick.AddListener(() => abInputWindow.SetActive(true), this);
        bAbCancel.OnClick.AddListener(() => abInputWindow.SetActive(false), this);
        bAbOk.OnClick.AddListener(ApplySample, this);
    }

    /// <summary>Starts the device over in the chosen group: the whole store erased, the sample stored, the game closed.</summary>
    private void ApplySample()
    {
        var sample = Hub.abTestingManager.ConvertSample(abDropdown.SelectedText, false);
        ADataManager.DeleteAll(true);
        Hub.dataManager.SetPlayerSample(sample);
        Log.Info("[AB Testing] : sample set to " + sample + "; the store was erased and the game closes");
        Application.Quit();
    }

    private string CurrentInterstitialDelay()
    {
        var ads = Hub.adsManager;
        return Format(ads.delayInterstitialOverride >= 0f ? ads.delayInterstitialOverride : Hub.vlConfig.InterstitialInterval);
    }

    private void ApplyInterstitialDelay(string text)
    {
        if (!TryParseNumber(text, out var delay))
        {
            RejectInput(INTERSTITIAL_DELAY_ENTRY, text);
            return;
        }

        Hub.adsManager.delayInterstitialOverride = delay;
    }

    private void ApplyTimeScale(string text)
    {
        // The engine would silently clamp a negative scale to 0 (a frozen game): refuse it instead.
        if (!TryParseNumber(text, out var scale) || scale < 0f)
        {
            RejectInput(TIMESCALE_ENTRY, text);
            return;
        }

        Time.TimeScale = scale;
    }

    private void RejectInput(string entry, string text)
    {
        Log.Warning("[Backstage] " + entry + ": \"" + text + "\" is not a number; the value is unchanged");
        ShowInputError();
    }

    private void Close() => GameObject.SetActive(false);

    private static void SetTextColor(InputField input, Color color)
    {
        if (input.TextComponent != null)
        {
            input.TextComponent.Color = color;
        }
    }
}
