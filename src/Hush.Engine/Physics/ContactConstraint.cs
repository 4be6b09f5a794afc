using System.Numerics;

namespace Hush.Engine;

/// <summary>One contact point between two colliders, with the impulses the solver has given it.</summary>
internal struct ContactConstraint
{
    public int EntryA;
    public int EntryB;
    public int BodyA;
    public int BodyB;

    // From A to B.
    public Vector3 Normal;
    public Vector3 Point;
    public Vector3 OffsetA;
    public Vector3 OffsetB;
    public float Separation;
    public float Friction;
    public float Restitution;
    public float InverseMassA;
    public float InverseMassB;
    public float InverseInertiaA;
    public float InverseInertiaB;
    public float NormalMass;
    public float TargetSpeed;
    public float NormalImpulse;
    public Vector3 TangentImpulse;

    // A's velocity minus B's at the contact, before the solve.
    public Vector3 RelativeVelocity;
}
