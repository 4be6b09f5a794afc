/*
 * These tests cast rays into small scenes and check which collider is reported and where it is
 * hit. The scenes are built with PhysicsScene and queried at once, without stepping the world, so
 * a ray must see colliders as they stand after creation, turning or disabling. Between them the
 * tests cover nearest-hit choice, distance limits, shape surfaces, layer and trigger filters, and
 * input that cannot form a ray.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Physics;

[Collection("World")]
public sealed class RaycastTests : WorldTest
{
    [Fact]
    public void NearestHitWinsWithPointNormalAndDistance()
    {
        // The far box is created first, so a search that returned the first collider it met would
        // fail.
        PhysicsScene.Box("Far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        PhysicsScene.Box("Near", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var sphereGo = new GameObject("Ball");
        sphereGo.Transform.Position = new Vector3(0, 0, 30);
        sphereGo.AddComponent<SphereCollider>().radius = 1f;

        // The direction has length 3, yet the distance must come out in world units: the near face
        // is at 10 - 1 = 9, not 3. Physics is written with its full namespace because the short
        // name would mean this test namespace.
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ * 3f), out var hit));

        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The box's face is at distance 9, and the limit is inclusive: 9.0 hits while 8.9 falls short.
    /// </summary>
    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.0f, true)]
    [InlineData(100f, true)]
    public void MaximumDistanceIsRespected(float maxDistance, bool expected)
    {
        PhysicsScene.Box("Wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(expected, Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance));
    }

    [Fact]
    public void DisabledCollidersAndInactiveObjectsAreSeenThrough()
    {
        var near = PhysicsScene.Box("Near", new Vector3(0, 0, 5), Vector3.One);
        var middle = PhysicsScene.Box("Middle", new Vector3(0, 0, 10), Vector3.One);
        PhysicsScene.Box("Far", new Vector3(0, 0, 15), Vector3.One);
        // Two separate ways to hide a collider: switching off the component, and deactivating its
        // whole object.
        near.Enabled = false;
        middle.GameObject.SetActive(false);

        Assert.True(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        Assert.Equal("Far", hit.GameObject.Name);

        // Switching the collider back on must take effect for the very next ray, with no step in
        // between.
        near.Enabled = true;
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100f));
        Assert.Equal("Near", hit.GameObject.Name);
    }

    [Fact]
    public void RoundShapesAndTurnedBoxesAreHitOnTheirSurface()
    {
        var capsule = PhysicsScene.Capsule("Monster", new Vector3(0, 0, 10), 1f, 4f, kinematic: true);
        // A capsule of height 4 and radius 1 has a straight part from y = -1 to 1, so a ray at y =
        // 0.5 meets its side at 10 - 1 = 9.
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitZ), out var hit));
        Assert.Same(capsule.GameObject, hit.GameObject);
        Assert.Same(capsule, hit.Rigidbody);
        Assert.Equal(9f, hit.Distance, 3);

        // Over the top cap: the cap sphere at y = 1 with radius 1 is hit further in.
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(new Vector3(0, 1.8f, 0), Vector3.UnitZ), out hit));
        // The ray passes 0.8 above the cap's centre, where the sphere is sqrt(1 - 0.64) = 0.6
        // deep, so the hit is at 9.4.
        Assert.Equal(10f - MathF.Sqrt(1f - (0.8f * 0.8f)), hit.Distance, 3);

        var turned = PhysicsScene.Box("Turned", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        // Turned by 45 degrees, the box shows an edge to the ray. That edge is half a diagonal,
        // sqrt(2), from the centre, so the distance is about 8.586 instead of 9.
        turned.Transform.Rotation = Rotations.Euler(0, 45, 0);
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
    }

    [Fact]
    public void LayerMaskAndTriggerChoiceFilterHits()
    {
        var near = PhysicsScene.Box("Near", new Vector3(0, 0, 5), Vector3.One);
        near.GameObject.Layer = 3;
        PhysicsScene.Box("Volume", new Vector3(0, 0, 7), Vector3.One, trigger: true);
        PhysicsScene.Box("Far", new Vector3(0, 0, 10), Vector3.One);

        // The mask holds every layer except 3, which removes the near box. Triggers count as hits
        // unless the caller declines them, so the volume comes next.
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f, ~(1 << 3)));
        Assert.Equal("Volume", hit.GameObject.Name);
        Assert.True(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100f, ~(1 << 3), hitTriggers: false));
        Assert.Equal("Far", hit.GameObject.Name);
    }

    /// <summary>
    /// A zero direction, a NaN in the origin or direction, and a NaN limit must each return false
    /// without throwing.
    /// </summary>
    [Fact]
    public void BadRaysHitNothing()
    {
        PhysicsScene.Box("Wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var nan = new Vector3(float.NaN, 0, 0);

        Assert.False(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(Hush.Engine.Physics.Raycast(Vector3.Zero, nan, out _));
        Assert.False(Hush.Engine.Physics.Raycast(nan, Vector3.UnitZ, out _));
        Assert.False(Hush.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, float.NaN));

        // A ray that starts inside a collider does not report it.
        Assert.False(Hush.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out _));
        // Such rays are turned down quietly: nothing at error level may reach the log.
        Assert.Equal(0, LogSink.Lines.Count(e => e.Level >= LogLevel.Error));
    }
}
