/*
 * Keeps a list of options and a chosen index, and builds a temporary list of rows under the
 * outermost canvas when opened. Show creates a sheet and a list object, and each row calls back
 * into Choose while the sheet calls Hide. Value changes go through Set, which clamps, refreshes
 * the caption and then notifies; edits to the options go through OptionsChanged, which closes the
 * list and stays silent. The list and sheet are not children of this control, so it has to destroy
 * them itself.
 */
using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// A choice among options. A click opens the list (rows built on the canvas above everything,
/// with a sheet that closes it); a row's click chooses it. <see cref="Value"/> is the chosen
/// index, held inside the options (0 when there are none); <see cref="OnValueChanged"/> fires only
/// when it really changes.
/// </summary>
public sealed class Dropdown : Selectable
{
    private readonly List<DropdownOption> _options = new();
    private readonly List<DropdownItem> _items = new();
    /// <summary>
    /// Indexes _options, and stays 0 while that list is empty, so readers check the count before
    /// using it.
    /// </summary>
    private int _value;
    /// <summary>
    /// Doubles as the open flag: IsExpanded is true exactly while this is set.
    /// </summary>
    private GameObject? _list;
    private GameObject? _blocker;

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<DropdownOption> Options => _options;

    /// <summary>Shows the chosen option's text.</summary>
    public TextElement? CaptionText { get; set; }

    /// <summary>Shows the chosen option's picture.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Row height of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 80f;

    public float ItemFontSize { get; set; } = 32f;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemColor { get; set; } = Color.White;

    public Color SelectedItemColor { get; set; } = new(0.85f, 0.85f, 0.85f);

    public Color ItemTextColor { get; set; } = Color.Black;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The chosen option's text, or empty when there are no options.</summary>
    public string SelectedText => _options.Count > 0 ? _options[_value].Text : string.Empty;

    public bool IsExpanded => _list != null;

