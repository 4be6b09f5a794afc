using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A shape that takes part in contacts and ray casts while it is enabled on an active object. A trigger
/// reports overlaps and pushes nothing; a solid collider pushes dynamic bodies. A collider belongs to
/// the nearest body on its object or above it; with none it is static.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 center;

    public bool isTrigger;

    /// <summary>Restitution, 0 (no bounce) to 1; a contact uses the larger of the two.</summary>
    public float bounciness;

    /// <summary>Friction coefficient; a contact uses the mean of the two.</summary>
    public float friction = 0.6f;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>True while the physics step sees this collider.</summary>
    public bool IsRegistered { get; internal set; }

    /// <summary>World-space bounding box at the current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldShape(out var s);
            return s.Bounds;
        }
    }

    // Filled by the physics step.
    internal int SweepIndex { get; set; } = -1;

    internal float SweepMinX { get; set; }

    protected internal override void OnEnable() => GameObject.World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<PhysicsSystem>().Unregister(this);

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetWorldShape(out var s);
        if (s.Kind == ShapeKind.Box)
        {
            return ShapeQueries.ClosestPointOnBox(s, position);
        }

        var c = ShapeQueries.ClosestPointOnSegment(s.P0, s.P1, position, out _);
        var d = position - c;
        var len = d.Length();
        return len <= s.Radius ? position : c + (d * (s.Radius / len));
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!ray.IsValid || float.IsNaN(maxDistance))
        {
            return false;
        }

        GetWorldShape(out var s);
        if (!s.IsFinite || !ShapeQueries.Raycast(s, ray, maxDistance, out var t, out var n))
        {
            return false;
        }

        hit = new RaycastHit(this, ray.GetPoint(t), n, t);
        return true;
    }

    internal abstract void GetWorldShape(out WorldShape shape);

    /// <summary>A rough isotropic moment of inertia of a body of this shape and mass.</summary>
    internal abstract float InertiaFor(float mass);

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.ParentInternal)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c is Rigidbody rb && !rb.IsDestroyed && rb.Enabled)
                {
                    return rb;
                }
            }
        }

        return null;
    }
}
