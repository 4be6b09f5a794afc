/*
 * Builds the objects that the physics tests share and advances the world one fixed step at a time.
 * The builders create a named object, place it, add a collider and, for balls and capsules, a
 * Rigidbody; the caller gets back the collider or body and can adjust it before the first step.
 * ContactRecorder is added to an object afterwards and keeps what the engine's trigger and
 * collision callbacks deliver, in the order they arrive.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Adds no Rigidbody, so the box is fixed scenery or a trigger volume unless the caller adds
    /// one to its object.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The body is dynamic unless kinematic is set, so by default it falls under the world's
    /// gravity.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float bounciness = 0f, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.bounciness = bounciness;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static Rigidbody Capsule(string name, Vector3 position, float radius, float height, bool kinematic, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.isTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(float size = 100f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>Exactly one fixed step per frame.</summary>
    public static void StepFixed(this World world, int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            // The frame time passed in equals the fixed step length, so no remainder builds up and
            // the step count is also the number of physics steps.
            world.Step(world.Time.FixedDeltaTime);
        }
    }
}

/// <summary>Counts the contacts its object hears.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Enters { get; } = new();

    public List<string> Exits { get; } = new();

    public List<(string Other, ContactPoint Contact, Vector3 RelativeVelocity)> Collisions { get; } = new();

    /// <summary>
    /// Stores the name rather than the collider, so the entry can still be compared after the other
    /// object is destroyed. It is the name of the collider's own object.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other.GameObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision) =>
        Collisions.Add((collision.GameObject.Name, collision.Contact, collision.RelativeVelocity));
}
