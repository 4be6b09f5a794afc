using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Services.Simulated;

/// <summary>Small builders for the simulated networks' pages, in canvas units of the reference screen.</summary>
internal static class SimulatedAdUi
{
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
        return label;
    }

    public static Button Button(string name, Transform parent, float x0, float y0, float x1, float y1, string label, float size, Action onClick, Component owner)
    {
        var face = Image(name, parent, x0, y0, x1, y1, ButtonFace, blocks: true);
        var button = face.GameObject.AddComponent<Button>();
        Text("Label", face.Transform, 0f, 0f, 1f, 1f, label, size, Ink, bold: true);
        button.OnClick.AddListener(onClick, owner);
        return button;
    }
}
