using System.Numerics;
using Hush.Engine;

namespace Hush.Automation;

/// <summary>
/// Real pointer events for scripts and the bot: queued on the world's input and stepped through
/// the frame, so the interface's routing and the gestures see them exactly as a finger's.
/// </summary>
public sealed class PointerDriver
{
    private readonly GameSession _session;
    private int _nextId = 1;

    public PointerDriver(GameSession session) => _session = session;

    private World World => _session.World;

    public Vector2 ScreenCentre => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);

    /// <summary>Puts a new pointer down and steps the frame that sees it; returns its id.</summary>
    public int Down(Vector2 at)
    {
        var id = _nextId++;
        World.Input.QueuePointerDown(id, at);
        _session.StepFrame();
        return id;
    }

    public void Up(int id, Vector2 at)
    {
        World.Input.QueuePointerUp(id, at);
        _session.StepFrame();
    }

    /// <summary>A press and release in two frames without movement.</summary>
    public void Tap(Vector2 at) => Up(Down(at), at);

    /// <summary>One pointer from the screen centre by <paramref name="delta"/> over <paramref name="seconds"/>, one move a frame, then released.</summary>
    public void Drag(Vector2 delta, float seconds) => Drag(ScreenCentre, delta, seconds);

    public void Drag(Vector2 from, Vector2 delta, float seconds)
    {
        var id = Down(from);
        var frames = Math.Max(1, (int)MathF.Round(seconds / _session.Host.FrameSeconds));
        for (var i = 1; i <= frames; i++)
        {
            World.Input.QueuePointerMove(id, from + (delta * (i / (float)frames)));
            _session.StepFrame();
        }

        Up(id, from + delta);
    }

    /// <summary>Moves a held pointer and steps one frame (the bot's drags are spread over its own frames).</summary>
    public void Move(int id, Vector2 to)
    {
        World.Input.QueuePointerMove(id, to);
        _session.StepFrame();
    }

    /// <summary>Queues a key and steps the frame that sees it.</summary>
    public void Key(Key key, bool down)
    {
        if (down)
        {
            World.Input.QueueKeyDown(key);
        }
        else
        {
            World.Input.QueueKeyUp(key);
        }

        _session.StepFrame();
    }
}
