namespace Hush.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click. <see cref="OnValueChanged"/> fires only when the value
/// really changes, so two controls bound to each other settle after one pass.
/// </summary>
public class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>At most one toggle of a group is on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            if (_group != null)
            {
                _group.Unregister(this);
            }

            _group = value;
            if (value != null)
            {
                value.Register(this);
                if (_isOn)
                {
                    value.NotifyOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    protected internal override void OnDestroy()
    {
        if (_group != null)
        {
            _group.Unregister(this);
        }
    }

    protected override void OnClicked(in PointerEvent e)
    {
        if (_isOn && _group != null && !_group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !_isOn;
    }

    /// <summary>Shows the mark while on; a toggle that draws its state differently overrides this.</summary>
    protected virtual void UpdateGraphic()
    {
        if (Graphic != null)
        {
            Graphic.StateAlpha = _isOn ? 1f : 0f;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (value && _group != null)
        {
            _group.NotifyOn(this);
        }

        UpdateGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
