/*
 * Packs a box, sphere or capsule into one value, so ShapeQueries works without the collider. The
 * factories take absolute sizes, since clamping and distance math need them non-negative, and
 * derive Bounds and InverseRotation once. Changing a field afterwards does not update those.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>A collider's shape in world space, computed from its transform at the moment of a query or a step.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Quaternion InverseRotation;
    /// <summary>
    /// Stays zero for round shapes, just as Radius stays zero for boxes.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;

    // The core segment of a round shape; a sphere's two ends are its centre.
    public Vector3 P0;
    public Vector3 P1;
    public Bounds Bounds;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    /// <summary>
    /// The rotation must be unit length, because its conjugate is used as the inverse.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = Vector3.Abs(halfExtents);
        // World half sizes of the turned box: absolute contributions of its three axes, summed.
        // Half extents of 1 turned 45° about Z give about (1.414, 1.414, 1).
        var ext = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            InverseRotation = Quaternion.Conjugate(rotation),
            HalfExtents = h,
            P0 = center,
            P1 = center,
            Bounds = new Bounds(center, ext),
        };
    }

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        InverseRotation = Quaternion.Identity,
        Radius = MathF.Abs(radius),
        P0 = center,
        P1 = center,
        Bounds = new Bounds(center, new Vector3(MathF.Abs(radius))),
    };

    /// <summary>
    /// The ends carry the orientation, so the rotation stays identity. Equal ends are allowed and
    /// act as a sphere.
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            Rotation = Quaternion.Identity,
            InverseRotation = Quaternion.Identity,
            Radius = r,
            P0 = p0,
            P1 = p1,
            Bounds = Bounds.FromMinMax(Vector3.Min(p0, p1) - new Vector3(r), Vector3.Max(p0, p1) + new Vector3(r)),
        };
    }

    /// <summary>
    /// The centre is subtracted before rotating; ToWorld undoes both steps in reverse order.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, InverseRotation);

    public readonly Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);

    public readonly Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// A capsule's ends are covered through Center: NaN or infinity in either one carries into
    /// their average.
    /// </summary>
    public readonly bool IsFinite =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(Center.Z)
        && float.IsFinite(Radius) && float.IsFinite(HalfExtents.X) && float.IsFinite(HalfExtents.Y) && float.IsFinite(HalfExtents.Z);
}
