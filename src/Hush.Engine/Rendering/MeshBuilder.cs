/*
 * Gathers vertices and triangle indices in lists, then hands copies to a new Mesh. Vertices go in
 * first, since callers pass the numbers returned by Add to Triangle or Grid, and Grid reads the
 * stored positions. Build comes last, and index ranges are checked only there, by the mesh.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>Collects vertices and triangles, then makes a <see cref="Mesh"/>.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Rows of vertices, each with <paramref name="columns"/> + 1 entries, joined into quads facing outwards.</summary>
    public void Grid(int firstVertex, int rows, int columns)
    {
        var stride = columns + 1;
        for (var i = 0; i < rows - 1; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var a = firstVertex + (i * stride) + j;
                var b = a + stride;
                var c = b + 1;
                var d = a + 1;
                // A row collapsed to one point, as at a sphere's pole, would give zero-area
                // triangles. The comparison is exact, so such vertices must coincide to the bit.
                if (_positions[a] != _positions[d])
                {
                    Triangle(a, d, c);
                }

                if (_positions[b] != _positions[c])
                {
                    Triangle(a, c, b);
                }
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        // Vertices must go first: SetVertices clears the triangles, and SetIndices checks indices
        // against them.
        mesh.SetVertices(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray());
        mesh.SetIndices(_triangles.ToArray());
        return mesh;
    }
}
