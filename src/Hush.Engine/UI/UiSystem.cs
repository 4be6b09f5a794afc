using System.Numerics;
using System.Runtime.InteropServices;

namespace Hush.Engine.UI;

/// <summary>
/// The interface's engine service. In the input phase it routes pointers: a press goes to the
/// topmost graphic that takes pointers (last in draw order) and from there to the nearest handler
/// above it, which then owns that pointer until its release (a click is a release over the element
/// that was pressed); presses that hit nothing stay free for gestures. Then the focused text input
/// takes the frame's keys. It also builds the flat draw list the backend walks: canvases by sort
/// order, each tree depth first, later siblings on top.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>After the on-screen keyboard, before gestures (which take only pointers left free here).</summary>
    public const int SystemOrder = -200;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Entry> _hits = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<Capture> _captures = new();
    private bool _canvasOrderDirty;
    private long _canvasSequence;
    private InputField? _focused;

    public override int Order => SystemOrder;

    /// <summary>Text metrics; the window backend sets its own over its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Default;

    /// <summary>The canvases enabled on active objects (nested ones too), by sort order; only root canvases start a tree.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The text input taking keys, or null.</summary>
    public InputField? FocusedInput => _focused != null ? _focused : null;

    /// <summary>Pointers held by interface elements right now.</summary>
    public int CapturedPointerCount => _captures.Count;

    /// <summary>The draw list built last by <see cref="BuildDrawList"/>.</summary>
    public ReadOnlySpan<UiDrawItem> DrawList => CollectionsMarshal.AsSpan(_draw);

    public override void Input()
    {
        var input = World.Input;
        RoutePointers(input);

        if (_focused != null && !UiLive.CanReceive(_focused))
        {
            _focused = null;
        }

        if (_focused != null)
        {
            var keyboard = World.FindSystem<OnScreenKeyboardSystem>();
            if (keyboard is null || !keyboard.IsVisible)
            {
                _focused.ProcessInput(input);
            }
        }
    }

    /// <summary>Every enabled graphic of every root canvas, in draw order, laid out as of now.</summary>
    public ReadOnlySpan<UiDrawItem> BuildDrawList()
    {
        Walk(forDraw: true);
        return DrawList;
    }

    /// <summary>The topmost graphic that takes pointers at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Walk(forDraw: false);
        return HitTest(screen);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.RegistrationSequence = ++_canvasSequence;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void OnCanvasOrderChanged() => _canvasOrderDirty = true;

    internal void SetFocus(InputField field)
    {
        if (_focused != null && !ReferenceEquals(_focused, field))
        {
            _focused.DeactivateInputField();
        }

        _focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field))
        {
            _focused = null;
        }
    }

    private void RoutePointers(InputState input)
    {
        var pointers = input.Pointers;
        DropVanishedCaptures(input);
        if (!NeedsHitTest(pointers))
        {
            return;
        }

        Walk(forDraw: false);
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.PressedThisFrame)
            {
                Press(p);
            }

            var index = FindCapture(p);
            if (index < 0)
            {
                continue;
            }

            if (p.Delta != Vector2.Zero)
            {
                Drag(p, index);
            }

            if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled)
            {
                Release(p, index);
            }
        }
    }

    private bool NeedsHitTest(IReadOnlyList<Pointer> pointers)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.PressedThisFrame)
            {
                return true;
            }

            if (p.Phase != PointerPhase.Stationary && FindCapture(p) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private void Press(Pointer p)
    {
        var hit = HitTest(p.StartPosition);
        if (hit == null)
        {
            // Nothing takes it: a press on the room ends text entry and feeds gestures.
            if (_focused != null)
            {
                _focused.DeactivateInputField();
            }

            return;
        }

        p.Claim(this);
        var handler = FindHandler(hit);
        if (_focused != null && !ReferenceEquals(handler, _focused))
        {
            _focused.DeactivateInputField();
        }

        _captures.Add(new Capture(p, handler));
        if (handler != null)
        {
            var e = new PointerEvent(p.Id, p.StartPosition, p.StartPosition, Vector2.Zero, true);
            Deliver(handler, Step.Down, e);
        }
    }

    private void Drag(Pointer p, int index)
    {
        var handler = _captures[index].Handler;
        if (handler == null || !UiLive.CanReceive(handler))
        {
            return;
        }

        var e = new PointerEvent(p.Id, p.Position, p.StartPosition, p.Delta, IsOver(handler, p.Position));
        Deliver(handler, Step.Drag, e);
    }

    private void Release(Pointer p, int index)
    {
        var handler = _captures[index].Handler;
        _captures.RemoveAt(index);
        if (handler == null || !UiLive.CanReceive(handler))
        {
            return;
        }

        var over = IsOver(handler, p.Position);
        var e = new PointerEvent(p.Id, p.Position, p.StartPosition, p.Delta, over);
        Deliver(handler, Step.Up, e);

        // The release may have closed or destroyed the element: no click then.
        if (over && p.Phase == PointerPhase.Ended && UiLive.CanReceive(handler))
        {
            Deliver(handler, Step.Click, e);
        }
    }

    private static void Deliver(Component handler, Step step, in PointerEvent e)
    {
        var h = (IPointerHandler)handler;
        try
        {
            switch (step)
            {
                case Step.Down:
                    h.OnPointerDown(e);
                    break;
                case Step.Drag:
                    h.OnDrag(e);
                    break;
                case Step.Up:
                    h.OnPointerUp(e);
                    break;
                default:
                    h.OnPointerClick(e);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{handler.GetType().Name} pointer event on {handler.GameObject.Name}");
        }
    }

    private bool IsOver(Component handler, Vector2 screen)
    {
        var hit = HitTest(screen);
        return hit != null && ReferenceEquals(FindHandler(hit), handler);
    }

    /// <summary>The nearest enabled handler on the graphic's object or above it.</summary>
    private static Component? FindHandler(Graphic hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IPointerHandler && UiLive.CanReceive(c))
                {
                    return c;
                }
            }

            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot)
            {
                break;
            }
        }

        return null;
    }

    private Graphic? HitTest(Vector2 screen)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var entry = _hits[i];
            if (!Matrix3x2.Invert(entry.World, out var inverse))
            {
                continue;
            }

            if (entry.Rect.Contains(Vector2.Transform(screen, inverse)) && UiLive.CanReceive(entry.Graphic))
            {
                return entry.Graphic;
            }
        }

        return null;
    }

    private int FindCapture(Pointer p)
    {
        for (var i = 0; i < _captures.Count; i++)
        {
            if (ReferenceEquals(_captures[i].Pointer, p))
            {
                return i;
            }
        }

        return -1;
    }

    private void DropVanishedCaptures(InputState input)
    {
        for (var i = _captures.Count - 1; i >= 0; i--)
        {
            var p = _captures[i].Pointer;
            if (!ReferenceEquals(input.GetPointer(p.Id), p))
            {
                _captures.RemoveAt(i);
            }
        }
    }

    private void SortCanvases()
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            if (_canvases[i] == null)
            {
                _canvases.RemoveAt(i);
            }
        }

        if (!_canvasOrderDirty)
        {
            return;
        }

        _canvasOrderDirty = false;
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder
            ? a.SortOrder.CompareTo(b.SortOrder)
            : a.RegistrationSequence.CompareTo(b.RegistrationSequence));
    }

    private void Walk(bool forDraw)
    {
        if (forDraw)
        {
            _draw.Clear();
        }
        else
        {
            _hits.Clear();
        }

        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            var rt = canvas.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }

            canvas.ComputeRoot(out var world, out var rect);
            Visit(rt, canvas, world, rect, 1f, true, forDraw);
        }
    }

    private void Visit(RectTransform rt, Canvas canvas, in Matrix3x2 world, UiRect rect, float alpha, bool blocks, bool forDraw)
    {
        // One pass over the object's components finds what the walk needs.
        Canvas? nested = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        LayoutGroup? layout = null;
        foreach (var c in rt.GameObject.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case Graphic g when graphic == null:
                    graphic = g;
                    break;
                case CanvasGroup cg when group == null:
                    group = cg;
                    break;
                case LayoutGroup lg when layout == null:
                    layout = lg;
                    break;
                case Canvas cv when nested == null:
                    nested = cv;
                    break;
            }
        }

        if (nested != null && !nested.Enabled)
        {
            return;
        }

        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }

        if (graphic != null && graphic.Enabled)
        {
            if (forDraw)
            {
                _draw.Add(new UiDrawItem(graphic, canvas, world, rect, graphic.EffectiveColor(alpha)));
            }
            else if (blocks && graphic.RaycastTarget)
            {
                _hits.Add(new Entry(graphic, world, rect));
            }
        }

        if (!forDraw && !blocks)
        {
            // Nothing below a group that lets pointers through can be hit.
            return;
        }

        if (layout != null && layout.Enabled)
        {
            layout.Apply(rect);
        }

        foreach (var child in rt.Transform.ChildList)
        {
            if (child.IsDestroyed || !child.GameObject.ActiveSelf)
            {
                continue;
            }

            var childRect = child.GameObject.GetComponent<RectTransform>();
            if (childRect == null)
            {
                continue;
            }

            childRect.ComputeLocal(rect, out var local, out var ownRect);
            Visit(childRect, canvas, local * world, ownRect, alpha, blocks, forDraw);
        }
    }

    private enum Step
    {
        Down,
        Drag,
        Up,
        Click,
    }

    private readonly record struct Entry(Graphic Graphic, Matrix3x2 World, UiRect Rect);

    private readonly record struct Capture(Pointer Pointer, Component? Handler);
}
