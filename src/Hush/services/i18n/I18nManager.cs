using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;

namespace Hush.Services.I18n;

/// <summary>
/// Translates interface texts by key into the stored language. On the first launch the language
/// follows the device's; afterwards it is the player's stored choice. Every registered text
/// element follows a change of language at once.
/// </summary>
[ExecutionOrder(-14)]
public class I18nManager : BaseManager
{
    /// <summary>The tables; authored with the hub (the hub's own component when not set).</summary>
    public I18nResourcesManager i18NResourcesManager = null!;

    private readonly List<I18nElement> _elements = new();

    // A language for this run only (the command line's); a choice in the settings replaces it.
    private string? _runLanguage;

    /// <summary>Raised after every language change, once every registered text shows the new language.</summary>
    public UiEvent onChange { get; } = new();

    /// <summary>How many text elements are registered.</summary>
    internal int elementCount => _elements.Count;

    protected override void Awake()
    {
        VLMANAGER.i18nManager = this;
        if (i18NResourcesManager == null)
        {
            i18NResourcesManager = GetComponentInChildren<I18nResourcesManager>(includeInactive: true)!;
        }

        if (i18NResourcesManager == null)
        {
            // A hub authored without its tables would fail every lookup; it gets them here instead.
            Log.Warning("[Backstage] the hub has no I18nResourcesManager; loading the translation tables here");
            i18NResourcesManager = GameObject.AddComponent<I18nResourcesManager>();
        }

        if (!VLMANAGER.dataManager.HasLanguage())
        {
            SetLanguage(I18nLanguages.CodeFor(Application.SystemLanguage));
        }

        if (VLDeployment.Language is { } asked)
        {
            UseForThisRun(asked);
        }
    }

    /// <summary>The translation of <paramref name="key"/> in the stored language; the key itself when there is none or it is empty.</summary>
    public string GetString(string key, object? debugObject = null)
    {
        var text = i18NResourcesManager.GetString(key, CurrentCode(), debugObject);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>The stored language when a table for it is loaded, else "EN".</summary>
    public string GetLanguage()
    {
        var lang = CurrentCode();
        return i18NResourcesManager.GetStrings(lang) is null ? I18nLanguages.DEFAULT : lang;
    }

    /// <summary>Stores <paramref name="lang"/>, refreshes every registered text in registration order, then raises <see cref="onChange"/>.</summary>
    public void SetLanguage(string lang)
    {
        _runLanguage = null;
        VLMANAGER.dataManager.SetLanguage(lang);
        RefreshTexts();
    }

    /// <summary>
    /// Shows <paramref name="lang"/> (a table's code, or the pseudo-language) until the player
    /// chooses a language, without storing it; false, with an error listing the codes, when
    /// there is no such table.
    /// </summary>
    public bool UseForThisRun(string lang)
    {
        if (i18NResourcesManager.GetStrings(lang) is null)
        {
            var known = string.Join(", ", i18NResourcesManager.i18ns.Keys.Append(PseudoLanguage.CODE));
            Log.Error($"[Backstage] there is no language \"{lang}\"; the languages are {known}");
            return false;
        }

        _runLanguage = lang;
        RefreshTexts();
        return true;
    }

    public Sprite? GetLangSprite(string lang) => i18NResourcesManager.GetSprite(lang);

    public Sprite? GetCurrentSprite() => GetLangSprite(GetLanguage());

    private string CurrentCode() => _runLanguage ?? VLMANAGER.dataManager.GetLanguage();

    private void RefreshTexts()
    {
        for (var i = 0; i < _elements.Count; i++)
        {
            if (_elements[i] != null)
            {
                _elements[i].UpdateText();
            }
        }

        onChange.Invoke();
    }

    public void AddElement(I18nElement element) => _elements.Add(element);

    public void DelElement(I18nElement element) => _elements.Remove(element);
}