    /// <summary>The open list's rows, for drawing and for scripts; empty when closed.</summary>
    public IReadOnlyList<DropdownItem> Items => _items;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>
    /// A null text becomes an option with empty text, so later indices still line up with the
    /// input.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            _options.Add(new DropdownOption(t ?? string.Empty));
        }

        OptionsChanged();
    }

    /// <summary>
    /// Null entries are skipped here, which shifts the indices of those after them.
    /// </summary>
    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var o in options)
        {
            if (o is not null)
            {
                _options.Add(o);
            }
        }

        OptionsChanged();
    }

    /// <summary>Removes every option; the value goes back to 0 without a notification.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        OptionsChanged();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _options.Count > 0 ? _options[_value] : null;
        if (CaptionText != null)
        {
            CaptionText.Text = option?.Text ?? string.Empty;
        }

        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            // An Image without a sprite draws as a plain rectangle, so it is switched off when the
            // option has no picture.
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    /// <summary>Opens the list over the root canvas (nothing happens without one, or without options).</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0 || !UiLive.CanReceive(this))
        {
            return;
        }

        var canvas = RootCanvas();
        if (canvas == null)
        {
            return;
        }

        var canvasRect = canvas.GetComponent<RectTransform>();
        if (canvasRect == null)
        {
            return;
        }

        // The sheet is parented before the list so that it lies behind the rows and leaves their
        // clicks to them.
        _blocker = new GameObject("Dropdown Blocker");
        _blocker.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Stretch(_blocker.AddComponent<RectTransform>());
        // The sheet needs a graphic to catch pointers, even though it is fully transparent.
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        _list = new GameObject("Dropdown List");
        _list.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var listRect = _list.AddComponent<RectTransform>();
        _list.AddComponent<Image>().Color = ListColor;
        PlaceList(canvasRect, listRect);

        for (var i = 0; i < _options.Count; i++)
        {
            _items.Add(BuildItem(listRect, i));
        }
    }

    /// <summary>Closes the list; its rows go at the end of the frame and take no more pointers.</summary>
    public void Hide()
    {
        if (_list != null)
        {
            Destroy(_list);
        }

        if (_blocker != null)
        {
            Destroy(_blocker);
        }

        // Destruction waits for the end of the frame, so the references are cleared now:
        // IsExpanded turns false at once and Show can build a new list in the same frame.
        _list = null;
        _blocker = null;
        _items.Clear();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    protected override void OnClicked(in PointerEvent e)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>
    /// A destroyed row can outlive the closing until the frame ends, so a choice arriving after
    /// that is ignored. The list closes before Value is set, so listeners run with it already
    /// closed.
    /// </summary>
    internal void Choose(int index)
    {
        if (!IsExpanded)
        {
            return;
        }

        Hide();
        Value = index;
    }

    /// <summary>
    /// With three options, 7 clamps to 2; if 2 is already chosen, nothing happens. The index and
    /// caption are updated before the event, so listeners read the new state.
    /// </summary>
    private void Set(int value, bool notify)
    {
        var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (clamped == _value)
        {
            return;
        }

        _value = clamped;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    /// <summary>
    /// Open rows mirror the old options, so the list closes. The caption is refreshed even when the
    /// index stays put: adding the first option leaves it at 0 but changes the text from empty.
    /// </summary>
    private void OptionsChanged()
    {
        Hide();
        _value = _options.Count == 0 ? 0 : Math.Clamp(_value, 0, _options.Count - 1);
        RefreshShownValue();
    }

    /// <summary>
    /// Climbs to the top of the hierarchy, starting at this object, and keeps the last canvas met,
    /// so nested canvases give way to the outermost one.
    /// </summary>
    private Canvas? RootCanvas()
    {
        Canvas? root = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
            {
                root = c;
            }
        }

        return root;
    }

    /// <summary>Under the drop-down, or above it when there is no room below.</summary>
    private void PlaceList(RectTransform canvasRect, RectTransform listRect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(corners);
        // Corners come in world space, so they are brought into the canvas's own units, in which
        // ItemHeight is also given.
        Matrix3x2.Invert(canvasRect.LocalToWorld, out var toCanvas);
        var bottomLeft = Vector2.Transform(corners[0], toCanvas);
        var topLeft = Vector2.Transform(corners[1], toCanvas);
        var bottomRight = Vector2.Transform(corners[3], toCanvas);
        var height = ItemHeight * _options.Count;
        var canvasBox = canvasRect.Rect;

        // Anchoring at the centre makes AnchoredPosition match canvas coordinates, because a root
        // canvas's rectangle is centred on zero.
        listRect.AnchorMin = new Vector2(0.5f, 0.5f);
        listRect.AnchorMax = new Vector2(0.5f, 0.5f);
        listRect.SizeDelta = new Vector2(bottomRight.X - bottomLeft.X, height);
        // On a canvas 2688 units tall YMin is -1344. Five rows of 80 need 400, so a bottom edge at
        // -900 reaches -1300 and opens downward, while one at -1000 would reach -1400 and opens
        // upward. The pivot is the list corner that touches the control.
        if (bottomLeft.Y - height >= canvasBox.YMin)
        {
            listRect.Pivot = new Vector2(0f, 1f);
            listRect.AnchoredPosition = bottomLeft;
        }
        else
        {
            listRect.Pivot = new Vector2(0f, 0f);
            listRect.AnchoredPosition = topLeft;
        }
    }

    private DropdownItem BuildItem(RectTransform listRect, int index)
    {
        var option = _options[index];
        var go = new GameObject("Item " + index + ": " + option.Text);
        go.Transform.SetParent(listRect.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        // Both anchors sit on the list's top edge, so the row takes the list's width and is placed
        // by its distance from the top: row 2 at height 80 starts at -160.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, ItemHeight);
        rect.AnchoredPosition = new Vector2(0f, -index * ItemHeight);
        go.AddComponent<Image>().Color = index == _value ? SelectedItemColor : ItemColor;
        var item = go.AddComponent<DropdownItem>();
        item.Owner = this;
        item.Index = index;

        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, worldPositionStays: false);
        var labelRect = label.AddComponent<RectTransform>();
        Stretch(labelRect);
        // Indents the text by a quarter of the row height, 20 units at the default 80.
        labelRect.OffsetMin = new Vector2(ItemHeight * 0.25f, 0f);
        // The label also catches pointers by default; a press on it reaches the DropdownItem on
        // its parent.
        var text = label.AddComponent<Text>();
        text.Text = option.Text;
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = UiAlignment.MiddleLeft;
        text.Wrap = false;
        return item;
    }

    /// <summary>
    /// Anchors on opposite corners with no size difference or offset make the rectangle equal its
    /// parent's and follow it when it resizes.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
