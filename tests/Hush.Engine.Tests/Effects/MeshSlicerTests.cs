/*
 * Tests cutting a mesh by a plane, first on bare meshes and then on a game object in a running
 * world. The mesh tests slice a primitive and check both halves for gaps, stray vertices and lost
 * volume, with MeshChecks doing the topology. The object tests go through the Sliceable component,
 * which hands its two pieces to a callback, and then step the physics to see the old object go and
 * the new ones fall.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.Tests.Physics;

namespace Hush.Engine.Tests.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, which they need because they share
/// the static World and LogSink.
/// </summary>
[Collection("World")]
public sealed class MeshSlicerTests : WorldTest
{
    public static TheoryData<Vector3, float> Planes => new()
    {
        { new Vector3(0, 1, 0), 0f },
        { new Vector3(-0.7f, 0.7f, -0.3f), 0.1f },
        { new Vector3(1, 2, 3), -0.2f },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void SlicingAClosedBoxGivesTwoClosedPiecesWhoseVolumesAddUp(Vector3 normal, float d)
    {
        // The cube itself has to pass first, or a gap found in a piece would say nothing about the
        // cut.
        var cube = Primitives.Cube();
        Assert.True(MeshChecks.IsClosed(cube));

        Assert.True(MeshSlicer.Slice(cube, new Plane(Vector3.Normalize(normal), d), out var pos, out var neg));

        Assert.True(MeshChecks.IsClosed(pos), "positive piece has a gap");
        Assert.True(MeshChecks.IsClosed(neg), "negative piece has a gap");
        Assert.True(pos.Volume() > 0f && neg.Volume() > 0f);
        // The last argument is a number of decimal places, not a tolerance. A missing or doubled
        // cap would show up here as volume lost or gained.
        Assert.Equal(cube.Volume(), pos.Volume() + neg.Volume(), 4);

        // The positive piece lies on the side the normal points to.
        var n = Vector3.Normalize(normal);
        // Vertices made by the cut lie on the plane only up to float rounding, so both sides allow
        // 0.0001 beyond it.
        Assert.All(pos.Positions.ToArray(), p => Assert.True(Vector3.Dot(n, p) + d >= -1e-4f));
        Assert.All(neg.Positions.ToArray(), p => Assert.True(Vector3.Dot(n, p) + d <= 1e-4f));
    }

    [Fact]
    public void CutOfASphereReportsHonestVertexCountsForBothPieces()
    {
        var sphere = Primitives.Sphere();
        var plane = new Plane(Vector3.Normalize(new Vector3(-0.7f, 0.7f, -0.3f)), 0.15f);

        Assert.True(MeshSlicer.Slice(sphere, plane, out var pos, out var neg));

        // The bounds catch a piece that merely takes over the whole vertex list of the source. The
        // smaller piece gets a looser upper limit, and the next check ties the two counts
        // together.
        Assert.InRange(pos.VertexCount, 10, sphere.VertexCount);
        Assert.InRange(neg.VertexCount, 10, sphere.VertexCount * 2);
        // With d = 0.15 the origin gives 0 + 0.15 > 0, so the centre of the sphere is on the
        // positive side.
        Assert.True(pos.VertexCount > neg.VertexCount, "the plane sits off centre, leaving more on the positive side");
        Assert.Equal(0, MeshChecks.UnusedVertices(pos));
        Assert.Equal(0, MeshChecks.UnusedVertices(neg));
        Assert.True(MeshChecks.IsClosed(pos) && MeshChecks.IsClosed(neg));
        Assert.Equal(sphere.Volume(), pos.Volume() + neg.Volume(), 4);
    }

    [Fact]
    public void BadInputCutsNothing()
    {
        var cube = Primitives.Cube();
        Assert.False(MeshSlicer.Slice(cube, new Plane(Vector3.Zero, 0f), out _, out _));
        Assert.False(MeshSlicer.Slice(cube, new Plane(new Vector3(float.NaN, 1, 0), 0f), out _, out _));
        Assert.False(MeshSlicer.Slice(new Mesh("empty"), new Plane(Vector3.UnitY, 0f), out _, out _));

        // A plane that misses the mesh is not a fault: nothing to cut, nothing logged.
        var before = LogSink.Lines.Count;
        // The plane is y = 5, far above the cube, so every vertex has a negative distance (y - 5)
        // and one side would be empty.
        Assert.False(MeshSlicer.Slice(cube, new Plane(Vector3.UnitY, -5f), out _, out _));
        Assert.Equal(before, LogSink.Lines.Count);
        // One warning each for the zero normal, the NaN normal and the empty mesh; the miss adds
        // none.
        Assert.Equal(3, LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void SlicedObjectIsReplacedByTwoFallingPiecesThatKeepItsLookAndCarryTheGameComponent()
    {
        PhysicsScene.Floor();
        var parent = new GameObject("Monster");
        var body = new GameObject("Body") { Tag = "Monster" };
        body.Transform.SetParent(parent.Transform);
        body.Transform.LocalPosition = new Vector3(0, 3, 0);
        // An uneven scale and an offset make the world plane differ from the local one. The cut
        // point at y = 3.5 is 0.5 above the body's origin, which is 0.125 in local units after
        // dividing by the scale of 4.
        body.Transform.LocalScale = new Vector3(2, 4, 2);
        body.AddComponent<MeshFilter>().Mesh = Primitives.Capsule();
        var skin = new Material("Skin");
        body.AddComponent<MeshRenderer>().SharedMaterials = new[] { skin };
        var sliceable = body.AddComponent<Sliceable>();
        sliceable.pieceComponents = new[] { nameof(PieceMarker) };
        // Taken before the cut, because the body is destroyed later and its bounds are the measure
        // for the pieces.
        var worldBefore = body.GetComponent<MeshRenderer>()!.Bounds;

        GameObject? a = null, b = null;
        // The normal is passed unnormalised on purpose of the test's input: its length is about
        // 1.03. The callback has run by the time Slice returns, so the next lines can use both
        // pieces at once.
        Assert.True(sliceable.Slice(new Vector3(0, 3.5f, 0), new Vector3(-0.7f, 0.7f, -0.3f), (p, n) => (a, b) = (p, n)));
        Assert.NotNull(a);
        Assert.NotNull(b);

        foreach (var piece in new[] { a!, b! })
        {
            Assert.Same(parent.Transform, piece.Transform.Parent);
            Assert.Equal("Monster", piece.Tag);
            Assert.Same(skin, piece.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.NotNull(piece.GetComponent<PieceMarker>());
            // Holds only if the piece gets its mesh before the game component is added, since the
            // marker looks once, in Awake.
            Assert.True(piece.GetComponent<PieceMarker>()!.SawMesh);
            Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
        }

        // Together the pieces must fill the same world box as the uncut body, which fails if
        // either loses the position or the uneven scale.
        var together = a!.GetComponent<MeshRenderer>()!.Bounds.Encapsulate(b!.GetComponent<MeshRenderer>()!.Bounds);
        Assert.True(Vector3.Distance(worldBefore.Min, together.Min) < 1e-3f && Vector3.Distance(worldBefore.Max, together.Max) < 1e-3f);

        var startY = a.Transform.Position.Y;
        World.StepFixed(20);
        Assert.True(body.IsDestroyed);
        Assert.True(a.Transform.Position.Y < startY - 0.1f, "the piece does not fall");
    }

    [Fact]
    public void SlicingWithoutAMeshOrWithAZeroNormalLeavesTheObjectAlone()
    {
        var go = new GameObject("Plain");
        var sliceable = go.AddComponent<Sliceable>();
        // No MeshFilter exists yet, so this call covers the missing mesh; the second call has a
        // mesh and fails on the normal alone.
        Assert.False(sliceable.Slice(Vector3.Zero, Vector3.UnitY));
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        Assert.False(sliceable.Slice(Vector3.Zero, Vector3.Zero));
        // A step lets a queued destruction take effect, so the check below would notice one.
        World.StepFixed();
        Assert.False(go.IsDestroyed);
    }

    internal sealed class PieceMarker : Component
    {
        public bool SawMesh { get; private set; }

        /// <summary>
        /// Records what is there at the moment of Awake; a mesh assigned later does not change the
        /// answer.
        /// </summary>
        protected internal override void Awake() => SawMesh = GetComponent<MeshFilter>()?.Mesh is not null;
    }
}
