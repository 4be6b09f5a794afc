using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;

namespace Hush.Services.I18n;

/// <summary>One language button of the settings window: its flag, and a tap that chooses its language.</summary>
public class LangSelector : Component
{
    public Button bLang = null!;
    public Image icon = null!;

    private string _lang = string.Empty;

    public string lang => _lang;

    /// <summary>Shows the flag of <paramref name="lang"/>; a tap stores that language, then runs <paramref name="onChoose"/>.</summary>
    public void Init(string lang, Action? onChoose)
    {
        _lang = lang;
        var i18n = BaseManager.VLMANAGER.i18nManager;
        icon.Sprite = i18n.GetLangSprite(lang);
        bLang.OnClick.RemoveAllListeners();
        bLang.OnClick.AddListener(
            () =>
            {
                i18n.SetLanguage(_lang);
                onChoose?.Invoke();
            },
            this);
    }
}
