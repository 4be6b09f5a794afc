using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Cuts a mesh in two along a plane (a unit normal n and a signed distance d: the points p with
/// n · p + d = 0). Triangles that cross the plane are split, the new vertices interpolate normal, uv
/// and colour, and each piece gets a flat cap over its cut face. The positive piece is the side the
/// normal points to. Vertex counts are exact: a piece holds only the vertices its triangles use.
/// </summary>
public static class MeshSlicer
{
    /// <summary>
    /// False (and nothing made) when the plane misses the mesh, its normal is zero or not finite, or the
    /// mesh has no triangles. Caps go into submesh <paramref name="capSubmesh"/>; the submesh count adds one.
    /// </summary>
    public static bool Slice(Mesh mesh, Plane plane, out Mesh positive, out Mesh negative, int capSubmesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        positive = null!;
        negative = null!;
        var len = plane.Normal.Length();
        if (!float.IsFinite(len) || !float.IsFinite(plane.D) || len < 1e-6f)
        {
            Log.Warning($"mesh {mesh.Name}: slice with a zero or invalid plane normal {plane.Normal}; nothing cut");
            return false;
        }

        if (mesh.TriangleCount == 0)
        {
            Log.Warning($"mesh {mesh.Name}: has no triangles; nothing cut");
            return false;
        }

        var n = plane.Normal / len;
        var d = plane.D / len;
        var positions = mesh.Positions;
        var size = MathF.Max(1e-3f, mesh.Bounds.Size.Length());
        var eps = 1e-6f * MathF.Max(1f, size);
        var dist = new float[positions.Length];
        var side = new sbyte[positions.Length];
        bool anyPositive = false, anyNegative = false;
        for (var i = 0; i < positions.Length; i++)
        {
            dist[i] = Vector3.Dot(n, positions[i]) + d;
            side[i] = dist[i] > eps ? (sbyte)1 : dist[i] < -eps ? (sbyte)-1 : (sbyte)0;
            anyPositive |= side[i] > 0;
            anyNegative |= side[i] < 0;
        }

        if (!anyPositive || !anyNegative)
        {
            return false;
        }

        var cap = Math.Clamp(capSubmesh, 0, mesh.SubMeshCount);
        var pos = new SlicePiece(mesh, cap);
        var neg = new SlicePiece(mesh, cap);
        var cuts = new Dictionary<long, CutVertex>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                SliceTriangle(mesh, tris[t], tris[t + 1], tris[t + 2], s, dist, side, cuts, pos, neg);
            }
        }

        var tolerance = MathF.Max(1e-5f, size * 1e-5f);
        var triangulator = new CapTriangulator();
        pos.AddCap(triangulator, -n, tolerance);
        neg.AddCap(triangulator, n, tolerance);
        positive = pos.Build(mesh.Name + " +");
        negative = neg.Build(mesh.Name + " -");
        return true;
    }

    private static void SliceTriangle(
        Mesh mesh, int i0, int i1, int i2, int submesh, float[] dist, sbyte[] side, Dictionary<long, CutVertex> cuts, SlicePiece pos, SlicePiece neg)
    {
        int s0 = side[i0], s1 = side[i1], s2 = side[i2];
        if (s0 >= 0 && s1 >= 0 && s2 >= 0)
        {
            pos.AddOriginal(i0, i1, i2, submesh, s0, s1, s2);
            return;
        }

        if (s0 <= 0 && s1 <= 0 && s2 <= 0)
        {
            neg.AddOriginal(i0, i1, i2, submesh, s0, s1, s2);
            return;
        }

        // Turn the triangle, keeping its winding, so that the lone vertex (or the one on the plane) comes first.
        var k = s0 == 0 ? 0 : s1 == 0 ? 1 : s2 == 0 ? 2 : s1 == s2 ? 0 : s0 == s2 ? 1 : 2;
        switch (k)
        {
            case 0:
                Split(mesh, i0, i1, i2, submesh, dist, side, cuts, pos, neg);
                break;
            case 1:
                Split(mesh, i1, i2, i0, submesh, dist, side, cuts, pos, neg);
                break;
            default:
                Split(mesh, i2, i0, i1, submesh, dist, side, cuts, pos, neg);
                break;
        }
    }

    // v0 is alone on its side, or on the plane with v1 and v2 on opposite sides.
    private static void Split(
        Mesh mesh, int v0, int v1, int v2, int submesh, float[] dist, sbyte[] side, Dictionary<long, CutVertex> cuts, SlicePiece pos, SlicePiece neg)
    {
        if (side[v0] == 0)
        {
            var x = Cut(mesh, v1, v2, dist, cuts);
            var p1 = side[v1] > 0 ? pos : neg;
            var p2 = side[v2] > 0 ? pos : neg;
            p1.AddMixed(Corner.Original(v0), Corner.Original(v1), Corner.Cut(x), submesh);
            p2.AddMixed(Corner.Original(v0), Corner.Cut(x), Corner.Original(v2), submesh);
            var a = mesh.Positions[v0];
            pos.Segments.Add((a, x.Position));
            neg.Segments.Add((a, x.Position));
            return;
        }

        var x1 = Cut(mesh, v0, v1, dist, cuts);
        var x2 = Cut(mesh, v0, v2, dist, cuts);
        var lone = side[v0] > 0 ? pos : neg;
        var pair = side[v0] > 0 ? neg : pos;
        lone.AddMixed(Corner.Original(v0), Corner.Cut(x1), Corner.Cut(x2), submesh);
        pair.AddMixed(Corner.Cut(x1), Corner.Original(v1), Corner.Original(v2), submesh);
        pair.AddMixed(Corner.Cut(x1), Corner.Original(v2), Corner.Cut(x2), submesh);
        pos.Segments.Add((x1.Position, x2.Position));
        neg.Segments.Add((x1.Position, x2.Position));
    }

    private static CutVertex Cut(Mesh mesh, int a, int b, float[] dist, Dictionary<long, CutVertex> cuts)
    {
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        var key = ((long)lo << 32) | (uint)hi;
        if (cuts.TryGetValue(key, out var existing))
        {
            return existing;
        }

        var t = dist[lo] / (dist[lo] - dist[hi]);
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var nrm = Vector3.Lerp(normals[lo], normals[hi], t);
        var cut = new CutVertex(
            cuts.Count,
            Vector3.Lerp(mesh.Positions[lo], mesh.Positions[hi], t),
            nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : nrm,
            Vector2.Lerp(uvs[lo], uvs[hi], t),
            colors.Length > 0 ? Color.LerpUnclamped(colors[lo], colors[hi], t) : Color.White);
        cuts.Add(key, cut);
        return cut;
    }

    internal sealed record CutVertex(int Id, Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);

    internal readonly record struct Corner(int Index, CutVertex? CutPoint)
    {
        public static Corner Original(int i) => new(i, null);

        public static Corner Cut(CutVertex c) => new(-1, c);
    }
}
