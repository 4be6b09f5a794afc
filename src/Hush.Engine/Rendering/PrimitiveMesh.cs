namespace Hush.Engine;

/// <summary>
/// Gives its object a mesh made of primitives, written in content: each part a shape placed by its
/// own matrix, all combined into one mesh (so a body can be cut as one), part triangles grouped by
/// surface into submeshes, and one material per surface on the object's renderer. Built at creation,
/// before any other component reads the mesh; the filter and renderer are added when missing.
/// </summary>
public sealed class PrimitiveMesh : Component
{
    public List<PrimitivePart> parts = new();
    public List<PrimitiveSurface> surfaces = new();

    public Mesh? Mesh { get; private set; }

    protected internal override void Awake() => Build();

    /// <summary>Builds the mesh and the materials again from <see cref="parts"/> and <see cref="surfaces"/>.</summary>
    public void Build()
    {
        var pieces = new List<(Mesh Mesh, System.Numerics.Matrix4x4 Transform)>(parts.Count);
        foreach (var part in parts)
        {
            if (part is null)
            {
                continue;
            }

            var shape = part.CreateShape();
            if (shape is null)
            {
                Log.Error($"{GameObject.Name}: no primitive shape \"{part.shape}\"");
                continue;
            }

            pieces.Add((OnSurface(shape, Math.Max(0, part.surface)), part.Matrix));
        }

        Mesh = Mesh.Combine(pieces, GameObject.Name);
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = Mesh;
        if (surfaces.Count == 0)
        {
            return;
        }

        var materials = new Material[surfaces.Count];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = (surfaces[i] ?? new PrimitiveSurface()).CreateMaterial();
        }

        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
    }

    /// <summary>The shape with its triangles moved into submesh <paramref name="surface"/>.</summary>
    private static Mesh OnSurface(Mesh shape, int surface)
    {
        if (surface == 0)
        {
            return shape;
        }

        var triangles = new List<int>();
        for (var s = 0; s < shape.SubMeshCount; s++)
        {
            triangles.AddRange(shape.GetIndices(s));
        }

        var moved = new Mesh(shape.Name);
        moved.SetVertices(shape.Positions.ToArray(), shape.Normals.ToArray(), shape.Uvs.ToArray(), shape.Colors.ToArray());
        for (var s = 0; s < surface; s++)
        {
            moved.SetIndices([], s);
        }

        moved.SetIndices(triangles.ToArray(), surface);
        return moved;
    }
}
