/*
 * Tests the generated shapes and the mesh operations built on them. Closed shapes are held to
 * their exact volume, flat ones to the direction their triangles face, and a combined mesh to the
 * sums of its parts. The last test feeds a mesh bad data and expects it unchanged. This class is
 * outside the World collection, so it may run in parallel with others and share the static log
 * with them.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.Tests.Effects;

namespace Hush.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// The volumes follow from a radius of 0.5. The sphere is 4/3 * pi * 0.125 = pi / 6, the
    /// capsule adds a cylinder of height 1 to that sphere, the cylinder is 2 high and the cone 1
    /// high.
    /// </summary>
    public static TheoryData<string, float, float> ClosedShapes => new()
    {
        // Name, expected volume, tolerance (faceted round shapes are a little smaller).
        { "Cube", 1f, 1e-5f },
        { "Sphere", MathF.PI / 6f, 0.03f },
        { "Capsule", (MathF.PI * 0.25f) + (MathF.PI / 6f), 0.05f },
        { "Cylinder", MathF.PI * 0.5f, 0.03f },
        { "Cone", MathF.PI * 0.25f / 3f, 0.01f },
    };

    private static Mesh Make(string name) => Primitives.Create(name) ?? throw new ArgumentException(name);

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void SolidsAreClosedFaceOutwardsAndHaveTheirVolume(string name, float volume, float tolerance)
    {
        var mesh = Make(name);
        Assert.True(MeshChecks.IsClosed(mesh));
        // Flat facets inside a round surface can only lose volume, so the tolerance opens
        // downwards and the upper limit leaves room for rounding alone.
        Assert.InRange(mesh.Volume(), volume - tolerance, volume + 1e-4f);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
    }

    [Theory]
    [InlineData("Plane", 0f, 1f, 0f, 10f)]
    [InlineData("Quad", 0f, 0f, -1f, 1f)]
    public void FlatShapesFaceTheirWay(string name, float nx, float ny, float nz, float width)
    {
        var mesh = Make(name);
        var n = new Vector3(nx, ny, nz);
        var p = mesh.Positions;
        var t = mesh.GetIndices(0);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product takes the normal from the winding order, so a triangle listed the
            // wrong way round gives -1 here, whatever the stored normals say.
            var face = Vector3.Normalize(Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]));
            Assert.Equal(1f, Vector3.Dot(face, n), 4);
        }

        Assert.Equal(width, mesh.Bounds.Size.X, 4);
    }

    [Fact]
    public void CombinedPartsKeepEveryVertexAndTheirPlaceAndCutAsOne()
    {
        var head = Primitives.Sphere();
        var body = Primitives.Capsule();
        var monster = Mesh.Combine(new[]
        {
            (body, Matrix4x4.CreateScale(1, 2, 1)),
            (head, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(0, 2.6f, 0)),
        });

        Assert.Equal(head.VertexCount + body.VertexCount, monster.VertexCount);
        // The head has radius 0.4 after scaling and is centred at 2.6, so its top is at 3.0. Scale
        // comes first in the product; the other order would shrink the move to 2.08.
        Assert.Equal(3.0f, monster.Bounds.Max.Y, 3);
        // Stretching one axis by 2 doubles the body's volume, while scaling all three by 0.8 gives
        // 0.8 * 0.8 * 0.8 = 0.512 of the head's.
        Assert.Equal(body.Volume() * 2f + (head.Volume() * 0.512f), monster.Volume(), 3);
        // The plane is y - 2.6 = 0, through the middle of the head, so the top piece is half a
        // head and the rest keeps the other half and the whole body.
        Assert.True(MeshSlicer.Slice(monster, new Plane(Vector3.UnitY, -2.6f), out var top, out var rest));
        Assert.True(top.VertexCount < rest.VertexCount);
    }

    [Fact]
    public void BadVertexDataIsRefusedAndTheMeshKept()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var mesh = Primitives.Quad();
            var version = mesh.Version;
            // Three kinds of bad input: a count that is not a multiple of 3, an index beyond the 4
            // vertices, and a position that is not a number. Each returns false, logs one error
            // and leaves the version alone.
            Assert.False(mesh.SetIndices(new[] { 0, 1 }));
            Assert.False(mesh.SetIndices(new[] { 0, 1, 9 }));
            Assert.False(mesh.SetVertices(new[] { new Vector3(float.NaN, 0, 0) }));
            Assert.Equal(4, mesh.VertexCount);
            Assert.Equal(version, mesh.Version);
            // Tests of other classes log into every sink while this one runs: count this mesh's lines only.
            Assert.Equal(3, sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith($"mesh {mesh.Name}:", StringComparison.Ordinal)));

            mesh.Translate(Vector3.UnitX);
            Assert.True(mesh.Version > version);
            Assert.Equal(1f, mesh.Bounds.Center.X, 5);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
