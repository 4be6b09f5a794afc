using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Special;

/// <summary>
/// The sun level's move button: raises <see cref="onPointerDown"/> when it is pressed and
/// <see cref="onPointerUp"/> when it is released. On the desktop, holding Space or the right mouse
/// button while the button is shown does the same, like the hide control in the rooms.
/// </summary>
public sealed class MovePlayerSun : VLBehaviour
{
    public UiEvent onPointerUp = new();
    public UiEvent onPointerDown = new();

    private bool _pointerHeld;
    private bool _keyHeld;

    protected override void Awake()
    {
        base.Awake();
        var button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"{GameObject.Name}: the move control needs a Button on its object");
            return;
        }

        button.OnPress.AddListener(OnPress, this);
        button.OnRelease.AddListener(OnRelease, this);
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        var held = Hush.Level.Player.HideHeld(input);
        if (held && !_keyHeld)
        {
            _keyHeld = true;
            Down(wasHeld: _pointerHeld);
        }
        else if (!held && _keyHeld)
        {
            _keyHeld = false;
            Up(stillHeld: _pointerHeld);
        }
    }

    protected override void OnDisable()
    {
        // A hidden button ends its holds silently, as a control that disappears under a finger does.
        _pointerHeld = false;
        _keyHeld = false;
    }

    private void OnPress()
    {
        var wasHeld = _keyHeld;
        _pointerHeld = true;
        Down(wasHeld);
    }

    private void OnRelease()
    {
        if (!_pointerHeld)
        {
            return;
        }

        _pointerHeld = false;
        Up(stillHeld: _keyHeld);
    }

    private void Down(bool wasHeld)
    {
        if (!wasHeld && onPointerDown != null)
        {
            onPointerDown.Invoke();
        }
    }

    private void Up(bool stillHeld)
    {
        if (!stillHeld && onPointerUp != null)
        {
            onPointerUp.Invoke();
        }
    }
}
