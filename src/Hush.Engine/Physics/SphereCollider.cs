using System.Numerics;

namespace Hush.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        shape = WorldShape.Sphere(t.TransformPoint(center), radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override float InertiaFor(float mass)
    {
        GetWorldShape(out var s);
        return 0.4f * mass * s.Radius * s.Radius;
    }
}
