namespace Hush.Engine;

/// <summary>
/// An engine service that runs in fixed places of the frame (physics, animation, tweens, audio,
/// interface). Systems run in <see cref="Order"/> within each place.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Input: after the host fed this frame's events, before delayed calls.</summary>
    public virtual void Input()
    {
    }

    /// <summary>After every fixed step's FixedUpdate walk (physics integrates and reports contacts here).</summary>
    public virtual void FixedStep()
    {
    }

    /// <summary>After the Update walk, before the after-update walk (animation, tweens).</summary>
    public virtual void Frame()
    {
    }

    /// <summary>After the after-update walk (audio listener, final transforms).</summary>
    public virtual void AfterFrame()
    {
    }

    /// <summary>Objects destroyed this frame, so systems can drop what they hold for them.</summary>
    public virtual void ObjectsDestroyed(IReadOnlyList<GameObject> destroyed)
    {
    }
}
