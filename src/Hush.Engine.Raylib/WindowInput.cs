using System.Numerics;
using Hush.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Hush.Engine.RaylibBackend;

/// <summary>Feeds the window's mouse, touch points and keys into the world's input state, y up.</summary>
internal sealed class WindowInput
{
    private const int MousePointerId = 0;
    private const int TouchIdBase = 100;

    private static readonly (RlKey Raylib, Key Key)[] s_keys =
    {
        (RlKey.Space, Key.Space), (RlKey.Escape, Key.Escape), (RlKey.Enter, Key.Enter), (RlKey.Backspace, Key.Backspace),
        (RlKey.Tab, Key.Tab), (RlKey.Left, Key.Left), (RlKey.Right, Key.Right), (RlKey.Up, Key.Up), (RlKey.Down, Key.Down),
        (RlKey.LeftShift, Key.LeftShift), (RlKey.LeftControl, Key.LeftControl), (RlKey.F1, Key.F1), (RlKey.F2, Key.F2),
        (RlKey.F12, Key.F12), (RlKey.A, Key.A), (RlKey.D, Key.D), (RlKey.E, Key.E), (RlKey.F, Key.F), (RlKey.H, Key.H),
        (RlKey.M, Key.M), (RlKey.P, Key.P), (RlKey.Q, Key.Q), (RlKey.R, Key.R), (RlKey.S, Key.S), (RlKey.W, Key.W),
    };

    private readonly HashSet<int> _touchDown = new();
    private readonly HashSet<int> _touchSeen = new();
    private readonly List<int> _touchGone = new();
    private readonly Dictionary<int, Vector2> _touchLast = new();
    private bool _mouseDown;
    private bool _rightMouseDown;

    /// <summary>True while the right mouse button is held (a desktop way to hide).</summary>
    public bool RightMouseHeld => _rightMouseDown;

    public void Poll(InputState input, float pixelScale)
    {
        var height = Raylib.GetRenderHeight();
        Vector2 ToGame(Vector2 p) => new(p.X * pixelScale, height - (p.Y * pixelScale));

        var touches = Raylib.GetTouchPointCount();
        _touchSeen.Clear();
        for (var i = 0; i < touches; i++)
        {
            var id = TouchIdBase + Raylib.GetTouchPointId(i);
            var pos = ToGame(Raylib.GetTouchPosition(i));
            _touchSeen.Add(id);
            _touchLast[id] = pos;
            if (_touchDown.Add(id))
            {
                input.QueuePointerDown(id, pos);
            }
            else
            {
                input.QueuePointerMove(id, pos);
            }
        }

        _touchGone.Clear();
        foreach (var id in _touchDown)
        {
            if (!_touchSeen.Contains(id))
            {
                _touchGone.Add(id);
            }
        }

        foreach (var id in _touchGone)
        {
            _touchDown.Remove(id);
            // A lifted finger is released where it was last seen, so a tap on a button is a click.
            input.QueuePointerUp(id, _touchLast.TryGetValue(id, out var at) ? at : Vector2.Zero);
            _touchLast.Remove(id);
        }

        // The mouse acts as one finger when no real touch is down.
        if (touches == 0)
        {
            var mouse = ToGame(Raylib.GetMousePosition());
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down && !_mouseDown)
            {
                input.QueuePointerDown(MousePointerId, mouse);
            }
            else if (down)
            {
                input.QueuePointerMove(MousePointerId, mouse);
            }
            else if (_mouseDown)
            {
                input.QueuePointerUp(MousePointerId, mouse);
            }

            _mouseDown = down;
        }

        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != _rightMouseDown)
        {
            if (right)
            {
                input.QueueKeyDown(Key.MouseRight);
            }
            else
            {
                input.QueueKeyUp(Key.MouseRight);
            }
        }

        _rightMouseDown = right;

        foreach (var (rl, key) in s_keys)
        {
            if (Raylib.IsKeyPressed(rl))
            {
                input.QueueKeyDown(key);
            }
            else if (Raylib.IsKeyReleased(rl))
            {
                input.QueueKeyUp(key);
            }
        }

        for (var ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
        {
            input.QueueText(char.ConvertFromUtf32(ch));
        }
    }
}
