/*
 * A static front for the PhysicsSystem of whichever world is current. It holds no state: settings
 * are read from and written to that system, and queries are forwarded to it. The shorter Raycast
 * overloads funnel into the first one, which fills in the system's own QueriesHitTriggers setting.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>Queries and settings of the current world's physics (<see cref="PhysicsSystem"/>).</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so no layer is masked out.
    /// </summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    /// <summary>
    /// Looked up on each access, so a change of current world takes effect at the next call;
    /// settings made here stay with the old world's system.
    /// </summary>
    public static PhysicsSystem Current => World.Current.GetSystem<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>; disabled colliders are not there.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Held in a local so the trigger setting and the query come from the same system.
        var s = Current;
        return s.Raycast(ray, out hit, maxDistance, layerMask, s.QueriesHitTriggers);
    }

    /// <summary>
    /// The explicit hitTriggers overrides the system-wide setting for this call only.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers) =>
        Current.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Adds the colliders touching the sphere to <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var s = Current;
        return s.OverlapSphere(center, radius, results, layerMask, s.QueriesHitTriggers);
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);
}
