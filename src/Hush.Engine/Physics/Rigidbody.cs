using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A physics body. Dynamic: gravity, forces and contacts move it, and it writes its object's transform at
/// every fixed step. Kinematic: only <see cref="MovePosition"/>, <see cref="MoveRotation"/> and its
/// transform move it; it pushes dynamic bodies and nothing pushes it. The colliders on its object and
/// below it (down to another body) move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Contacts do not turn the body.</summary>
    public bool freezeRotation;

    private bool isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;

            // A body handed back to physics starts at rest; what it does next is up to its forces.
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            ForceAccumulator = Vector3.Zero;
            AccelerationAccumulator = Vector3.Zero;
            TorqueAccumulator = Vector3.Zero;
            HasMoveTarget = false;
            HasRotationTarget = false;
            WakeUp();
        }
    }

    /// <summary>Linear velocity in units per second; for a kinematic body, the velocity of its last move.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (Guard(value, "velocity"))
            {
                _velocity = value;
                WakeUp();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (Guard(value, "angular velocity"))
            {
                _angularVelocity = value;
                WakeUp();
            }
        }
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public bool IsSleeping { get; private set; }

    internal Vector3 ForceAccumulator { get; set; }

    internal Vector3 AccelerationAccumulator { get; set; }

    internal Vector3 TorqueAccumulator { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector3 MoveTarget { get; set; }

    internal bool HasRotationTarget { get; set; }

    internal Quaternion RotationTarget { get; set; }

    internal float SleepTimer { get; set; }

    internal int SolverIndex { get; set; } = -1;

    internal bool IsRegistered { get; set; }

    protected internal override void OnEnable() => GameObject.World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<PhysicsSystem>().Unregister(this);

    /// <summary>Moves the body to <paramref name="position"/> in the next fixed step, through the physics: contacts still apply.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Guard(position, "position"))
        {
            return;
        }

        MoveTarget = position;
        HasMoveTarget = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z)
            || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Error($"{GameObject.Name}: body refused an invalid rotation {rotation}");
            return;
        }

        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        WakeUp();
    }

    /// <summary>Adds a force, an acceleration, an impulse or a velocity change. A kinematic body ignores it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(force, "force") || isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                ForceAccumulator += force;
                break;
            case ForceMode.Acceleration:
                AccelerationAccumulator += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / SafeMass;
                break;
            default:
                _velocity += force;
                break;
        }

        WakeUp();
    }

    /// <summary>Adds a torque (or, in the instant modes, a change of angular velocity in radians per second).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(torque, "torque") || isKinematic || freezeRotation)
        {
            return;
        }

        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            TorqueAccumulator += mode == ForceMode.Force ? torque : torque * SafeMass;
        }
        else
        {
            _angularVelocity += mode == ForceMode.Impulse ? torque / SafeMass : torque;
        }

        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        SleepTimer = 0f;
    }

    public void Sleep()
    {
        if (isKinematic)
        {
            return;
        }

        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal float SafeMass => float.IsFinite(mass) && mass > 1e-6f ? mass : 1f;

    internal void SetVelocities(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    private bool Guard(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return true;
        }

        Log.Error($"{GameObject.Name}: body refused a non-finite {what} {v}");
        return false;
    }
}
