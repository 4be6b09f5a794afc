/*
 * Judges the surface of a mesh for the slicing tests, from its positions and triangle indices
 * alone. The closed-surface check counts directed edges between rounded positions, so vertices
 * that share a place but not an index still meet. The unused-vertex check marks each index the
 * triangles refer to and counts the rest.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Effects;

internal static class MeshChecks
{
    /// <summary>Every edge (by welded position) is used once in each direction: the surface has no gap.</summary>
    public static bool IsClosed(Mesh mesh)
    {
        var p = mesh.Positions;
        var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetIndices(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var a = Key(p[t[i + k]]);
                    var b = Key(p[t[i + ((k + 1) % 3)]]);
                    // An edge whose ends round to the same key has no length, so a sliver triangle
                    // is not taken for a gap.
                    if (a != b)
                    {
                        edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
                    }
                }
            }
        }

        // An open edge finds 0 for its reverse, and two triangles wound the same way along an edge
        // give 2. A mesh without triangles passes, since All is true on an empty set.
        return edges.All(e => e.Value == 1 && edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == 1);
    }

    /// <summary>Vertices no triangle uses: a piece should have none.</summary>
    public static int UnusedVertices(Mesh mesh)
    {
        var used = new bool[mesh.VertexCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var i in mesh.GetIndices(s))
            {
                used[i] = true;
            }
        }

        return used.Count(u => !u);
    }

    /// <summary>
    /// Welds on a grid of 0.0001: 0.50001 and 0.50004 both become 5000.
    /// </summary>
    private static (long, long, long) Key(Vector3 v) =>
        ((long)MathF.Round(v.X * 1e4f), (long)MathF.Round(v.Y * 1e4f), (long)MathF.Round(v.Z * 1e4f));
}
