using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Our own vertex data: positions, normals, texture coordinates, optional colours, and triangles in
/// one or more submeshes (one per material slot). A triangle's front is the side its normal
/// cross(b − a, c − a) points to. <see cref="Version"/> goes up on every change, so the backend
/// knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[][] _submeshes = { Array.Empty<int>() };

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public int VertexCount => _positions.Length;

    public int SubMeshCount => _submeshes.Length;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _submeshes)
            {
                n += s.Length / 3;
            }

            return n;
        }
    }

    public Bounds Bounds { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Per-vertex colours, or empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<int> GetIndices(int submesh) => _submeshes[submesh];

    /// <summary>
    /// Replaces the vertices. Normals and uvs, when given, must match the positions in length (missing
    /// ones are zero); colours are optional. Triangles are cleared. Non-finite values are refused.
    /// </summary>
    public bool SetVertices(Vector3[] positions, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var n = positions.Length;
        if ((normals is not null && normals.Length != n) || (uvs is not null && uvs.Length != n)
            || (colors is not null && colors.Length != 0 && colors.Length != n))
        {
            Log.Error($"mesh {Name}: vertex arrays of different lengths refused");
            return false;
        }

        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Error($"mesh {Name}: refused a non-finite vertex position {p}");
                return false;
            }
        }

        _positions = (Vector3[])positions.Clone();
        _normals = normals is null ? new Vector3[n] : (Vector3[])normals.Clone();
        _uvs = uvs is null ? new Vector2[n] : (Vector2[])uvs.Clone();
        _colors = colors is null || colors.Length == 0 ? Array.Empty<Color>() : (Color[])colors.Clone();
        _submeshes = new[] { Array.Empty<int>() };
        RecalculateBounds();
        return true;
    }

    /// <summary>Sets the triangles of one submesh; <paramref name="submesh"/> equal to the count adds one.</summary>
    public bool SetIndices(int[] triangles, int submesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (submesh < 0 || submesh > _submeshes.Length)
        {
            Log.Error($"mesh {Name}: no submesh {submesh}");
            return false;
        }

        if (triangles.Length % 3 != 0)
        {
            Log.Error($"mesh {Name}: {triangles.Length} indices is not a whole number of triangles");
            return false;
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)_positions.Length)
            {
                Log.Error($"mesh {Name}: index {i} outside {_positions.Length} vertices");
                return false;
            }
        }

        if (submesh == _submeshes.Length)
        {
            Array.Resize(ref _submeshes, submesh + 1);
        }

        _submeshes[submesh] = (int[])triangles.Clone();
        Version++;
        return true;
    }

    /// <summary>Flat-averaged normals from the triangles (vertices shared by triangles get the mean).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_positions.Length];
        foreach (var tris in _submeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _positions[tris[i]];
                var n = Vector3.Cross(_positions[tris[i + 1]] - a, _positions[tris[i + 2]] - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        _normals = normals;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = _positions[0];
            var max = _positions[0];
            foreach (var p in _positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            Bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>
    /// One mesh made of several, each carried through its matrix (for example a body built from
    /// primitives, to be cut as one). Submesh i of every part goes into submesh i of the result.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var submeshes = new List<List<int>>();
        var anyColors = false;
        foreach (var (mesh, _) in parts)
        {
            anyColors |= mesh.Colors.Length > 0;
        }

        foreach (var (mesh, m) in parts)
        {
            var first = positions.Count;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh._positions[i], m));
                var n = Vector3.TransformNormal(mesh._normals[i], normalMatrix);
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n);
                uvs.Add(mesh._uvs[i]);
                colors.Add(mesh._colors.Length > 0 ? mesh._colors[i] : Color.White);
            }

            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                while (submeshes.Count <= s)
                {
                    submeshes.Add(new List<int>());
                }

                foreach (var index in mesh._submeshes[s])
                {
                    submeshes[s].Add(first + index);
                }
            }
        }

        var result = new Mesh(name);
        result.SetVertices(positions.ToArray(), normals.ToArray(), uvs.ToArray(), anyColors ? colors.ToArray() : null);
        for (var s = 0; s < submeshes.Count; s++)
        {
            result.SetIndices(submeshes[s].ToArray(), s);
        }

        return result;
    }

    /// <summary>Moves every vertex by <paramref name="delta"/>.</summary>
    public void Translate(Vector3 delta)
    {
        for (var i = 0; i < _positions.Length; i++)
        {
            _positions[i] += delta;
        }

        RecalculateBounds();
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _positions = (Vector3[])_positions.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _colors = (Color[])_colors.Clone(),
            _submeshes = new int[_submeshes.Length][],
            Bounds = Bounds,
        };
        for (var i = 0; i < _submeshes.Length; i++)
        {
            m._submeshes[i] = (int[])_submeshes[i].Clone();
        }

        return m;
    }

    /// <summary>The enclosed volume of a closed mesh (signed: positive when the fronts face out).</summary>
    public float Volume()
    {
        double v = 0;
        foreach (var tris in _submeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                v += Vector3.Dot(_positions[tris[i]], Vector3.Cross(_positions[tris[i + 1]], _positions[tris[i + 2]]));
            }
        }

        return (float)(v / 6.0);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
