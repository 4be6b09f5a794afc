using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A solid contact as one side sees it: the other collider, its object and body, where they touched and
/// how fast they met. The physics step reuses one instance for every report.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; private set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The receiver's velocity minus the other's, at the moment they met.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public ContactPoint Contact { get; private set; }

    public int ContactCount => 1;

    public ContactPoint GetContact(int index) =>
        index == 0 ? Contact : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, ContactPoint contact, Vector3 relativeVelocity)
    {
        Collider = other;
        Contact = contact;
        RelativeVelocity = relativeVelocity;
    }
}
