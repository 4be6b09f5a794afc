/*
 * Turns a key or button into display text through a switch that falls back to the enum member's
 * own name. KeyBindings stores key.ToString() instead, so wording can change here without breaking
 * saved bindings.
 */
using Hush.Engine;

namespace Hush.Services.Desktop;

/// <summary>How keys and gamepad buttons are written in hints and in the settings window.</summary>
public static class KeyNames
{
    /// <summary>
    /// Filled on first request and never cleared, since a name depends on nothing but its key.
    /// </summary>
    private static readonly Dictionary<Key, string> s_names = new();

    public static string Of(Key key)
    {
        if (!s_names.TryGetValue(key, out var name))
        {
            // Digit keys show their distance from Key.Zero, so three past it gives "3"; this needs
            // Zero to Nine consecutive and ascending.
            name = key switch
            {
                Key.MouseRight => "right click",
                Key.LeftShift => "Left Shift",
                Key.RightShift => "Right Shift",
                Key.LeftControl => "Left Ctrl",
                Key.RightControl => "Right Ctrl",
                Key.LeftAlt => "Left Alt",
                Key.RightAlt => "Right Alt",
                >= Key.Zero and <= Key.Nine => ((int)(key - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => key.ToString(),
            };
            s_names[key] = name;
        }

        return name;
    }

    /// <summary>A gamepad button as the common layout prints it.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        _ => button.ToString(),
    };
}
