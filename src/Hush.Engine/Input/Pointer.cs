using System.Numerics;

namespace Hush.Engine;

/// <summary>One finger or mouse button, in screen pixels with y growing upwards.</summary>
public sealed class Pointer
{
    internal Pointer(int id) => Id = id;

    public int Id { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public PointerPhase Phase { get; internal set; }

    /// <summary>Went down in this frame (it may also have been released in it).</summary>
    public bool PressedThisFrame { get; internal set; }

    public bool IsDown => Phase is PointerPhase.Began or PointerPhase.Moved or PointerPhase.Stationary;

    internal Vector2 LastFramePosition { get; set; }
}
