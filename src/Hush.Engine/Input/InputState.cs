using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Pointers and keys. The host queues raw events at any time; they take effect together in the
/// input phase at the start of the next frame, so every step of a frame sees the same input.
/// </summary>
public sealed class InputState
{
    private readonly List<RawEvent> _queue = new();
    private readonly List<Pointer> _pointers = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();

    /// <summary>Pointers down now or released this frame, in the order they went down.</summary>
    public IReadOnlyList<Pointer> Pointers => _pointers;

    public int PointerCount => _pointers.Count;

    /// <summary>Events queued for the next frame and not yet taken in: a player is doing something.</summary>
    public bool HasPendingEvents => _queue.Count > 0;

    /// <summary>The first gamepad.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Text typed this frame (for focused text inputs).</summary>
    public string TypedText { get; private set; } = string.Empty;

    public void QueuePointerDown(int id, Vector2 position) => _queue.Add(new RawEvent(RawKind.PointerDown, id, position, Key.None, null));

    public void QueuePointerMove(int id, Vector2 position) => _queue.Add(new RawEvent(RawKind.PointerMove, id, position, Key.None, null));

    public void QueuePointerUp(int id, Vector2 position) => _queue.Add(new RawEvent(RawKind.PointerUp, id, position, Key.None, null));

    public void QueueKeyDown(Key key) => _queue.Add(new RawEvent(RawKind.KeyDown, 0, default, key, null));

    public void QueueKeyUp(Key key) => _queue.Add(new RawEvent(RawKind.KeyUp, 0, default, key, null));

    public void QueueText(string text) => _queue.Add(new RawEvent(RawKind.Text, 0, default, Key.None, text));

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public Pointer? GetPointer(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.Id == id)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Applies the queued events: called once at the start of each frame.</summary>
    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        TypedText = string.Empty;
        Gamepad.BeginFrame();
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled)
            {
                _pointers.RemoveAt(i);
                continue;
            }

            p.Phase = PointerPhase.Stationary;
            p.PressedThisFrame = false;
            p.LastFramePosition = p.Position;
            p.Delta = Vector2.Zero;
        }

        foreach (var e in _queue)
        {
            Apply(e);
        }

        _queue.Clear();
    }

    private void Apply(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.PointerDown:
            {
                var existing = GetPointer(e.Id);
                if (existing is not null && existing.IsDown)
                {
                    MovePointer(existing, e.Position);
                    return;
                }

                if (existing is not null)
                {
                    // Released earlier this frame and pressed again: the release is seen next frame as a new press.
                    _pointers.Remove(existing);
                }

                var p = new Pointer(e.Id)
                {
                    Position = e.Position,
                    StartPosition = e.Position,
                    LastFramePosition = e.Position,
                    Phase = PointerPhase.Began,
                    PressedThisFrame = true,
                };
                _pointers.Add(p);
                break;
            }

            case RawKind.PointerMove:
            {
                var p = GetPointer(e.Id);
                if (p is not null && p.IsDown)
                {
                    MovePointer(p, e.Position);
                }

                break;
            }

            case RawKind.PointerUp:
            {
                var p = GetPointer(e.Id);
                if (p is null || !p.IsDown)
                {
                    // A release that was never pressed is ignored.
                    return;
                }

                p.Delta = e.Position - p.LastFramePosition;
                p.Position = e.Position;
                p.Phase = PointerPhase.Ended;
                break;
            }

            case RawKind.KeyDown:
                if (_held.Add(e.Key))
                {
                    _down.Add(e.Key);
                }

                break;
            case RawKind.KeyUp:
                if (_held.Remove(e.Key))
                {
                    _up.Add(e.Key);
                }

                break;
            case RawKind.Text:
                TypedText += e.Text;
                break;
        }
    }

    private static void MovePointer(Pointer p, Vector2 position)
    {
        p.Position = position;
        p.Delta = position - p.LastFramePosition;
        if (p.Phase != PointerPhase.Began)
        {
            p.Phase = p.Delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved;
        }
    }

    /// <summary>Releases everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var p in _pointers)
        {
            if (p.IsDown)
            {
                QueuePointerUp(p.Id, p.Position);
            }
        }

        foreach (var k in _held)
        {
            QueueKeyUp(k);
        }
    }

    private enum RawKind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        Text,
    }

    private readonly record struct RawEvent(RawKind Kind, int Id, Vector2 Position, Key Key, string? Text);
}
