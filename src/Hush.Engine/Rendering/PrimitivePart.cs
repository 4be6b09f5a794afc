using System.Numerics;

namespace Hush.Engine;

/// <summary>One primitive of a <see cref="PrimitiveMesh"/>: its shape by name, where it sits, and which surface it wears.</summary>
public sealed class PrimitivePart
{
    /// <summary>"Cube", "Sphere", "Capsule", "Cylinder", "Plane", "Quad" or "Cone".</summary>
    public string shape = "Cube";
    public Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;

    /// <summary>Index into the mesh's surfaces: the part's triangles go into that submesh.</summary>
    public int surface;

    /// <summary>Around-segments of round shapes (divisions of a plane); 0 keeps the primitive's default.</summary>
    public int segments;

    /// <summary>Rings of a sphere or capsule; 0 keeps the default.</summary>
    public int rings;

    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(rotation)) * Matrix4x4.CreateTranslation(position);

    /// <summary>A new mesh of the shape, or null for an unknown name.</summary>
    public Mesh? CreateShape()
    {
        if (segments <= 0)
        {
            return Primitives.Create(shape);
        }

        var r = rings > 0 ? rings : Math.Max(2, segments * 2 / 3);
        return shape switch
        {
            "Sphere" => Primitives.Sphere(segments, r),
            "Capsule" => Primitives.Capsule(segments, r),
            "Cylinder" => Primitives.Cylinder(segments),
            "Cone" => Primitives.Cone(segments),
            "Plane" => Primitives.Plane(segments),
            _ => Primitives.Create(shape),
        };
    }
}
