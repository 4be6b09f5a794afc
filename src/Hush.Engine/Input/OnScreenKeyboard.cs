using System.Text;

namespace Hush.Engine;

/// <summary>
/// The on-screen keyboard: opened with a text and options, edited by typing, then confirmed
/// (<see cref="KeyboardStatus.Done"/>), cancelled or closed. Headless, scripts and tests call
/// <see cref="TypeText"/>, <see cref="Confirm"/> and <see cref="Cancel"/>; in the window the backend
/// draws it and feeds keys, which <see cref="OnScreenKeyboardSystem"/> applies here.
/// </summary>
public sealed class OnScreenKeyboard
{
    private string _text;

    internal OnScreenKeyboard(
        OnScreenKeyboardSystem owner,
        string? text,
        KeyboardType type,
        bool autocorrection,
        bool multiline,
        bool secure,
        bool alert,
        string? placeholder,
        int characterLimit)
    {
        Owner = owner;
        Type = type;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
        Alert = alert;
        Placeholder = placeholder ?? string.Empty;
        CharacterLimit = Math.Max(0, characterLimit);
        _text = TextLimit.Apply(text ?? string.Empty, CharacterLimit);
    }

    public KeyboardType Type { get; }

    public bool Autocorrection { get; }

    public bool Multiline { get; }

    /// <summary>Masked when drawn (a password).</summary>
    public bool Secure { get; }

    public bool Alert { get; }

    public string Placeholder { get; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; }

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>True while shown. Setting false closes it from outside (<see cref="KeyboardStatus.LostFocus"/>).</summary>
    public bool Active
    {
        get => Status == KeyboardStatus.Visible;
        set
        {
            if (!value)
            {
                Close(KeyboardStatus.LostFocus);
            }
        }
    }

    /// <summary>The text being edited; the character limit always holds.</summary>
    public string Text
    {
        get => _text;
        set
        {
            if (Active)
            {
                _text = TextLimit.Apply(value ?? string.Empty, CharacterLimit);
            }
        }
    }

    /// <summary>What a drawn keyboard shows: the text, masked when secure.</summary>
    public string DisplayText => Secure ? new string('*', _text.Length) : _text;

    internal OnScreenKeyboardSystem Owner { get; }

    /// <summary>Opens a keyboard in the current world; an open one loses focus.</summary>
    public static OnScreenKeyboard Open(
        string? text,
        KeyboardType type = KeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false,
        bool secure = false,
        bool alert = false,
        string? placeholder = "",
        int characterLimit = 0) =>
        World.Current.GetSystem<OnScreenKeyboardSystem>()
            .Open(text, type, autocorrection, multiline, secure, alert, placeholder, characterLimit);

    /// <summary>Types text at the end, dropping control characters (newlines too unless multiline) and what passes the limit.</summary>
    public void TypeText(string? typed)
    {
        if (!Active || string.IsNullOrEmpty(typed))
        {
            return;
        }

        var room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        if (room <= 0)
        {
            return;
        }

        var sb = new StringBuilder(_text, _text.Length + Math.Min(typed.Length, room));
        foreach (var c in typed)
        {
            if (room == 0)
            {
                break;
            }

            if (char.IsControl(c) && !(Multiline && c == '\n'))
            {
                continue;
            }

            if (room == 1 && char.IsHighSurrogate(c))
            {
                // Half a character would pass the limit: stop before it.
                break;
            }

            sb.Append(c);
            room--;
        }

        _text = sb.ToString();
    }

    /// <summary>Removes the last character (a whole surrogate pair at once).</summary>
    public void Backspace()
    {
        if (!Active || _text.Length == 0)
        {
            return;
        }

        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        _text = _text[..^cut];
    }

    /// <summary>The user confirmed: the text is final.</summary>
    public void Confirm() => Close(KeyboardStatus.Done);

    /// <summary>The user dismissed it: the text is to be ignored.</summary>
    public void Cancel() => Close(KeyboardStatus.Canceled);

    internal void Close(KeyboardStatus status)
    {
        if (!Active)
        {
            return;
        }

        Status = status;
        Owner.OnClosed(this);
    }
}
