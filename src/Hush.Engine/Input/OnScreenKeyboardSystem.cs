namespace Hush.Engine;

/// <summary>
/// Holds the one visible on-screen keyboard of a world and feeds it the frame's typed text and keys
/// (Enter confirms, Escape cancels, Backspace deletes) before the interface sees them.
/// </summary>
public sealed class OnScreenKeyboardSystem : WorldSystem
{
    /// <summary>Before the interface, which leaves typed text alone while a keyboard is visible.</summary>
    public const int SystemOrder = -300;

    public override int Order => SystemOrder;

    /// <summary>The visible keyboard, or null.</summary>
    public OnScreenKeyboard? Current { get; private set; }

    public bool IsVisible => Current is not null;

    public OnScreenKeyboard Open(
        string? text,
        KeyboardType type = KeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false,
        bool secure = false,
        bool alert = false,
        string? placeholder = "",
        int characterLimit = 0)
    {
        Current?.Close(KeyboardStatus.LostFocus);
        var keyboard = new OnScreenKeyboard(this, text, type, autocorrection, multiline, secure, alert, placeholder, characterLimit);
        Current = keyboard;
        return keyboard;
    }

    public override void Input()
    {
        var keyboard = Current;
        if (keyboard is null)
        {
            return;
        }

        var input = World.Input;
        keyboard.TypeText(input.TypedText);
        if (input.GetKeyDown(Key.Backspace))
        {
            keyboard.Backspace();
        }

        if (input.GetKeyDown(Key.Enter))
        {
            if (keyboard.Multiline && !input.GetKey(Key.LeftControl))
            {
                keyboard.TypeText("\n");
            }
            else
            {
                keyboard.Confirm();
            }
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            keyboard.Cancel();
        }
    }

    internal void OnClosed(OnScreenKeyboard keyboard)
    {
        if (ReferenceEquals(Current, keyboard))
        {
            Current = null;
        }
    }
}
