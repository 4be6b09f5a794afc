namespace Hush.Engine.UI;

/// <summary>
/// Base of the controls: interactable or not (also through enclosing <see cref="CanvasGroup"/>s),
/// held by one pointer at a time, and tinting its target graphic while pressed or disabled.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public static readonly Color DefaultPressedColor = new(0.78431374f, 0.78431374f, 0.78431374f);
    public static readonly Color DefaultDisabledColor = new(0.78431374f, 0.78431374f, 0.78431374f, 0.5f);

    private const int NoPointer = int.MinValue;

    private bool _interactable = true;
    private int _pointerId = NoPointer;
    private int _clickPointer = NoPointer;
    private bool _over;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                ReleasePointer();
            }

            UpdateTint();
        }
    }

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null)
            {
                _targetGraphic.Tint = Color.White;
            }

            _targetGraphic = value;
            UpdateTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = DefaultPressedColor;

    public Color DisabledColor { get; set; } = DefaultDisabledColor;

    /// <summary>Held by a pointer that is over it now.</summary>
    public bool IsPressed => _pointerId != NoPointer && _over;

    public RectTransform RectTransform
    {
        get
        {
            var rect = GetComponent<RectTransform>();
            return rect != null ? rect : GameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        if (_targetGraphic == null)
        {
            _targetGraphic = GetComponent<Graphic>();
        }
    }

    protected internal override void OnEnable() => UpdateTint();

    protected internal override void OnDisable()
    {
        // A control that goes away mid-press ends the press silently: no release, no click.
        ReleasePointer();
        UpdateTint();
    }

    /// <summary>Interactable itself and under no non-interactable group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        if (_pointerId != NoPointer || !IsInteractable())
        {
            // A second finger on a held control is absorbed.
            return;
        }

        _pointerId = e.PointerId;
        _over = true;
        _clickPointer = NoPointer;
        UpdateTint();
        OnPressed(e);
    }

    void IPointerHandler.OnDrag(in PointerEvent e)
    {
        if (e.PointerId != _pointerId)
        {
            return;
        }

        _over = e.IsOverPressed;
        UpdateTint();
        OnDragged(e);
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        if (e.PointerId != _pointerId)
        {
            return;
        }

        _pointerId = NoPointer;
        _over = false;
        _clickPointer = IsInteractable() ? e.PointerId : NoPointer;
        UpdateTint();
        OnReleased(e);
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
        if (e.PointerId != _clickPointer)
        {
            return;
        }

        _clickPointer = NoPointer;
        if (IsInteractable())
        {
            OnClicked(e);
        }
    }

    /// <summary>A pointer went down on this control.</summary>
    protected virtual void OnPressed(in PointerEvent e)
    {
    }

    /// <summary>The pointer holding this control moved.</summary>
    protected virtual void OnDragged(in PointerEvent e)
    {
    }

    /// <summary>The pointer holding this control went up, over it or not.</summary>
    protected virtual void OnReleased(in PointerEvent e)
    {
    }

    /// <summary>Released over the control it pressed.</summary>
    protected virtual void OnClicked(in PointerEvent e)
    {
    }

    protected internal void UpdateTint()
    {
        if (_targetGraphic == null)
        {
            return;
        }

        _targetGraphic.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    private void ReleasePointer()
    {
        _pointerId = NoPointer;
        _clickPointer = NoPointer;
        _over = false;
    }
}
