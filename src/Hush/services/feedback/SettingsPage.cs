using System.Globalization;
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Desktop;
using Hush.Services.I18n;

namespace Hush.Services.Feedback;

/// <summary>
/// A page of the settings window built from rows in code: a switch, a slider, a key to rebind,
/// a button. Each setting is one call (<see cref="Switch"/>, <see cref="Slider"/>, <see cref="KeyRow"/>);
/// the page stacks its rows and shrinks to fit the window however many there are. The page is
/// opened from a row of the window's main page and its Back button returns there.
/// </summary>
public sealed class SettingsPage : Component
{
    public const float ROW_HEIGHT = 120f;
    public const float WIDTH = 1080f;

    private static readonly Color RowColor = new(0.11f, 0.11f, 0.133f);
    private static readonly Color Ink = new(0.925f, 0.914f, 0.886f);
    private static readonly Color KeyFace = new(0.149f, 0.149f, 0.18f);
    private static readonly Color Warning = new(0.95f, 0.55f, 0.45f);
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly List<(InputAction Action, Text Label)> _keyLabels = new();
    private RectTransform _rect = null!;
    private Transform _rows = null!;
    private Text _message = null!;
    private InputAction? _capturing;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? Capturing => _capturing;

    /// <summary>Why the last key was refused; empty when it was taken.</summary>
    public string Message => _message.Text;

    /// <summary>A hidden page under <paramref name="window"/>, titled, with its Back button.</summary>
    public static SettingsPage Create(Transform window, string name, string title, Action onBack)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(window, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(WIDTH, 400f);
        var bg = go.AddComponent<Image>();
        bg.Color = new Color(0.06f, 0.06f, 0.075f, 0.98f);
        bg.RaycastTarget = true;
        go.AddComponent<VLPanelFit>();
        var page = go.AddComponent<SettingsPage>();
        page._rect = rect;

        var rows = new GameObject("Rows");
        rows.Transform.SetParent(go.Transform, worldPositionStays: false);
        var rowsRect = rows.AddComponent<RectTransform>();
        rowsRect.AnchorMin = Vector2.Zero;
        rowsRect.AnchorMax = Vector2.One;
        rowsRect.OffsetMin = new Vector2(48f, 40f);
        rowsRect.OffsetMax = new Vector2(-48f, -40f);
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        page._rows = rows.Transform;

        var heading = page.Row("tTitle", 110f, withBackground: false);
        Translated(Label(heading.Transform, title, 64f, UiAlignment.MiddleCenter, 0f, 0f, bold: true));
        page._message = Label(page.Row("tMessage", 70f, withBackground: false).Transform, string.Empty, 40f, UiAlignment.MiddleCenter, 0f, 0f);
        page._message.Color = Warning;
        page.Button("bBack", "Back", onBack);
        go.SetActive(false);
        return page;
    }

