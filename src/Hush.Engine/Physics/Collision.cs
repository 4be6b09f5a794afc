using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A solid contact as one side sees it: the other collider, its object and body, where they touched and
/// how fast they met. The physics step reuses one instance for every report.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other side's body object when it has a body (where its tag usually is), else its collider's object.</summary>
    public GameObject GameObject => Rigidbody != null ? Rigidbody!.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The receiver's velocity minus the other's, at the moment they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public ContactPoint Contact { get; private set; }

    public int ContactCount => 1;

    public ContactPoint GetContact(int index) =>
        index == 0 ? Contact : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, ContactPoint contact, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = other.FindBody();
        Contact = contact;
        RelativeVelocity = relativeVelocity;
    }
}
