using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Gestures;

/// <summary>
/// A drag by one or more pointers that no interface element took. It begins once the focus point
/// (the pointers' centroid) has moved <see cref="StartThreshold"/> pixels from where the touch
/// began (at once, on the press itself, for a threshold of 0, so a touch that never moves still
/// begins and ends); it reports <see cref="GestureState.Executing"/> in every frame the focus
/// moves, and ends when its last pointer lifts. Pointers that join or leave do not make the focus
/// jump: the movement is the mean of the pointers' own movements. Pixels, y up.
/// </summary>
public sealed class PanRecognizer
{
    private readonly List<Pointer> _pointers = new();
    private float _startThreshold;
    private Vector2 _preBegin;
    private bool _enabled = true;

    public PanRecognizer(float startThreshold = 0f)
    {
        StartThreshold = startThreshold;
    }

    /// <summary>Every state update (began, executing, ended, canceled), to listeners in add order.</summary>
    public UiEvent<PanRecognizer> OnStateUpdated { get; } = new();

    /// <summary>Pixels the focus must move before the pan begins.</summary>
    public float StartThreshold
    {
        get => _startThreshold;
        set => _startThreshold = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                Cancel();
            }
        }
    }

    public GestureState State { get; private set; } = GestureState.Possible;

    /// <summary>The centroid of the pan's pointers, in screen pixels.</summary>
    public Vector2 FocusPoint { get; private set; }

    /// <summary>Where the focus was when the pan began.</summary>
    public Vector2 StartPoint { get; private set; }

    /// <summary>Movement since the pan began.</summary>
    public Vector2 Translation { get; private set; }

    /// <summary>Movement since the previous update.</summary>
    public Vector2 DeltaTranslation { get; private set; }

    /// <summary>Pointers taking part now.</summary>
    public int TouchCount => _pointers.Count;

    /// <summary>One frame: the free pointers of the input state move the pan on.</summary>
    internal void Process(InputState input)
    {
        if (State is GestureState.Ended or GestureState.Canceled)
        {
            State = GestureState.Possible;
        }

        if (!_enabled)
        {
            return;
        }

        var pointers = input.Pointers;
        if (DropStale(input) && _pointers.Count == 0)
        {
            Cancel();
        }

        var joined = false;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.PressedThisFrame && p.Owner is null)
            {
                _pointers.Add(p);
                joined = true;
            }
        }

        if (_pointers.Count == 0)
        {
            return;
        }

        var delta = Vector2.Zero;
        var focus = Vector2.Zero;
        var down = 0;
        foreach (var p in _pointers)
        {
            delta += p.Delta;
            focus += p.Position;
            if (p.IsDown)
            {
                down++;
            }
        }

        delta /= _pointers.Count;
        focus /= _pointers.Count;

        if (State == GestureState.Possible)
        {
            if (joined && _startThreshold <= 0f)
            {
                Begin(focus - delta);
            }
            else
            {
                _preBegin += delta;
                FocusPoint = focus;
                if (_preBegin.Length() >= _startThreshold && _startThreshold > 0f)
                {
                    Begin(focus);
                    delta = Vector2.Zero;
                }
            }
        }

        if (State is GestureState.Began or GestureState.Executing)
        {
            FocusPoint = focus;
            if (delta != Vector2.Zero)
            {
                Translation += delta;
                DeltaTranslation = delta;
                Fire(GestureState.Executing);
            }

            if (down == 0)
            {
                DeltaTranslation = Vector2.Zero;
                Fire(GestureState.Ended);
            }
        }

        RemoveLifted();
    }

    /// <summary>Stops a pan in progress with a canceled update, and forgets its pointers.</summary>
    public void Cancel()
    {
        var wasActive = State is GestureState.Began or GestureState.Executing;
        _pointers.Clear();
        _preBegin = Vector2.Zero;
        if (wasActive)
        {
            DeltaTranslation = Vector2.Zero;
            Fire(GestureState.Canceled);
        }
        else
        {
            State = GestureState.Possible;
        }
    }

    private void Begin(Vector2 focus)
    {
        StartPoint = focus;
        FocusPoint = focus;
        Translation = Vector2.Zero;
        DeltaTranslation = Vector2.Zero;
        _preBegin = Vector2.Zero;
        Fire(GestureState.Began);
    }

    private void Fire(GestureState state)
    {
        State = state;
        OnStateUpdated.Invoke(this);
    }

    private void RemoveLifted()
    {
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            if (!_pointers[i].IsDown)
            {
                _pointers.RemoveAt(i);
            }
        }

        if (_pointers.Count == 0)
        {
            _preBegin = Vector2.Zero;
        }
    }

    /// <summary>Pointers the input state no longer holds leave without moving the pan; true when any left.</summary>
    private bool DropStale(InputState input)
    {
        var dropped = false;
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (!ReferenceEquals(input.GetPointer(p.Id), p))
            {
                _pointers.RemoveAt(i);
                dropped = true;
            }
        }

        return dropped;
    }
}
