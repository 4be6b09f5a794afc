/*
 * Collects the geometry of one side of a cut and turns it into a mesh. Triangles arrive through
 * AddOriginal and AddMixed, which copy each vertex on first use and reuse it afterwards. AddCap
 * closes the opening from the edges in Segments, so it must run after those are complete, and
 * Build comes last.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>One side of a slice while it is being built: the vertices it uses, its triangles and its cut edges.</summary>
internal sealed class SlicePiece
{
    private readonly Mesh _source;
    private readonly int _capSubmesh;
    /// <summary>
    /// Source vertex index to index in this piece, -1 until the vertex is first used.
    /// </summary>
    private readonly int[] _originalMap;
    private readonly Dictionary<int, int> _cutMap = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int>[] _submeshes;
    private readonly bool _hasColors;

    public SlicePiece(Mesh source, int capSubmesh)
    {
        _source = source;
        _capSubmesh = capSubmesh;
        _originalMap = new int[source.VertexCount];
        Array.Fill(_originalMap, -1);
        // Room for every source submesh and for the cap: 2 source submeshes with capSubmesh 2 give
        // 3 lists, with capSubmesh 0 they give 2.
        _submeshes = new List<int>[Math.Max(source.SubMeshCount, capSubmesh + 1)];
        for (var i = 0; i < _submeshes.Length; i++)
        {
            _submeshes[i] = new List<int>();
        }

        _hasColors = source.Colors.Length > 0;
    }

    public List<(Vector3 A, Vector3 B)> Segments { get; } = new();

    /// <summary>A whole triangle of the source on this side; an edge lying in the plane becomes a cut edge.</summary>
    public void AddOriginal(int i0, int i1, int i2, int submesh, int s0, int s1, int s2)
    {
        var tris = _submeshes[submesh];
        tris.Add(Original(i0));
        tris.Add(Original(i1));
        tris.Add(Original(i2));
        var p = _source.Positions;
        // The s values tell each corner's side, 0 meaning in the plane. Exactly two zeros mark a
        // border edge, stored in the triangle's winding direction; a triangle lying wholly in the
        // plane adds none.
        if (s0 == 0 && s1 == 0 && s2 != 0)
        {
            Segments.Add((p[i0], p[i1]));
        }
        else if (s1 == 0 && s2 == 0 && s0 != 0)
        {
            Segments.Add((p[i1], p[i2]));
        }
        else if (s2 == 0 && s0 == 0 && s1 != 0)
        {
            Segments.Add((p[i2], p[i0]));
        }
    }

    /// <summary>
    /// Adds a triangle whose corners may be cut points. Unlike AddOriginal, it records no cut edge.
    /// </summary>
    public void AddMixed(MeshSlicer.Corner a, MeshSlicer.Corner b, MeshSlicer.Corner c, int submesh)
    {
        var tris = _submeshes[submesh];
        tris.Add(Resolve(a));
        tris.Add(Resolve(b));
        tris.Add(Resolve(c));
    }

    public void AddCap(CapTriangulator triangulator, Vector3 facing, float tolerance)
    {
        var triangles = new List<Vector3>();
        triangulator.Fill(Segments, facing, tolerance, triangles);
        if (triangles.Count == 0)
        {
            return;
        }

        // The cross product needs an axis that is not nearly parallel to facing, or normalising it
        // would break down. For facing (0, 0, 1), u is (0, -1, 0) and v is (1, 0, 0), so point (2,
        // 3, 0) gets UV (-3, 2).
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(facing.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, facing));
        var v = Vector3.Cross(facing, u);
        // Welds cap corners at exactly equal positions with each other only. The side walls keep
        // their own vertices and normals, which leaves a hard edge around the flat cap.
        var welded = new Dictionary<Vector3, int>();
        var tris = _submeshes[_capSubmesh];
        foreach (var p in triangles)
        {
            if (!welded.TryGetValue(p, out var index))
            {
                index = Add(p, facing, new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)), Color.White);
                welded.Add(p, index);
            }

            tris.Add(index);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _hasColors ? _colors.ToArray() : null);
        // Empty submeshes are written too, so submesh numbers still match the source's.
        for (var i = 0; i < _submeshes.Length; i++)
        {
            mesh.SetIndices(_submeshes[i].ToArray(), i);
        }

        return mesh;
    }

    private int Original(int i)
    {
        if (_originalMap[i] < 0)
        {
            var colors = _source.Colors;
            _originalMap[i] = Add(_source.Positions[i], _source.Normals[i], _source.Uvs[i], _hasColors ? colors[i] : Color.White);
        }

        return _originalMap[i];
    }

    private int Resolve(MeshSlicer.Corner c)
    {
        if (c.CutPoint is null)
        {
            return Original(c.Index);
        }

        var cut = c.CutPoint;
        // Triangles sharing a cut point pass the same Id and so get one vertex, which keeps the
        // surface joined along the cut.
        if (!_cutMap.TryGetValue(cut.Id, out var index))
        {
            index = Add(cut.Position, cut.Normal, cut.Uv, cut.Color);
            _cutMap.Add(cut.Id, index);
        }

        return index;
    }

    /// <summary>
    /// The four lists grow together so one index fits them all. A colour is stored even when Build
    /// will leave colours out.
    /// </summary>
    private int Add(Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }
}
