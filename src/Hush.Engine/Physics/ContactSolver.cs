/*
 * Resolves contacts by changing the velocities, and later the positions, in a shared array of body
 * states that contacts refer to by index, a negative index meaning no body. For each step the
 * contacts are cleared and added, then Prepare must run before SolveVelocities, because it fills
 * in the masses and target speeds and zeroes the impulses. CorrectPositions belongs after the
 * bodies have moved, since it estimates the remaining overlap from their displacement. Contacts
 * are solved one after another, each seeing the velocities left by the previous one, so the order
 * in which they were added affects the result.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Sequential impulses over the step's contacts: a normal impulse that never pulls, restitution above a
/// speed threshold, friction inside its cone, and speculative contacts that stop fast bodies at the
/// surface instead of inside it. Penetration left over is pushed out afterwards without adding speed.
/// </summary>
internal sealed class ContactSolver
{
    /// <summary>
    /// Doubles when full and is kept by Clear, so later steps reuse the storage.
    /// </summary>
    private ContactConstraint[] _contacts = new ContactConstraint[256];

    public int Count { get; private set; }

    /// <summary>
    /// The reference points into the current array; an Add that resizes leaves it pointing at the
    /// old one.
    /// </summary>
    public ref ContactConstraint this[int index] => ref _contacts[index];

    public void Clear() => Count = 0;

    public void Add(in ContactConstraint c)
    {
        if (Count == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[Count++] = c;
    }

    public void Prepare(PhysicsBodyState[] bodies, float dt, float restitutionThreshold)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var c = ref _contacts[i];
            c.OffsetA = c.BodyA >= 0 ? c.Point - bodies[c.BodyA].Position : Vector3.Zero;
            c.OffsetB = c.BodyB >= 0 ? c.Point - bodies[c.BodyB].Position : Vector3.Zero;
            c.InverseMassA = InverseMass(bodies, c.BodyA);
            c.InverseMassB = InverseMass(bodies, c.BodyB);
            c.InverseInertiaA = InverseInertia(bodies, c.BodyA);
            c.InverseInertiaB = InverseInertia(bodies, c.BodyB);
            // Inverse effective mass along the normal. It is zero when neither side can move, and
            // the resulting NormalMass of 0 makes SolveVelocities skip the contact.
            var k = EffectiveMass(c, c.Normal);
            c.NormalMass = k > 1e-12f ? 1f / k : 0f;
            // B relative to A, with the normal running from A to B, so a negative vn means the two
            // are closing.
            var rel = PointVelocity(bodies, c.BodyB, c.OffsetB) - PointVelocity(bodies, c.BodyA, c.OffsetA);
            c.RelativeVelocity = -rel;
            var vn = Vector3.Dot(rel, c.Normal);
            var bounce = c.Restitution > 0f && -vn > restitutionThreshold;
            if (c.Separation > 0f)
            {
                // With a gap of 0.1, dt 0.02 and vn = -10, the pair would travel 0.2 and so hits
                // in this step. Without bounce the target is -0.1 / 0.02 = -5, just enough to
                // close the gap.
                var hitsThisStep = vn * dt < -c.Separation;
                c.TargetSpeed = hitsThisStep && bounce ? -c.Restitution * vn : -c.Separation / dt;
            }
            else
            {
                c.TargetSpeed = bounce ? -c.Restitution * vn : 0f;
            }

            c.NormalImpulse = 0f;
            c.TangentImpulse = Vector3.Zero;
        }
    }

    public void SolveVelocities(PhysicsBodyState[] bodies, int iterations)
    {
        for (var it = 0; it < iterations; it++)
        {
            for (var i = 0; i < Count; i++)
            {
                ref var c = ref _contacts[i];
                if (c.NormalMass == 0f)
                {
                    continue;
                }

                var rel = PointVelocity(bodies, c.BodyB, c.OffsetB) - PointVelocity(bodies, c.BodyA, c.OffsetA);
                var vn = Vector3.Dot(rel, c.Normal);
                var lambda = c.NormalMass * (c.TargetSpeed - vn);
                // The running total is clamped, not the increment, so a later iteration can take
                // back part of an earlier push while the sum never pulls.
                var total = MathF.Max(c.NormalImpulse + lambda, 0f);
                lambda = total - c.NormalImpulse;
                c.NormalImpulse = total;
                Apply(bodies, c, c.Normal * lambda);

                // Friction against what is left of the sliding.
                rel = PointVelocity(bodies, c.BodyB, c.OffsetB) - PointVelocity(bodies, c.BodyA, c.OffsetA);
                var vt = rel - (c.Normal * Vector3.Dot(rel, c.Normal));
                var speed = vt.Length();
                if (speed < 1e-6f)
                {
                    continue;
                }

                var t = vt / speed;
                var kt = EffectiveMass(c, t);
                if (kt < 1e-12f)
                {
                    continue;
                }

                var old = c.TangentImpulse;
                // speed / kt is the impulse that would stop the sliding entirely; the sum is then
                // scaled back to friction times the normal impulse accumulated so far.
                var next = old - (t * (speed / kt));
                var max = c.Friction * c.NormalImpulse;
                var len = next.Length();
                if (len > max)
                {
                    next = len > 1e-12f ? next * (max / len) : Vector3.Zero;
                }

                c.TangentImpulse = next;
                Apply(bodies, c, next - old);
            }
        }
    }

    /// <summary>Pushes bodies out of what they still overlap after moving, in a few passes.</summary>
    public void CorrectPositions(PhysicsBodyState[] bodies, float slop, float maxCorrection, int passes)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Count; i++)
            {
                ref var c = ref _contacts[i];
                var wa = InverseMass(bodies, c.BodyA);
                var wb = InverseMass(bodies, c.BodyB);
                var w = wa + wb;
                if (w <= 0f)
                {
                    continue;
                }

                var da = c.BodyA >= 0 ? bodies[c.BodyA].Position - bodies[c.BodyA].StartPosition : Vector3.Zero;
                var db = c.BodyB >= 0 ? bodies[c.BodyB].Position - bodies[c.BodyB].StartPosition : Vector3.Zero;
                // Separation is taken as measured at the start positions, and the movement since
                // then is added along the normal. Rotation is ignored, but pushes from earlier
                // contacts and passes are included.
                var sep = c.Separation + Vector3.Dot(db - da, c.Normal);
                if (sep >= -slop)
                {
                    continue;
                }

                // Half the excess is removed per pass: sep = -0.05 with slop 0.01 gives 0.02,
                // capped by maxCorrection, then shared in proportion to inverse mass so the
                // lighter body moves further.
                var push = MathF.Min((-sep - slop) * 0.5f, maxCorrection) / w;
                if (wa > 0f)
                {
                    bodies[c.BodyA].Position -= c.Normal * (push * wa);
                }

                if (wb > 0f)
                {
                    bodies[c.BodyB].Position += c.Normal * (push * wb);
                }
            }
        }
    }

    /// <summary>
    /// Static sides and inactive bodies count as infinitely heavy, so impulses and corrections
    /// leave them where they are.
    /// </summary>
    private static float InverseMass(PhysicsBodyState[] bodies, int i) => i >= 0 && bodies[i].Active ? bodies[i].InverseMass : 0f;

    private static float InverseInertia(PhysicsBodyState[] bodies, int i) => i >= 0 && bodies[i].Active ? bodies[i].InverseInertia : 0f;

    /// <summary>
    /// Active is not checked here: an inactive body's stored velocity still enters the relative
    /// velocity.
    /// </summary>
    private static Vector3 PointVelocity(PhysicsBodyState[] bodies, int i, Vector3 offset) =>
        i >= 0 ? bodies[i].Velocity + Vector3.Cross(bodies[i].AngularVelocity, offset) : Vector3.Zero;

    private static float EffectiveMass(in ContactConstraint c, Vector3 dir)
    {
        var ra = Vector3.Cross(c.OffsetA, dir);
        var rb = Vector3.Cross(c.OffsetB, dir);
        return c.InverseMassA + c.InverseMassB + (c.InverseInertiaA * ra.LengthSquared()) + (c.InverseInertiaB * rb.LengthSquared());
    }

    // The impulse pushes B along it and A against it.
    private static void Apply(PhysicsBodyState[] bodies, in ContactConstraint c, Vector3 impulse)
    {
        // A positive inverse mass implies a valid body index, so this test also guards the array
        // access.
        if (c.InverseMassA > 0f)
        {
            ref var a = ref bodies[c.BodyA];
            a.Velocity -= impulse * c.InverseMassA;
            a.AngularVelocity -= Vector3.Cross(c.OffsetA, impulse) * c.InverseInertiaA;
        }

        if (c.InverseMassB > 0f)
        {
            ref var b = ref bodies[c.BodyB];
            b.Velocity += impulse * c.InverseMassB;
            b.AngularVelocity += Vector3.Cross(c.OffsetB, impulse) * c.InverseInertiaB;
        }
    }
}