    /// <summary>A row of the main page that opens a page, in the look of the language row.</summary>
    public static Button MenuRow(Transform parent, string name, string label, Action onClick, Component owner)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<RectTransform>();
        go.AddComponent<LayoutElement>().PreferredHeight = 150f;
        var face = go.AddComponent<Image>();
        face.Color = RowColor;
        face.RaycastTarget = true;
        Translated(Label(go.Transform, label, 50f, UiAlignment.MiddleLeft, 40f, 100f));
        Label(go.Transform, "›", 70f, UiAlignment.MiddleRight, 40f, 50f);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick, owner);
        return button;
    }

    /// <summary>A switch row: the label on the left, the switch on the right.</summary>
    public Toggle Switch(string name, string label, bool value, Action<bool> onChange)
    {
        var row = Row(name, ROW_HEIGHT);
        Translated(Label(row.Transform, label, 46f, UiAlignment.MiddleLeft, 40f, 280f));
        var face = Box("Switch", row.Transform, new Vector2(1f, 0.5f), new Vector2(-32f, 0f), new Vector2(220f, 110f));
        face.Sprite = World.Current.Resources.Load<Sprite>("Sprites/Backstage/SwitchOff");
        face.RaycastTarget = true;
        var mark = Box("Checkmark", face.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 110f));
        mark.Sprite = World.Current.Resources.Load<Sprite>("Sprites/Backstage/SwitchOn");
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        toggle.IsOn = value;
        toggle.OnValueChanged.AddListener(onChange, this);
        Placed();
        return toggle;
    }

    /// <summary>A slider row: the label with the value on the left, the track on the right.</summary>
    public Slider Slider(string name, string label, float min, float max, float value, Func<float, string> format, Action<float> onChange)
    {
        var row = Row(name, ROW_HEIGHT);
        Translated(Label(row.Transform, label, 46f, UiAlignment.MiddleLeft, 40f, 560f));
        var text = Label(row.Transform, format(value), 42f, UiAlignment.MiddleRight, 380f, 400f);
        var track = Box("Track", row.Transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(330f, 14f));
        track.Color = new Color(0.204f, 0.204f, 0.235f);
        track.RaycastTarget = true;
        var fill = Box("Fill", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 14f));
        fill.Color = new Color(0.878f, 0.639f, 0.278f);
        var handle = Box("Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 58f));
        handle.Sprite = World.Current.Resources.Load<Sprite>("Sprites/Backstage/Knob");
        handle.Color = Ink;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.TargetGraphic = handle;
        slider.Value = value;
        slider.OnValueChanged.AddListener(
            v =>
            {
                text.Text = format(v);
                onChange(v);
            },
            this);
        Placed();
        return slider;
    }

    /// <summary>A key row: the action on the left, its key on a button; pressing it waits for the new key.</summary>
    public Button KeyRow(InputAction action)
    {
        var row = Row("Key" + action, ROW_HEIGHT);
        Translated(Label(row.Transform, KeyBindings.Describe(action), 46f, UiAlignment.MiddleLeft, 40f, 420f));
        var face = Box("bKey", row.Transform, new Vector2(1f, 0.5f), new Vector2(-32f, 0f), new Vector2(360f, 100f));
        face.Color = KeyFace;
        face.RaycastTarget = true;
        var key = Label(face.Transform, KeyNames.Of(KeyBindings.Get(action)), 44f, UiAlignment.MiddleCenter, 0f, 0f, bold: true);
        _keyLabels.Add((action, key));
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => StartCapture(action), this);
        Placed();
        return button;
    }

    /// <summary>A button row (the page's Back, or an action of a setting).</summary>
    public Button Button(string name, string label, Action onClick)
    {
        var row = Row(name, ROW_HEIGHT);
        row.RaycastTarget = true;
        row.Color = KeyFace;
        Translated(Label(row.Transform, label, 50f, UiAlignment.MiddleCenter, 0f, 0f, bold: true));
        var button = row.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick, this);
        Placed();
        return button;
    }

    /// <summary>Waits for the next key for <paramref name="action"/>.</summary>
    public void StartCapture(InputAction action)
    {
        _capturing = action;
        _message.Text = "Press a key for " + KeyBindings.Describe(action) + " (Escape to keep it)";
    }

    /// <summary>The back key while waiting: keeps the old key. False when nothing was waiting.</summary>
    public bool CancelCapture()
    {
        if (_capturing is null)
        {
            return false;
        }

        _capturing = null;
        _message.Text = string.Empty;
        return true;
    }

    /// <summary>Binds the key to the waiting action, or says why not (the binding then stays as it was).</summary>
    public void Offer(Key key)
    {
        if (_capturing is not { } action)
        {
            return;
        }

        var refused = KeyBindings.TryBind(action, key);
        _capturing = null;
        _message.Text = refused ?? string.Empty;
        Refresh();
    }

    protected override void OnDisable() => CancelCapture();

    protected override void Update()
    {
        if (_capturing is null)
        {
            return;
        }

        var input = World.Current.Input;
        foreach (var key in s_keys)
        {
            // Escape is the back key: it cancels through the window's Back.
            if (key != Key.Escape && input.GetKeyDown(key))
            {
                Offer(key);
                return;
            }
        }
    }

    private void Refresh()
    {
        foreach (var (action, label) in _keyLabels)
        {
            label.Text = KeyNames.Of(KeyBindings.Get(action));
        }
    }

    /// <summary>Rows go above the message and the Back button; the page grows to hold them.</summary>
    private void Placed()
    {
        var count = _rows.ChildCount;
        if (count > 3)
        {
            // New rows go before the message line and the Back button.
            _rows.GetChild(count - 1).SetSiblingIndex(count - 3);
        }

        var height = 80f;
        for (var i = 0; i < _rows.ChildCount; i++)
        {
            var element = _rows.GetChild(i).GameObject.GetComponent<LayoutElement>();
            height += (element != null ? element.PreferredHeight : ROW_HEIGHT) + 16f;
        }

        _rect.SizeDelta = new Vector2(WIDTH, height);
    }

    private Image Row(string name, float height, bool withBackground = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_rows, worldPositionStays: false);
        go.AddComponent<RectTransform>();
        go.AddComponent<LayoutElement>().PreferredHeight = height;
        var image = go.AddComponent<Image>();
        image.Color = withBackground ? RowColor : new Color(0f, 0f, 0f, 0f);
        image.RaycastTarget = false;
        return image;
    }

    private static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Its text is a translation key: shown in the player's language, and again after every change of language.</summary>
    private static void Translated(Text label)
    {
        label.Wrap = true;
        label.GameObject.AddComponent<I18nElement>();
    }

    /// <summary>A text filling its parent between the given left and right insets.</summary>
    private static Text Label(Transform parent, string text, float size, UiAlignment alignment, float left, float right, bool bold = false)
    {
        var go = new GameObject("tLabel");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(left, 0f);
        rect.OffsetMax = new Vector2(-right, 0f);
        var label = go.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Ink;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Wrap = false;
        return label;
    }

    internal static string Times(float value) => value.ToString("0.00", CultureInfo.InvariantCulture) + "×";
}
