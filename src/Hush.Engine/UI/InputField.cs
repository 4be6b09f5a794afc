using System.Text;

namespace Hush.Engine.UI;

/// <summary>
/// A one-line text input. A click focuses it; while focused it takes the frame's typed text and
/// keys (Backspace, Left, Right; Enter or Escape ends the edit), unless an on-screen keyboard is
/// open. A press anywhere else ends the edit too. The character limit always holds, also for
/// text pasted or set at once. <see cref="OnValueChanged"/> fires on every real change,
/// <see cref="OnEndEdit"/> when the edit ends.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = string.Empty;
    private int _characterLimit;
    private int _caret;
    private TextElement? _textComponent;
    private Graphic? _placeholder;
    private InputContentType _contentType;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the text (masked for a password).</summary>
    public TextElement? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            UpdateDisplay();
        }
    }

    public bool ReadOnly { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            Set(_text, notify: true);
        }
    }

    public string Text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>Focuses the input (the caret goes to the end); another focused input ends its edit.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !UiLive.CanReceive(this) || !IsInteractable())
        {
            return;
        }

        GameObject.World.GetSystem<UiSystem>().SetFocus(this);
        IsFocused = true;
        _caret = _text.Length;
    }

    /// <summary>Ends the edit: <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        var system = GameObject.World.FindSystem<UiSystem>();
        system?.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void OnClicked(in PointerEvent e) => ActivateInputField();

    /// <summary>One frame of keyboard entry while focused.</summary>
    internal void ProcessInput(InputState input)
    {
        if (!IsInteractable() || ReadOnly)
        {
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
            {
                DeactivateInputField();
            }

            return;
        }

        if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
        }

        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            var cut = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
            var caret = _caret - cut;
            Set(_text.Remove(caret, cut), notify: true);
            _caret = caret;
        }

        if (input.GetKeyDown(Key.Left))
        {
            CaretPosition = _caret - 1;
        }

        if (input.GetKeyDown(Key.Right))
        {
            CaretPosition = _caret + 1;
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    /// <summary>Inserts at the caret what the content type accepts, up to the limit.</summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return;
        }

        var room = _characterLimit > 0 ? _characterLimit - _text.Length : int.MaxValue;
        if (room <= 0)
        {
            return;
        }

        var accepted = new StringBuilder(Math.Min(typed.Length, room));
        foreach (var c in typed)
        {
            if (accepted.Length >= room)
            {
                break;
            }

            if (accepted.Length == room - 1 && char.IsHighSurrogate(c))
            {
                break;
            }

            if (Accepts(c, _caret + accepted.Length, accepted))
            {
                accepted.Append(c);
            }
        }

        if (accepted.Length == 0)
        {
            return;
        }

        var caret = _caret + accepted.Length;
        Set(_text.Insert(_caret, accepted.ToString()), notify: true);
        _caret = Math.Min(caret, _text.Length);
    }

    private bool Accepts(char c, int position, StringBuilder pending)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c))
                {
                    return true;
                }

                if (c == '-')
                {
                    return position == 0 && !_text.Contains('-', StringComparison.Ordinal);
                }

                return c == '.' && ContentType == InputContentType.DecimalNumber
                    && !_text.Contains('.', StringComparison.Ordinal) && !pending.ToString().Contains('.', StringComparison.Ordinal);
            default:
                return true;
        }
    }

    private void Set(string? value, bool notify)
    {
        value = TextLimit.Apply(value ?? string.Empty, _characterLimit);
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateDisplay();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateDisplay()
    {
        if (_textComponent != null)
        {
            _textComponent.Text = _contentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        }

        if (_placeholder != null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }
}
