using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// A capsule along the local axis <see cref="direction"/> (0 X, 1 Y, 2 Z): <see cref="height"/> is the
/// whole length, caps included; the radius grows with the larger of the two other scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along, across;
        switch (direction)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }

        var r = MathF.Abs(radius) * across;
        var half = MathF.Max(0f, (MathF.Abs(height) * along * 0.5f) - r);
        var c = t.TransformPoint(center);
        var w = Vector3.Transform(axis, t.Rotation);
        shape = WorldShape.Capsule(c - (w * half), c + (w * half), r);
    }

    internal override float InertiaFor(float mass)
    {
        GetWorldShape(out var s);
        var len = Vector3.Distance(s.P0, s.P1) + (2f * s.Radius);
        var d = 2f * s.Radius;
        return mass * ((2f * d * d) + (len * len)) / 18f;
    }
}
