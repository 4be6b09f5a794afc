using Hush.Engine.UI;
using Hush.Services.Hub;

namespace Hush.Services.I18n;

/// <summary>
/// Put next to a text to translate it: the text it was authored with is its key, and it shows
/// that key's translation now and after every change of language.
/// </summary>
public class I18nElement : BaseManager
{
    public bool usingRichText;

    /// <summary>The smallest share of its authored size a translated text may shrink to.</summary>
    public const float FIT_FLOOR = 0.6f;

    private string _key = string.Empty;
    private Text? _text;
    private RichText? _textRich;

    public string key => _key;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text == null)
        {
            _textRich = GetComponent<RichText>();
            usingRichText = _textRich != null;
        }

        if (_text == null && _textRich == null)
        {
            Hush.Engine.Log.Error("Text component not found for translation");
            return;
        }

        _key = usingRichText ? _textRich!.Text : _text!.Text;

        // A translation may run longer than the text the box was drawn for: it shrinks, and is cut rather than spill.
        TextElement shown = usingRichText ? _textRich! : _text!;
        if (shown.MinFontSize <= 0f)
        {
            shown.MinFontSize = shown.FontSize * FIT_FLOOR;
        }

        if (VLMANAGER == null)
        {
            // Built without the services hub (a menu on its own): the authored text stays.
            return;
        }

        UpdateText();
        VLMANAGER.i18nManager.AddElement(this);
    }

    protected override void OnDestroyNotQuitting()
    {
        if (VLMANAGER != null && VLMANAGER.i18nManager != null)
        {
            VLMANAGER.i18nManager.DelElement(this);
        }
    }

    /// <summary>Shows the translation of the element's key.</summary>
    public void UpdateText()
    {
        var text = VLMANAGER.i18nManager.GetString(_key, GameObject);
        if (usingRichText)
        {
            _textRich!.Text = text;
        }
        else if (_text != null)
        {
            _text.Text = text;
        }
    }
}
