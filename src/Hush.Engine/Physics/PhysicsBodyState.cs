using System.Numerics;

namespace Hush.Engine;

/// <summary>A body as one fixed step sees it: pose, velocities and how it answers impulses.</summary>
internal struct PhysicsBodyState
{
    public Rigidbody Body;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 StartPosition;
    public Quaternion StartRotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float InverseMass;
    public float InverseInertia;
    public bool InertiaSet;

    // Dynamic and awake: integrated, and takes impulses.
    public bool Active;
    public bool Dynamic;
    public bool Kinematic;
    public bool Sleeping;
    public bool WakeRequested;
    public bool Moved;
    public int TouchCount;
}
