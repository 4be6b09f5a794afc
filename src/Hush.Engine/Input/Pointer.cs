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

    /// <summary>The system that took this press (an interface element), or null while it is free for gestures.</summary>
    public object? Owner { get; private set; }

    /// <summary>Takes this press for <paramref name="owner"/>; false when another owner already has it.</summary>
    public bool Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Owner is not null)
        {
            return ReferenceEquals(Owner, owner);
        }

        Owner = owner;
        return true;
    }

    internal Vector2 LastFramePosition { get; set; }
}
