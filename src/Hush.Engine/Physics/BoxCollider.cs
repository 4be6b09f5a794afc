using System.Numerics;

namespace Hush.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        shape = WorldShape.Box(t.TransformPoint(center), t.Rotation, half);
    }

    internal override float InertiaFor(float mass)
    {
        var s = size * Transform.LossyScale;
        return mass * s.LengthSquared() / 18f;
    }
}
