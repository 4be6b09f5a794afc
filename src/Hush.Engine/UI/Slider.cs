/*
 * Keeps one number inside a range and mirrors it in the anchors of a fill and a handle. Presses,
 * drags and property writes all end in Set, which clamps, rounds, stores, moves the anchors and
 * then notifies. Pointer input first becomes a fraction of the track, then a value through
 * NormalizedValue; the visuals take the reverse path, from value back to fraction. The bounds may
 * stand in either order, since Set sorts them before clamping.
 */
using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// A value in a range, set by pressing and dragging along the track. Whole-number sliders round
/// every value. <see cref="OnValueChanged"/> fires only when the value really changes.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value; its parent is the track that pointers are read against.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value))
            {
                _min = _wholeNumbers ? Round(value) : value;
                // Passing the stored value through Set again pulls it inside the moved bound;
                // listeners hear of it only if it had to change.
                Set(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value))
            {
                _max = _wholeNumbers ? Round(value) : value;
                Set(_value, notify: true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value)
            {
                return;
            }

            _wholeNumbers = value;
            if (value)
            {
                // The bounds are rounded before the value, so that rounding a clamped value cannot
                // carry it outside them. Switching the mode off leaves them rounded.
                _min = Round(_min);
                _max = Round(_max);
            }

            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction to give, so it reads as 0 instead of dividing by zero.
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : MathEx.InverseLerp(_min, _max, _value);
        set => Value = MathEx.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Set skips the visuals when the value is unchanged, so a starting value needs this call
        // to place the fill and handle.
        UpdateVisuals();
    }

    protected override void OnPressed(in PointerEvent e) => SetFromPointer(e.Position);

    protected override void OnDragged(in PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track();
        if (!track.TryScreenToLocal(screen, out var local))
        {
            return;
        }

        var rect = track.Rect;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var t = horizontal
            ? MathEx.InverseLerp(rect.XMin, rect.XMax, local.X)
            : MathEx.InverseLerp(rect.YMin, rect.YMax, local.Y);
        // The fraction was measured from the minimum edge; these directions start at the opposite
        // one, so 0.2 becomes 0.8.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private RectTransform Track()
    {
        if (HandleRect != null && HandleRect.ParentRect != null)
        {
            return HandleRect.ParentRect;
        }

        if (FillRect != null && FillRect.ParentRect != null)
        {
            return FillRect.ParentRect;
        }

        return RectTransform;
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        // Math.Clamp throws when its minimum exceeds its maximum, hence the sorting. With whole
        // numbers, 2.5 in a range of 0 to 10 then becomes 3.
        var clamped = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers)
        {
            clamped = Round(clamped);
        }

        if (clamped == _value)
        {
            return;
        }

        // Stored before the calls below, because UpdateVisuals reads it back through
        // NormalizedValue and a listener may read or write Value.
        _value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (FillRect != null)
        {
            // At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed, with the handle at 0.3 or
            // 0.7.
            var from = reversed ? 1f - n : 0f;
            var to = reversed ? 1f : n;
            FillRect.AnchorMin = horizontal ? new Vector2(from, 0f) : new Vector2(0f, from);
            FillRect.AnchorMax = horizontal ? new Vector2(to, 1f) : new Vector2(1f, to);
        }

        if (HandleRect != null)
        {
            var at = reversed ? 1f - n : n;
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }

    private static float Round(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
}
