using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Services.Desktop;

/// <summary>
/// The desktop keys of the game's controls: one key per action that the player can rebind
/// (stored by name under "KEY_" + the action), beside a fixed second key (the right mouse button
/// for hiding, the arrows for turning). A stored name that is no key, or a key another action
/// already holds, falls back to the default with a warning.
/// </summary>
public static class KeyBindings
{
    public const string KEY_PREFIX = "KEY_";

    private static readonly Key[] s_defaults = { Key.Space, Key.Enter, Key.A, Key.D, Key.W, Key.S, Key.Q, Key.E };
    private static readonly Key[] s_alternates = { Key.MouseRight, Key.None, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.None };

    /// <summary>Keys the window keeps for itself: back, fullscreen, the screenshot.</summary>
    private static readonly Key[] s_reserved = { Key.Escape, Key.F11, Key.F12 };

    private static Key[]? s_keys;

    static KeyBindings() => World.RegisterStaticReset(() => s_keys = null);

    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    public static Key Default(InputAction action) => s_defaults[(int)action];

    public static Key Alternate(InputAction action) => s_alternates[(int)action];

    public static Key Get(InputAction action) => Keys()[(int)action];

    public static bool IsHeld(InputState input, InputAction action) => input.GetKey(Get(action)) || (Alternate(action) is var alt && alt != Key.None && input.GetKey(alt));

    public static bool WasPressed(InputState input, InputAction action) => input.GetKeyDown(Get(action)) || (Alternate(action) is var alt && alt != Key.None && input.GetKeyDown(alt));

    /// <summary>Binds and stores <paramref name="key"/>; null when done, else why it was refused (the binding stays).</summary>
    public static string? TryBind(InputAction action, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key))
        {
            return "That key cannot be used";
        }

        if (Array.IndexOf(s_reserved, key) >= 0)
        {
            return $"{KeyNames.Of(key)} is kept for the window";
        }

        foreach (var other in Actions)
        {
            if (other != action && (Get(other) == key || Alternate(other) == key))
            {
                return $"{KeyNames.Of(key)} is already used for {Describe(other)}";
            }
        }

        Keys()[(int)action] = key;
        ADataManager.SetString(KEY_PREFIX + Name(action), key.ToString());
        return null;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetAll()
    {
        foreach (var action in Actions)
        {
            ADataManager.DeleteKey(KEY_PREFIX + Name(action));
        }

        s_keys = null;
    }

    /// <summary>The action as the settings window names it.</summary>
    public static string Describe(InputAction action) => action switch
    {
        InputAction.Hide => "Hide",
        InputAction.Strike => "Strike",
        InputAction.TurnLeft => "Turn left",
        InputAction.TurnRight => "Turn right",
        InputAction.LookUp => "Look up",
        InputAction.LookDown => "Look down",
        InputAction.Look => "Look button",
        _ => "Turn button",
    };

    private static string Name(InputAction action) => action.ToString().ToUpperInvariant();

    private static Key[] Keys()
    {
        if (s_keys is not null)
        {
            return s_keys;
        }

        var keys = (Key[])s_defaults.Clone();
        s_keys = keys;
        foreach (var action in Actions)
        {
            var stored = ADataManager.GetString(KEY_PREFIX + Name(action), string.Empty);
            if (stored.Length == 0)
            {
                continue;
            }

            var i = (int)action;
            if (!Enum.TryParse<Key>(stored, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Key.None || Array.IndexOf(s_reserved, key) >= 0 || char.IsDigit(stored[0]))
            {
                Log.Warning($"controls: the stored key \"{stored}\" for {Describe(action)} is no key this game knows; {KeyNames.Of(keys[i])} instead");
                continue;
            }

            var taken = false;
            for (var j = 0; j < keys.Length; j++)
            {
                taken |= j != i && (keys[j] == key || s_alternates[j] == key);
            }

            if (taken)
            {
                Log.Warning($"controls: {KeyNames.Of(key)} is stored for {Describe(action)} and another action; {KeyNames.Of(keys[i])} instead");
                continue;
            }

            keys[i] = key;
        }

        return keys;
    }
}
