using System.Numerics;

namespace Hush.Engine;

internal enum ContactEventKind : byte
{
    CollisionEnter = 0,
    TriggerEnter = 1,
    TriggerExit = 2,
}

/// <summary>A contact report waiting for the end of the step, seen from <see cref="Self"/>.</summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public Collider Self;
    public Collider Other;
    public Rigidbody? SelfBody;
    public ContactPoint Contact;
    public Vector3 RelativeVelocity;
}
