/*
 * Simulates rigid bodies one fixed step at a time and answers ray and sphere queries on the
 * registered colliders. Step copies bodies into _states and colliders into _entries; the later
 * phases work on those copies, and WriteBack stores the outcome on bodies and transforms. A body's
 * list position is its index in _states, and an entry names its body by that index, or -1 for
 * none. Colliders and entries are sorted together, so one index fits both lists for the rest of
 * the step until handlers run. Contacts and trigger candidates hold such indices, so they must not
 * outlive the step.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// The world's physics, run once per fixed step after the FixedUpdate walk. A step: bodies take their
/// moves, forces and gravity; every collider's world shape is read from its transform as it is now;
/// a sweep along x finds the pairs; solid contacts are solved; dynamic bodies move and write their
/// transforms; trigger overlaps are tested at the final poses; then contacts are reported to
/// components (collisions first, then trigger enters, then trigger exits). Same input, same result.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>
    /// Sorted in place by SortSweep, and the order is kept between steps; a newly registered
    /// collider is appended and finds its place at the next sort.
    /// </summary>
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly ContactSolver _solver = new();
    private readonly ContactPairs _pairs = new();
    private readonly List<ContactEvent> _events = new();
    /// <summary>
    /// Snapshot of one object's components, so a handler can add or remove components without
    /// disturbing the loop that calls it.
    /// </summary>
    private readonly List<Component> _receivers = new();
    /// <summary>
    /// One instance refilled for each collision callback; a handler that keeps the reference will
    /// see it change on a later delivery.
    /// </summary>
    private readonly Collision _collision = new();
    /// <summary>
    /// Bit b of row a is set when layers a and b may meet. Both halves of the table are kept equal,
    /// so FindPairs needs to test just one.
    /// </summary>
    private readonly uint[] _layerMasks = new uint[32];
    /// <summary>
    /// Grows and never shrinks; slots past the current collider count are left over from earlier
    /// steps and must not be read.
    /// </summary>
    private PhysicsColliderEntry[] _entries = new PhysicsColliderEntry[64];
    private PhysicsBodyState[] _states = new PhysicsBodyState[32];
    /// <summary>
    /// Pairs of indices into _entries, taken after the sort and valid for the same step.
    /// </summary>
    private (int A, int B)[] _triggerCandidates = new (int, int)[64];
    private int _triggerCandidateCount;
    private int _step;

    public PhysicsSystem()
    {
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    /// <summary>
    /// An acceleration, so mass plays no part; it reaches awake dynamic bodies that have useGravity
    /// set.
    /// </summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int SolverIterations { get; set; } = 8;

    /// <summary>Bodies that stay slow for <see cref="SleepTime"/> stop being simulated until something wakes them.</summary>
    public bool AllowSleep { get; set; } = true;

    public float SleepTime { get; set; } = 0.5f;

    /// <summary>
    /// Compared with both the linear and the angular speed, and both must be below it for the sleep
    /// timer to run.
    /// </summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Ray casts and overlap queries see trigger colliders unless told otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Gaps below this count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Overlap left alone so resting contacts do not jitter.</summary>
    public float Slop { get; set; } = 0.005f;

    /// <summary>Approach speeds below this do not bounce.</summary>
    public float RestitutionThreshold { get; set; } = 1f;

    /// <summary>Damping per second of a body while it touches something, so rolling and sliding come to rest.</summary>
    public float ContactDamping { get; set; } = 1f;

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Counts contact points, not pairs, and includes near gaps that were handed to the solver
    /// without touching.
    /// </summary>
    public int ContactCount => _solver.Count;

    public int TriggerPairCount => _pairs.TriggerPairCount;

    public override void FixedStep() => Step(World.Time.FixedDeltaTime);

    /// <summary>
    /// Layer numbers wrap to 0..31, so 33 is read as layer 1.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            // Both rows change together: ignoring 3 and 5 clears bit 5 of row 3 and bit 3 of row
            // 5.
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, on the current transforms.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        // An infinite maxDistance is accepted; NaN needs its own test because it would pass the
        // comparison with zero.
        if (!ray.IsValid || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        Collider? best = null;
        // Doubles as the search limit: each hit shortens the ray for the shapes tested after it.
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            c.GetWorldShape(out var s);
            if (!s.IsFinite || !ShapeQueries.Raycast(s, ray, bestDistance, out var t, out var n))
            {
                continue;
            }

            // The null test lets the first hit count even when it lies exactly at maxDistance.
            // Equal distances go to the lower InstanceId, so the answer does not depend on list
            // order, which changes as colliders are sorted.
            if (best is null || t < bestDistance || (t == bestDistance && c.InstanceId < best.InstanceId))
            {
                best = c;
                bestDistance = t;
                bestNormal = n;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        // A non-finite probe finds nothing. The results list is appended to, not cleared, so the
        // return value can be smaller than its count.
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(radius))
        {
            return 0;
        }

        var probe = WorldShape.Sphere(center, radius);
        var added = 0;
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            // Reads the shape afresh instead of using _entries, which hold poses from the last
            // step.
            c.GetWorldShape(out var s);
            if (s.IsFinite && ShapeQueries.Overlaps(probe, s))
            {
                results.Add(c);
                added++;
            }
        }

        return added;
    }

    internal void Register(Collider c)
    {
        // The flag keeps a collider from being listed twice, which would pair it with itself in
        // the sweep.
        if (c.IsRegistered)
        {
            return;
        }

        c.IsRegistered = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
        {
            return;
        }

        c.IsRegistered = false;
        // Later colliders shift down, so _entries no longer match the list by index until the next
        // PrepareColliders.
        _colliders.Remove(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.IsRegistered)
        {
            return;
        }

        b.IsRegistered = true;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.IsRegistered)
        {
            return;
        }

        b.IsRegistered = false;
        // The index would otherwise name a slot that the next step gives to another body.
        b.SolverIndex = -1;
        _bodies.Remove(b);
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        // Written as a negated test so that NaN is refused too; zero must not pass because
        // kinematic velocities are divided by dt.
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        _step++;
        // Bodies come first: collider entries need the body's index and velocity, and move targets
        // must be on the transforms before shapes are read.
        PrepareBodies(dt);
        PrepareColliders(dt);
        SortSweep();
        FindPairs(dt);
        WakeOrKeepSleeping();
        _solver.Prepare(_states, dt, RestitutionThreshold);
        _solver.SolveVelocities(_states, SolverIterations);
        // Moves bodies with the solved velocities; the position correction then works on the new
        // poses, before WriteBack copies them out.
        Integrate(dt);
        _solver.CorrectPositions(_states, Slop, 0.5f, 3);
        WriteBack(dt);
        // Must follow WriteBack, since it reads shapes again from the transforms.
        TestTriggers();
        CollectCollisionEnters();
        _pairs.EndStep(_step, _events);
        Dispatch();
    }

    /// <summary>
    /// Fills one state per body and uses up the body's pending moves, forces and accelerations.
    /// Torque is left for PrepareColliders.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        if (_states.Length < _bodies.Count)
        {
            Array.Resize(ref _states, Math.Max(_bodies.Count, _states.Length * 2));
        }

        var gravity = Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.SolverIndex = i;
            var tr = rb.Transform;
            ref var s = ref _states[i];
            s = default;
            s.Body = rb;
            // Pose before a pending move; the difference to the new pose gives a kinematic body
            // its velocity. A move of 0.1 units with dt 0.02 makes 5 units per second.
            var before = tr.Position;
            var beforeRotation = tr.Rotation;
            if (rb.HasMoveTarget)
            {
                // Goes straight to the transform, so the shapes read later in the step are at the
                // target. A dynamic body takes its target the same way, but its velocity is not
                // derived from it.
                tr.Position = rb.MoveTarget;
            }

            if (rb.HasRotationTarget)
            {
                tr.Rotation = rb.RotationTarget;
            }

            s.Position = tr.Position;
            s.Rotation = tr.Rotation;
            if (rb.IsKinematic)
            {
                // A kinematic body's speed comes from its moves only; setting its transform is a jump.
                s.Kinematic = true;
                var v = rb.HasMoveTarget ? (s.Position - before) / dt : Vector3.Zero;
                var w = rb.HasRotationTarget ? AngularVelocityBetween(beforeRotation, s.Rotation, dt) : Vector3.Zero;
                s.Velocity = v;
                s.AngularVelocity = w;
                s.Moved = v != Vector3.Zero || w != Vector3.Zero;
                rb.SetVelocities(v, w);
            }
            else
            {
                s.Dynamic = true;
                // A kinematic body keeps the default of zero inverse mass and inertia, as if
                // infinitely heavy.
                s.InverseMass = 1f / rb.SafeMass;
                s.Sleeping = rb.IsSleeping;
                s.Active = !s.Sleeping;
                // A sleeping body keeps zero velocity here and gathers no gravity, so one that
                // wakes later in this step starts from rest.
                if (s.Active)
                {
                    var acc = rb.AccelerationAccumulator + (rb.ForceAccumulator * s.InverseMass);
                    if (rb.useGravity)
                    {
                        acc += gravity;
                    }

                    // Dividing by 1 + drag * dt slows the body without ever reversing it, however
                    // large the drag. Speed 10 with drag 1, dt 0.02 and no acceleration becomes 10
                    // / 1.02, about 9.8. Negative drag counts as zero.
                    s.Velocity = (rb.Velocity + (acc * dt)) / (1f + (MathF.Max(0f, rb.drag) * dt));
                    s.AngularVelocity = rb.freezeRotation
                        ? Vector3.Zero
                        : rb.AngularVelocity / (1f + (MathF.Max(0f, rb.angularDrag) * dt));
                }
            }

            // Taken after the pending move, so a later comparison with the start pose shows just
            // what the simulation changed.
            s.StartPosition = s.Position;
            s.StartRotation = s.Rotation;
            rb.ForceAccumulator = Vector3.Zero;
            rb.AccelerationAccumulator = Vector3.Zero;
            rb.HasMoveTarget = false;
            rb.HasRotationTarget = false;
        }
    }

    /// <summary>
    /// Builds one entry per collider at the same index, then applies torques. Relies on
    /// PrepareBodies having set SolverIndex and the velocities of this step.
    /// </summary>
    private void PrepareColliders(float dt)
    {
        var n = _colliders.Count;
        if (_entries.Length < n)
        {
            Array.Resize(ref _entries, Math.Max(n, _entries.Length * 2));
        }

        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            ref var e = ref _entries[i];
            e.Collider = c;
            c.GetWorldShape(out e.Shape);
            // A non-finite shape stays in the list to keep the indices aligned, but FindPairs
            // skips it.
            e.Valid = e.Shape.IsFinite;
            var body = c.FindBody();
            // A collider whose body is not registered is treated as static, since that body has no
            // state in this step.
            e.Body = body is not null && body.IsRegistered ? body.SolverIndex : -1;
            e.Trigger = c.isTrigger;
            e.Layer = c.GameObject.Layer & 31;
            e.Id = c.InstanceId;
            e.Bounciness = Math.Clamp(c.bounciness, 0f, 1f);
            e.Friction = MathF.Max(0f, c.friction);
            // Covers the contact offset plus the distance the body may travel, so pairs about to
            // meet are found early. With offset 0.01, speed 5 and dt 0.02 it is 0.11.
            var grow = ContactOffset;
            if (e.Body >= 0)
            {
                ref var s = ref _states[e.Body];
                grow += s.Velocity.Length() * dt;
                // The first solid collider met in this loop sets the body's inertia; the flag
                // stops the others from replacing it. Triggers do not count.
                if (s.Dynamic && !s.InertiaSet && !e.Trigger)
                {
                    s.InertiaSet = true;
                    var inertia = c.InertiaFor(s.Body.SafeMass);
                    // Zero means the body cannot be turned. The negated comparison sends a NaN
                    // inertia here as well as a tiny one.
                    s.InverseInertia = s.Body.freezeRotation || !(inertia > 1e-9f) ? 0f : 1f / inertia;
                }
            }

            e.SweepBounds = e.Shape.Bounds.Expand(grow * 2f);
            // The sort key is stored on the collider so that Before can compare two colliders
            // without their entries.
            c.SweepMinX = e.SweepBounds.Min.X;
        }

        // A torque needs the inertia, known only now.
        for (var i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _states[i];
            var torque = s.Body.TorqueAccumulator;
            if (torque != Vector3.Zero)
            {
                // Torque on a body that is not active is dropped, not saved. A body without a
                // solid collider has zero inverse inertia, so torque leaves its spin unchanged.
                if (s.Active)
                {
                    s.AngularVelocity += torque * (s.InverseInertia * dt);
                }

                s.Body.TorqueAccumulator = Vector3.Zero;
            }
        }
    }

    // Insertion sort: the order barely changes between steps, and ties keep a fixed order.
    private void SortSweep()
    {
        for (var i = 1; i < _colliders.Count; i++)
        {
            // Collider and entry are lifted out and shifted together; moving one without the other
            // would break the shared index. With keys 1, 4, 2 the last step moves 4 to the end and
            // puts 2 between them.
            var c = _colliders[i];
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _colliders[j]))
            {
                _colliders[j + 1] = _colliders[j];
                _entries[j + 1] = _entries[j];
                j--;
            }

            _colliders[j + 1] = c;
            _entries[j + 1] = e;
        }
    }

    /// <summary>
    /// InstanceId settles equal keys, so the sorted order does not depend on the order of
    /// registration.
    /// </summary>
    private static bool Before(Collider a, Collider b) =>
        a.SweepMinX < b.SweepMinX || (a.SweepMinX == b.SweepMinX && a.InstanceId < b.InstanceId);

    /// <summary>
    /// Sweeps the sorted entries and sends each close pair either to the trigger candidates or to
    /// the solver. It starts by clearing both, so contacts of the last step can be read until then.
    /// </summary>
    private void FindPairs(float dt)
    {
        _solver.Clear();
        _triggerCandidateCount = 0;
        var n = _colliders.Count;
        for (var i = 0; i < n; i++)
        {
            ref var a = ref _entries[i];
            if (!a.Valid)
            {
                continue;
            }

            var maxX = a.SweepBounds.Max.X;
            for (var j = i + 1; j < n; j++)
            {
                ref var b = ref _entries[j];
                // Entries are sorted by their lower x, so the first that starts past this one's
                // end rules out the rest. If a spans 0 to 2, one starting at 1.5 is tested and one
                // at 2.5 ends the scan.
                if (b.SweepBounds.Min.X > maxX)
                {
                    break;
                }

                // Two static solids never meet; most pairs in a furnished room are such.
                if (a.Body < 0 && b.Body < 0 && !a.Trigger && !b.Trigger)
                {
                    continue;
                }

                // Colliders of one body never meet each other; the body test needs the lower bound
                // because static colliders share -1.
                if (!b.Valid || !a.SweepBounds.Intersects(b.SweepBounds)
                    || (a.Body >= 0 && a.Body == b.Body)
                    || (_layerMasks[a.Layer] & (1u << b.Layer)) == 0)
                {
                    continue;
                }

                if (a.Trigger || b.Trigger)
                {
                    // Noted for now and tested after bodies have moved. Triggers thus produce no
                    // contacts and do not count as touches for waking.
                    AddTriggerCandidate(i, j);
                    continue;
                }

                var aDynamic = a.Body >= 0 && _states[a.Body].Dynamic;
                var bDynamic = b.Body >= 0 && _states[b.Body].Dynamic;
                // Without a dynamic body nothing could respond, so kinematic against static or
                // kinematic makes no contacts.
                if (aDynamic || bDynamic)
                {
                    AddContacts(i, j, dt);
                }
            }
        }
    }

    private void AddTriggerCandidate(int i, int j)
    {
        if (_triggerCandidateCount == _triggerCandidates.Length)
        {
            Array.Resize(ref _triggerCandidates, _triggerCandidates.Length * 2);
        }

        _triggerCandidates[_triggerCandidateCount++] = (i, j);
    }

    private void AddContacts(int i, int j, float dt)
    {
        ref var a = ref _entries[i];
        ref var b = ref _entries[j];
        var speed = (a.Body >= 0 ? _states[a.Body].Velocity.Length() : 0f) + (b.Body >= 0 ? _states[b.Body].Velocity.Length() : 0f);
        // The widest gap the pair could close in this step, so a fast body meets a surface before
        // it passes through. Speeds 10 and 0 with dt 0.02 and offset 0.01 give 0.21.
        var margin = ContactOffset + (speed * dt);
        Span<RawContact> raw = stackalloc RawContact[ShapeQueries.MaxContactsPerPair];
        var count = ShapeQueries.Contacts(a.Shape, b.Shape, margin, raw);
        if (count == 0)
        {
            return;
        }

        var touching = false;
        for (var k = 0; k < count; k++)
        {
            // Gaps wider than the contact offset are added too. Friction is averaged and the
            // larger bounciness wins: 0.2 and 0.6 give 0.4 as friction but 0.6 as restitution.
            _solver.Add(new ContactConstraint
            {
                EntryA = i,
                EntryB = j,
                BodyA = a.Body,
                BodyB = b.Body,
                Normal = raw[k].Normal,
                Point = raw[k].Point,
                Separation = raw[k].Separation,
                Friction = (a.Friction + b.Friction) * 0.5f,
                Restitution = MathF.Max(a.Bounciness, b.Bounciness),
            });
            // Overlap is a negative separation. This decides damping and waking, not whether the
            // solver sees the contact.
            touching |= raw[k].Separation <= ContactOffset;
        }

        if (!touching)
        {
            return;
        }

        // Called once each way because Touch changes just the first body.
        Touch(a.Body, b.Body);
        Touch(b.Body, a.Body);
    }

    // A sleeping body wakes when something awake or moving touches it.
    private void Touch(int self, int other)
    {
        if (self < 0)
        {
            return;
        }

        ref var s = ref _states[self];
        // Counts touching pairs, static ones included, so a box asleep on a static floor has a
        // count of one and is left asleep.
        s.TouchCount++;
        if (s.Sleeping && other >= 0)
        {
            ref var o = ref _states[other];
            if (o.Active || (o.Kinematic && o.Moved))
            {
                s.WakeRequested = true;
            }
        }
    }

    private void WakeOrKeepSleeping()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _states[i];
            // Activity was judged during FindPairs, before this loop, so waking spreads through a
            // resting stack one neighbour per step.
            if (s.Sleeping && (s.WakeRequested || s.TouchCount == 0))
            {
                // Lost its support or was hit: back into the simulation from rest.
                s.Sleeping = false;
                s.Active = true;
                s.Body.WakeUp();
            }
        }
    }

    private void Integrate(float dt)
    {
        // With the default ContactDamping and dt 0.02 the factor is 1 / 1.02, about 0.98 per step,
        // however many contacts the body has.
        var damping = 1f / (1f + (MathF.Max(0f, ContactDamping) * dt));
        for (var i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _states[i];
            if (!s.Active)
            {
                continue;
            }

            if (s.TouchCount > 0)
            {
                s.Velocity *= damping;
                s.AngularVelocity *= damping;
            }

            s.Position += s.Velocity * dt;
            var w = s.AngularVelocity;
            var angle = w.Length() * dt;
            // The threshold also keeps the axis below from being divided by a zero length.
            if (angle > 1e-9f && !s.Body.freezeRotation)
            {
                // The turn is multiplied on the left because angular velocity is about world axes;
                // normalizing stops rounding errors from building up over many steps.
                var dq = Quaternion.CreateFromAxisAngle(w / w.Length(), angle);
                s.Rotation = Quaternion.Normalize(dq * s.Rotation);
            }
        }
    }

    private void WriteBack(float dt)
    {
        var sleepSpeed2 = SleepSpeed * SleepSpeed;
        for (var i = 0; i < _bodies.Count; i++)
        {
            ref var s = ref _states[i];
            var rb = s.Body;
            // Sleeping bodies did not move, and kinematic ones had their transform and velocities
            // set in PrepareBodies.
            if (!s.Active)
            {
                continue;
            }

            if (!IsFinite(s.Position) || !IsFinite(s.Velocity) || !IsFinite(s.AngularVelocity))
            {
                Log.Error($"{rb.GameObject.Name}: body left the finite world; stopped at its last position");
                // Back to the pose the step began with, so a non-finite position does not reach
                // the transform and spread to the shapes read from it.
                s.Position = s.StartPosition;
                s.Rotation = s.StartRotation;
                s.Velocity = Vector3.Zero;
                s.AngularVelocity = Vector3.Zero;
            }

            var tr = rb.Transform;
            // A body that did not move leaves its transform unwritten.
            if (s.Position != s.StartPosition)
            {
                tr.Position = s.Position;
            }

            if (s.Rotation != s.StartRotation)
            {
                tr.Rotation = s.Rotation;
            }

            rb.SetVelocities(s.Velocity, s.AngularVelocity);
            // Squared lengths avoid a root: a SleepSpeed of 0.05 is compared as 0.0025. One step
            // above the limit restarts the timer, so the default half second takes about 25 slow
            // steps in a row at dt 0.02.
            if (s.Velocity.LengthSquared() < sleepSpeed2 && s.AngularVelocity.LengthSquared() < sleepSpeed2)
            {
                rb.SleepTimer += dt;
                if (AllowSleep && rb.SleepTimer >= SleepTime)
                {
                    rb.Sleep();
                }
            }
            else
            {
                rb.SleepTimer = 0f;
            }
        }
    }

    private void TestTriggers()
    {
        // Shapes of bodies that moved are read again, so overlaps use the poses the step ends with.
        for (var i = 0; i < _triggerCandidateCount; i++)
        {
            var (ia, ib) = _triggerCandidates[i];
            Refresh(ia);
            Refresh(ib);
            ref var a = ref _entries[ia];
            ref var b = ref _entries[ib];
            if (!a.Valid || !b.Valid || !ShapeQueries.Overlaps(a.Shape, b.Shape))
            {
                continue;
            }

            // Both sides get the event, each with itself as Self, and just when the pair tracker
            // reports the touch as new.
            if (_pairs.TouchTrigger(a.Collider, b.Collider, _step))
            {
                AddEvent(ContactEventKind.TriggerEnter, ia, ib, default, Vector3.Zero);
                AddEvent(ContactEventKind.TriggerEnter, ib, ia, default, Vector3.Zero);
            }
        }
    }

    private void Refresh(int entry)
    {
        ref var e = ref _entries[entry];
        // Kinematic bodies need no second read: they reached their target before PrepareColliders
        // read the shapes.
        if (e.Body >= 0 && _states[e.Body].Active)
        {
            var s = _states[e.Body];
            if (s.Position != s.StartPosition || s.Rotation != s.StartRotation)
            {
                e.Collider.GetWorldShape(out e.Shape);
                e.Valid = e.Shape.IsFinite;
            }
        }
    }

    /// <summary>
    /// Relies on AddContacts adding a pair's contacts in one run, and on the solver having
    /// finished, since it reads their impulses.
    /// </summary>
    private void CollectCollisionEnters()
    {
        var i = 0;
        while (i < _solver.Count)
        {
            // The contacts of one pair are consecutive; the deepest one that touched is reported.
            var deepest = -1;
            var a = _solver[i].EntryA;
            var b = _solver[i].EntryB;
            while (i < _solver.Count && _solver[i].EntryA == a && _solver[i].EntryB == b)
            {
                ref var c = ref _solver[i];
                // A contact counts if it began within the offset or if the solver had to push on
                // it, which catches wider gaps that closed during the step. Lower separation is
                // deeper: of -0.01 and 0.004 the first is reported.
                if ((c.Separation <= ContactOffset || c.NormalImpulse > 0f) && (deepest < 0 || c.Separation < _solver[deepest].Separation))
                {
                    deepest = i;
                }

                i++;
            }

            // The order of the tests matters: a pair that merely came near is not recorded as
            // touching.
            if (deepest < 0 || !_pairs.TouchCollision(_entries[a].Collider, _entries[b].Collider, _step))
            {
                continue;
            }

            ref var d = ref _solver[deepest];
            var rel = d.RelativeVelocity;
            // The two sides get opposite normals and opposite relative velocities, so each reads
            // the contact from its own point of view.
            AddEvent(ContactEventKind.CollisionEnter, a, b, new ContactPoint(d.Point, -d.Normal, d.Separation), rel);
            AddEvent(ContactEventKind.CollisionEnter, b, a, new ContactPoint(d.Point, d.Normal, d.Separation), -rel);
        }
    }

    private void AddEvent(ContactEventKind kind, int self, int other, ContactPoint contact, Vector3 relativeVelocity)
    {
        ref var e = ref _entries[self];
        // Stores references instead of indices, because handlers may change the lists while events
        // are still waiting.
        _events.Add(new ContactEvent
        {
            Kind = kind,
            Self = e.Collider,
            Other = _entries[other].Collider,
            SelfBody = e.Body >= 0 ? _states[e.Body].Body : null,
            Contact = contact,
            RelativeVelocity = relativeVelocity,
        });
    }

    private void Dispatch()
    {
        // Handlers may enable, disable, create or destroy anything; what they change counts from the next step.
        for (var i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            // Checked when the event's turn comes, as an earlier handler may have destroyed either
            // collider.
            if (ev.Self.IsDestroyed || ev.Other.IsDestroyed)
            {
                continue;
            }

            Deliver(ev.Self.GameObject, ev);
            var body = ev.SelfBody;
            // The body's object is told as well when the collider sits on a different one; the
            // reference test prevents a second delivery to the same object.
            if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, ev.Self.GameObject))
            {
                Deliver(body.GameObject, ev);
            }
        }

        _events.Clear();
    }

    private void Deliver(GameObject go, in ContactEvent ev)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        _receivers.Clear();
        foreach (var c in go.ComponentList)
        {
            _receivers.Add(c);
        }

        foreach (var c in _receivers)
        {
            // Tested just before each call, so a component disabled or destroyed by an earlier
            // handler is passed over.
            if (c is Transform || c.IsDestroyed || !c.Awoken || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // One failing handler is logged, and the remaining components and events still get
            // their turn.
            try
            {
                switch (ev.Kind)
                {
                    case ContactEventKind.TriggerEnter:
                        c.OnTriggerEnter(ev.Other);
                        break;
                    case ContactEventKind.TriggerExit:
                        c.OnTriggerExit(ev.Other);
                        break;
                    default:
                        _collision.Set(ev.Other, ev.Contact, ev.RelativeVelocity);
                        c.OnCollisionEnter(_collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{ev.Kind} on {go.Name}");
            }
        }

        _receivers.Clear();
    }

    /// <summary>
    /// Finds the constant world-axis spin that turns one rotation into the other in dt, by taking
    /// the axis and angle of their difference.
    /// </summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way, so a turn of 270 degrees becomes 90 the other way.
        if (dq.W < 0f)
        {
            dq = Quaternion.Negate(dq);
        }

        var sinHalf = MathF.Sqrt((dq.X * dq.X) + (dq.Y * dq.Y) + (dq.Z * dq.Z));
        // With almost no turn the axis is undefined, and the division below would blow up.
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        // For a quarter turn about y, sinHalf and W are both about 0.707, so the angle is about
        // 1.571; with dt 0.02 the result is about 78.5 radians per second about y.
        var angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
