/*
 * Builds each shape from scratch through a fresh MeshBuilder, so callers get a mesh of their own
 * to change. Sphere and capsule stack rings from Ring and join them with Grid; cylinder and cone
 * close their ends with Cap, and the cube repeats Face. Winding must agree with the mesh's front
 * rule, cross(b − a, c − a), and Grid faces outwards only when rows run from top to bottom and the
 * angle turns from +X towards +Z, as CosSin does.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Procedural meshes with normals and uvs, centred on the origin: a unit cube, a sphere of diameter 1,
/// a capsule and a cylinder of height 2 and diameter 1 along Y, a 10 × 10 plane facing up, a unit quad
/// facing −Z (towards a camera that looks along +Z) and a cone of height 1 and base diameter 1.
/// </summary>
public static class Primitives
{
    /// <summary>A new primitive by name ("Cube", "Sphere", "Capsule", "Cylinder", "Plane", "Quad", "Cone"), or null.</summary>
    public static Mesh? Create(string name) => name switch
    {
        "Cube" => Cube(),
        "Sphere" => Sphere(),
        "Capsule" => Capsule(),
        "Cylinder" => Cylinder(),
        "Plane" => Plane(),
        "Quad" => Quad(),
        "Cone" => Cone(),
        _ => null,
    };

    /// <summary>
    /// Each face has its own four corners, 24 vertices in all, so normals stay flat and edges stay
    /// sharp. In every call the second axis crossed with the third gives the first; swapping them
    /// would turn that face inwards.
    /// </summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Build("Cube");
    }

    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // With a single ring step both rows would be poles, and Grid would skip every triangle.
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            Ring(b, MathF.PI * i / rings, 0.5f, 0f, segments, 1f - ((float)i / rings));
        }

        // There are rings + 1 rows because both poles count: 16 rings and 24 segments give 17 rows
        // of 25 vertices.
        b.Grid(0, rings + 1, segments);
        return b.Build("Sphere");
    }

    public static Mesh Capsule(int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // An odd count is rounded up, 15 to 16, so that i = half falls exactly on the equator,
        // where the sphere is split.
        rings = Math.Max(2, rings + (rings % 2));
        var b = new MeshBuilder();
        var half = rings / 2;
        var row = 0;
        for (var i = 0; i <= half; i++, row++)
        {
            Ring(b, MathF.PI * i / rings, 0.5f, 0.5f, segments, 1f - (row / (rings + 1f)));
        }

        // Starts at half again, so the equator ring exists twice, at y 0.5 and −0.5. The quads
        // Grid makes between the two are the straight wall. The row counter runs on through both
        // loops to keep v falling evenly from 1 to 0.
        for (var i = half; i <= rings; i++, row++)
        {
            Ring(b, MathF.PI * i / rings, 0.5f, -0.5f, segments, 1f - (row / (rings + 1f)));
        }

        b.Grid(0, rings + 2, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? 1f : -1f;
            for (var j = 0; j <= segments; j++)
            {
                var (c, s) = CosSin(j, segments);
                b.Add(new Vector3(0.5f * c, y, 0.5f * s), new Vector3(c, 0, s), new Vector2((float)j / segments, 1 - row));
            }
        }

        // The top row was added first, which Grid needs to face outwards. The caps add their own
        // rim vertices, as their normals point along Y and not sideways.
        b.Grid(0, 2, segments);
        Cap(b, 1f, segments, up: true);
        Cap(b, -1f, segments, up: false);
        return b.Build("Cylinder");
    }

    public static Mesh Cone(int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        // The side moves in by 0.5 over a height of 1, so its normal rises 0.5 for each 1
        // outwards.
        var slope = 0.5f;
        for (var j = 0; j < segments; j++)
        {
            var (c0, s0) = CosSin(j, segments);
            var (c1, s1) = CosSin(j + 1, segments);
            var (cm, sm) = CosSin(j + 0.5f, segments);
            // The tip has no single normal, so each segment gets its own tip vertex, with the
            // normal and u of the segment's middle angle.
            var tip = b.Add(new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(cm, slope, sm)), new Vector2((j + 0.5f) / segments, 1));
            var p0 = b.Add(new Vector3(0.5f * c0, -0.5f, 0.5f * s0), Vector3.Normalize(new Vector3(c0, slope, s0)), new Vector2((float)j / segments, 0));
            var p1 = b.Add(new Vector3(0.5f * c1, -0.5f, 0.5f * s1), Vector3.Normalize(new Vector3(c1, slope, s1)), new Vector2((j + 1f) / segments, 0));
            b.Triangle(tip, p1, p0);
        }

        Cap(b, -0.5f, segments, up: false);
        return b.Build("Cone");
    }

    public static Mesh Plane(int divisions = 10)
    {
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder();
        for (var i = 0; i <= divisions; i++)
        {
            for (var j = 0; j <= divisions; j++)
            {
                var u = (float)j / divisions;
                var v = (float)i / divisions;
                b.Add(new Vector3((u - 0.5f) * 10f, 0, (v - 0.5f) * 10f), Vector3.UnitY, new Vector2(u, v));
            }
        }

        // Grid would not do here: rows advance along +Z and columns along +X, so its winding would
        // face down. With 10 divisions the stride is 11, and cell i = 1, j = 2 has a = 13, bb =
        // 14, d = 24 and c = 25.
        var stride = divisions + 1;
        for (var i = 0; i < divisions; i++)
        {
            for (var j = 0; j < divisions; j++)
            {
                var a = (i * stride) + j;
                var bb = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                b.Triangle(a, d, c);
                b.Triangle(a, c, bb);
            }
        }

        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        // Corners run anticlockwise in XY, so taking them as 0, 2, 1 points the front to −Z,
        // matching n.
        b.Triangle(0, 2, 1);
        b.Triangle(0, 3, 2);
        return b.Build("Quad");
    }

    // One face of the unit cube: u × v = n.
    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v)
    {
        var c = n * 0.5f;
        var i = b.Add(c - (u * 0.5f) - (v * 0.5f), n, new Vector2(0, 0));
        b.Add(c + (u * 0.5f) - (v * 0.5f), n, new Vector2(1, 0));
        b.Add(c + (u * 0.5f) + (v * 0.5f), n, new Vector2(1, 1));
        b.Add(c - (u * 0.5f) + (v * 0.5f), n, new Vector2(0, 1));
        b.Triangle(i, i + 1, i + 2);
        b.Triangle(i, i + 2, i + 3);
    }

    // A ring at polar angle theta (0 at the top) of a sphere of the given radius raised by yOffset.
    private static void Ring(MeshBuilder b, float theta, float radius, float yOffset, int segments, float v)
    {
        // Exact poles, so the pole's vertices coincide and no sliver triangles are made there.
        var st = MathF.Abs(MathF.Sin(theta)) < 1e-6f ? 0f : MathF.Sin(theta);
        // At the bottom, float pi has a sine of about −8.7e-8, so the sine becomes 0 and the
        // cosine exactly −1, which lets Grid's equality test recognise the pole.
        var ct = MathF.Abs(MathF.Sin(theta)) < 1e-6f ? MathF.Sign(MathF.Cos(theta)) : MathF.Cos(theta);
        // The last vertex repeats the first one's place with u = 1 instead of 0, so the texture
        // does not run backwards across the seam.
        for (var j = 0; j <= segments; j++)
        {
            var (c, s) = CosSin(j, segments);
            var n = new Vector3(st * c, ct, st * s);
            b.Add((n * radius) + new Vector3(0, yOffset, 0), n, new Vector2((float)j / segments, v));
        }
    }

    private static void Cap(MeshBuilder b, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the number of the first rim vertex.
        var first = b.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var (c, s) = CosSin(j, segments);
            b.Add(new Vector3(0.5f * c, y, 0.5f * s), n, new Vector2(0.5f + (0.5f * c), 0.5f + (0.5f * s)));
        }

        for (var j = 0; j < segments; j++)
        {
            if (up)
            {
                // Angles grow from +X towards +Z, and Z × X is +Y, so the later rim vertex comes
                // first for an upward cap; the downward cap reverses them.
                b.Triangle(center, first + j + 1, first + j);
            }
            else
            {
                b.Triangle(center, first + j, first + j + 1);
            }
        }
    }

    /// <summary>
    /// Takes a fractional j for angles between vertices. For example, j = 6 of 24 segments is a
    /// quarter turn, giving about (0, 1), which callers place on +Z.
    /// </summary>
    private static (float Cos, float Sin) CosSin(float j, int segments)
    {
        var phi = 2f * MathF.PI * j / segments;
        return (MathF.Cos(phi), MathF.Sin(phi));
    }
}
