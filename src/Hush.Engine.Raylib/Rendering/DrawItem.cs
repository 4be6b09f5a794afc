using System.Numerics;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>One submesh to draw with one material, with what sorting and lighting need.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public int Submesh;
    public Material? Material;
    public Matrix4x4 Model;
    public Bounds Bounds;
    public float Distance;
}
