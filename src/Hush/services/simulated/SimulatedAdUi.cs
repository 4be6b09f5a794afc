using System.Globalization;
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;
using Hush.Services.I18n;

namespace Hush.Services.Simulated;

/// <summary>Small builders for the simulated networks' pages, in canvas units of the reference screen.</summary>
internal static class SimulatedAdUi
{
    private const float MIN_SCALE = 0.6f;

    public static readonly Color Panel = new(0.08f, 0.08f, 0.1f);
    public static readonly Color Dim = new(0.01f, 0.01f, 0.02f, 0.94f);
    public static readonly Color ButtonFace = new(0.92f, 0.92f, 0.94f);
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    public static readonly Color Paper = new(0.94f, 0.94f, 0.96f);

    /// <summary>An object under <paramref name="parent"/> spanning the given fractions of it.</summary>
    public static RectTransform Rect(string name, Transform parent, float x0, float y0, float x1, float y1)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(x0, y0);
        rect.AnchorMax = new Vector2(x1, y1);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    public static Image Image(string name, Transform parent, float x0, float y0, float x1, float y1, Color color, bool blocks = false)
    {
        var image = Rect(name, parent, x0, y0, x1, y1).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocks;
        return image;
    }

    public static Text Text(string name, Transform parent, float x0, float y0, float x1, float y1, string text, float size, Color color, UiAlignment alignment = UiAlignment.MiddleCenter, bool bold = false)
    {
        var label = Rect(name, parent, x0, y0, x1, y1).GameObject.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;

        // Translations run longer than the English: every label may shrink to fit its box.
        label.MinFontSize = size * MIN_SCALE;
        return label;
    }

    /// <summary>The text kept translated into the player's language, by its authored English key.</summary>
    public static Text Translated(Text label)
    {
        label.GameObject.AddComponent<I18nElement>();
        return label;
    }

    /// <summary>A translated pattern with one number in it; a translation whose pattern is broken gives the English one, with a warning.</summary>
    public static string TrFormat(string key, int number)
    {
        var pattern = Tr(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, number);
        }
        catch (FormatException)
        {
            Log.Warning("[Backstage - Ads] the translation of \"" + key + "\" is not a pattern with {0}: \"" + pattern + "\"");
            return string.Format(CultureInfo.InvariantCulture, key, number);
        }
    }

    /// <summary>The player's language for a text put together at run time; the key itself without the services hub.</summary>
    public static string Tr(string key)
    {
        var hub = VLManager.instance;
        return hub != null && hub.i18nManager != null ? hub.i18nManager.GetString(key) : key;
    }

    public static Button Button(string name, Transform parent, float x0, float y0, float x1, float y1, string label, float size, Action onClick, Component owner)
    {
        var face = Image(name, parent, x0, y0, x1, y1, ButtonFace, blocks: true);
        var button = face.GameObject.AddComponent<Button>();
        Translated(Text("Label", face.Transform, 0f, 0f, 1f, 1f, label, size, Ink, bold: true));
        button.OnClick.AddListener(onClick, owner);
        return button;
    }
}
