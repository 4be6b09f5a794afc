using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Desktop;

namespace Hush.Menus;

/// <summary>
/// Put next to a hint ("Hold to hide"): it adds the key bound to its action, or the gamepad
/// button once a gamepad is in use, and keeps them right through rebinding and language changes.
/// </summary>
public sealed class KeyHint : VLBehaviour
{
    public InputAction action;

    /// <summary>Only the action's own key (a button's small label), not the second ways to do it.</summary>
    public bool keyOnly;

    private TextElement? _text;
    private string _base = string.Empty;
    private string _shown = string.Empty;
    private Key _key;
    private bool _pad;

    protected override void Awake()
    {
        base.Awake();
        _text = GetComponent<TextElement>();
    }

    protected override void LateUpdate()
    {
        if (_text == null)
        {
            return;
        }

        var pad = World.Current.Input.Gamepad.Used;
        var key = KeyBindings.Get(action);
        if (!ReferenceEquals(_text.Text, _shown) && _text.Text != _shown)
        {
            // A translation (or anyone else) wrote the text: that is the new hint to extend.
            _base = _text.Text;
        }
        else if (key == _key && pad == _pad)
        {
            return;
        }

        _key = key;
        _pad = pad;
        _shown = _base.Length == 0 ? _base : _base + "\n(" + Keys(pad) + ")";
        _text.Text = _shown;
    }

    /// <summary>What to press, as written in the hint.</summary>
    public string Keys(bool gamepad)
    {
        if (keyOnly && !gamepad)
        {
            return KeyNames.Of(KeyBindings.Get(action));
        }

        switch (action)
        {
            case InputAction.Hide:
                return gamepad ? KeyNames.Of(GamepadButton.South) : KeyNames.Of(KeyBindings.Get(InputAction.Hide)) + " / " + KeyNames.Of(Key.MouseRight);
            case InputAction.Strike:
                return gamepad ? KeyNames.Of(GamepadButton.East) : "click / " + KeyNames.Of(KeyBindings.Get(InputAction.Strike));
            case InputAction.TurnLeft or InputAction.TurnRight or InputAction.LookUp or InputAction.LookDown:
                return gamepad
                    ? "stick"
                    : KeyNames.Of(KeyBindings.Get(InputAction.LookUp)) + KeyNames.Of(KeyBindings.Get(InputAction.TurnLeft))
                      + KeyNames.Of(KeyBindings.Get(InputAction.LookDown)) + KeyNames.Of(KeyBindings.Get(InputAction.TurnRight)) + " / arrows";
            default:
                return KeyNames.Of(KeyBindings.Get(action));
        }
    }
}
