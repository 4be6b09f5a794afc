/*
 * Answers geometric questions about pairs of WorldShape values and about rays, keeping no state
 * between calls. Overlaps, Contacts and Raycast choose a routine by shape kind. A round shape is
 * treated as a core segment plus a radius, so two round shapes reduce to a segment distance and a
 * round shape against a box to a search for the segment's deepest point. Two boxes use separating
 * axes for overlaps and corner tests in both directions for contacts. Box math runs largely in the
 * box's own frame, where it is axis-aligned, and results are rotated back. Contact helpers take
 * the running count and return the new one.
 */
using System.Numerics;

namespace Hush.Engine;

/// <summary>A contact found between two shapes: the normal points from the first shape to the second.</summary>
internal struct RawContact
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

/// <summary>Closest points, overlaps, contacts and ray hits of boxes, spheres and capsules.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Two boxes are the largest case: 8 corners of each against the other make 16. A capsule
    /// against a box gives at most 3, the remaining pairs at most 1.
    /// </summary>
    public const int MaxContactsPerPair = 16;
    /// <summary>
    /// Lengths at or below this are not divided by to make a direction; it is also the tie margin
    /// in SegmentDeepestT.
    /// </summary>
    private const float Epsilon = 1e-6f;
    /// <summary>
    /// Each step keeps 0.618 of the interval, so 28 steps narrow it to about 1.4e-6 of the segment.
    /// </summary>
    private const int GoldenIterations = 28;

    // Corners of the unit box, in a fixed order so contact lists are the same every run.
    private static readonly Vector3[] s_corners =
    {
        new(-1, -1, -1), new(1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(-1, 1, 1), new(1, 1, 1),
    };

    /// <summary>
    /// A point inside the box is left where it is, since clamping changes nothing there; it is not
    /// pushed out to a face.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var h = box.HalfExtents;
        return box.ToWorld(Vector3.Clamp(l, -h, h));
    }

    /// <summary>Distance from the box surface; negative inside.</summary>
    public static float BoxSignedDistance(in WorldShape box, Vector3 p)
    {
        // Per axis, how far the point lies beyond the face. With half extents (1, 1, 1), local (3,
        // 0, 0) gives q = (2, -1, -1) and distance 2; local (0.5, 0, 0) gives (-0.5, -1, -1) and
        // -0.5, the nearest face.
        var q = Vector3.Abs(box.ToLocal(p)) - box.HalfExtents;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length would divide by zero, so it counts as the point a.
        // Clamping t keeps the result between the ends.
        t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of two segments (p1-q1 and p2-q2).</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Spheres arrive here as zero-length segments, so the point cases are ordinary input and
        // must be handled before the divisions by a and e.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        // The first segment is a point: project it onto the second.
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            // The second segment is a point: project it onto the first.
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // This is a·e times the squared sine of the angle between the segments, so it
                // nears zero when they are parallel. Many pairs are then equally close; s = 0 is
                // taken and t follows from it.
                var denom = (a * e) - (b * b);
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // The best t for this s on the endless second line. If it falls outside the
                // segment, t is pinned to an end and s must be solved again for that end. Example:
                // (0,0,0)-(1,0,0) against (2,1,0)-(3,2,0) gives s = 1, t = -1; t becomes 0, s
                // stays 1 after clamping, and the closest points are (1,0,0) and (2,1,0).
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>The parameter along a-b where the box's signed distance is least (it is convex, so a golden search finds it).</summary>
    public static float SegmentDeepestT(in WorldShape box, Vector3 a, Vector3 b)
    {
        if ((b - a).LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        // Searched in the box's own space, where the distance needs no rotation.
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.HalfExtents;
        // With this ratio one of the two probes is also a probe of the smaller interval, so a step
        // needs one new distance. The probes start at 0.382 and 0.618; if the first is lower, hi
        // becomes 0.618, 0.382 is reused as x2 and the new x1 is 0.236.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        var x1 = hi - (g * (hi - lo));
        var x2 = lo + (g * (hi - lo));
        var f1 = LocalBoxDistance(Vector3.Lerp(la, lb, x1), h);
        var f2 = LocalBoxDistance(Vector3.Lerp(la, lb, x2), h);
        for (var i = 0; i < GoldenIterations; i++)
        {
            // By convexity a least value lies on the side of the lower probe, so the part beyond
            // the higher one can be dropped.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (g * (hi - lo));
                f1 = LocalBoxDistance(Vector3.Lerp(la, lb, x1), h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (g * (hi - lo));
                f2 = LocalBoxDistance(Vector3.Lerp(la, lb, x2), h);
            }
        }

        var t = (lo + hi) * 0.5f;

        // The ends win ties, so a capsule lying flat keeps its contacts at its ends.
        var ft = LocalBoxDistance(Vector3.Lerp(la, lb, t), h);
        var f0 = LocalBoxDistance(la, h);
        var fb = LocalBoxDistance(lb, h);
        // Lying flat over a face, a capsule has equal distances all along; this returns 0, and
        // RoundBoxContacts then adds no middle contact to the two at its ends.
        if (f0 <= ft + Epsilon && f0 <= fb)
        {
            return 0f;
        }

        return fb <= ft + Epsilon ? 1f : t;
    }

    /// <summary>
    /// Same formula as BoxSignedDistance, for a point already in box space. Keep the two in step:
    /// RoundBoxOverlap picks its point with this one and tests it with the other.
    /// </summary>
    private static float LocalBoxDistance(Vector3 local, Vector3 half)
    {
        var q = Vector3.Abs(local) - half;
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    // ---- Overlaps (triggers) ----

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // A cheap rejection by axis-aligned bounds before the exact tests.
        if (!a.Bounds.Intersects(b.Bounds))
        {
            return false;
        }

        if (a.IsRound && b.IsRound)
        {
            ClosestPointsSegments(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            var r = a.Radius + b.Radius;
            // Squares are compared to avoid a root. Shapes that just touch count as overlapping.
            return Vector3.DistanceSquared(c1, c2) <= r * r;
        }

        if (a.IsRound)
        {
            return RoundBoxOverlap(a, b);
        }

        if (b.IsRound)
        {
            return RoundBoxOverlap(b, a);
        }

        return BoxesOverlap(a, b);
    }

    private static bool RoundBoxOverlap(in WorldShape round, in WorldShape box)
    {
        var t = round.Kind == ShapeKind.Sphere ? 0f : SegmentDeepestT(box, round.P0, round.P1);
        // If the deepest point of the core is no farther than the radius, the surfaces meet. A
        // core that enters the box gives a negative distance and passes too.
        return BoxSignedDistance(box, Vector3.Lerp(round.P0, round.P1, t)) <= round.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = a.DirectionToWorld(Vector3.UnitX);
        ax[1] = a.DirectionToWorld(Vector3.UnitY);
        ax[2] = a.DirectionToWorld(Vector3.UnitZ);
        bx[0] = b.DirectionToWorld(Vector3.UnitX);
        bx[1] = b.DirectionToWorld(Vector3.UnitY);
        bx[2] = b.DirectionToWorld(Vector3.UnitZ);
        var d = b.Center - a.Center;
        // Up to 15 axes are tried: three face normals of each box, then nine edge cross products.
        // One axis with a gap settles the answer, so the cheaper face normals go first.
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, a, b, ax, bx) || Separated(bx[i], d, a, b, ax, bx))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Nearly parallel edges give a cross product close to zero, which is no usable
                // direction. Skipping it loses nothing, because the face normals cover that
                // arrangement.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, d, a, b, ax, bx))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the two boxes' projected half sizes. The
    /// axis need not be unit length, as its length scales both sides alike. For aligned boxes of
    /// half size 1 with centres 3 apart, 3 &gt; 1 + 1 separates them; at 2 apart they touch and do
    /// not count as separated.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, in WorldShape b, Span<Vector3> ax, Span<Vector3> bx)
    {
        var ra = (a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)))
            + (a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)))
            + (a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis)));
        var rb = (b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)))
            + (b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis)))
            + (b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis)));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    // ---- Contacts (solid response) ----

    /// <summary>Contacts closer than <paramref name="margin"/>; normals point from a to b. Returns how many were written.</summary>
    public static int Contacts(in WorldShape a, in WorldShape b, float margin, Span<RawContact> output)
    {
        if (a.IsRound && b.IsRound)
        {
            ClosestPointsSegments(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            return SpheresContact(c1, a.Radius, c2, b.Radius, margin, output, 0);
        }

        if (a.IsRound)
        {
            return RoundBoxContacts(a, b, margin, output, flip: false);
        }

        if (b.IsRound)
        {
            return RoundBoxContacts(b, a, margin, output, flip: true);
        }

        // The second pass appends after the first. Its roles are swapped, so it flips the normals
        // to keep them pointing from a to b.
        var n = CornerContacts(a, b, margin, output, 0, flip: false);
        return CornerContacts(b, a, margin, output, n, flip: true);
    }

    private static int SpheresContact(Vector3 c1, float r1, Vector3 c2, float r2, float margin, Span<RawContact> output, int n)
    {
        var d = c2 - c1;
        var dist = d.Length();
        var sep = dist - r1 - r2;
        // A full span drops the contact silently instead of throwing.
        if (sep > margin || n >= output.Length)
        {
            return n;
        }

        // Coincident centres have no direction between them, so world up is used and the normal
        // stays unit length.
        var normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        // The point lies midway between the two surfaces. With radii of 1 and centres 1.5 apart,
        // the separation is -0.5 and the point is 1 - 0.25 = 0.75 from c1.
        output[n] = new RawContact
        {
            Normal = normal,
            Separation = sep,
            Point = c1 + (normal * (r1 + (sep * 0.5f))),
        };
        return n + 1;
    }

    // Contacts of a round shape against a box; the normal points from the round shape to the box unless flipped.
    private static int RoundBoxContacts(in WorldShape round, in WorldShape box, float margin, Span<RawContact> output, bool flip)
    {
        var n = 0;
        if (round.Kind == ShapeKind.Sphere)
        {
            return SphereBoxContact(round.P0, round.Radius, box, margin, output, n, flip);
        }

        // Both ends are tested so that a resting capsule is held at two points. The deepest point
        // is added for a capsule lying across an edge, but not within 1% of an end, where it would
        // nearly repeat that end's contact.
        n = SphereBoxContact(round.P0, round.Radius, box, margin, output, n, flip);
        n = SphereBoxContact(round.P1, round.Radius, box, margin, output, n, flip);
        var t = SegmentDeepestT(box, round.P0, round.P1);
        if (t > 0.01f && t < 0.99f)
        {
            n = SphereBoxContact(Vector3.Lerp(round.P0, round.P1, t), round.Radius, box, margin, output, n, flip);
        }

        return n;
    }

    /// <summary>
    /// Appends at most one contact. The point is placed on the box surface, not midway as in
    /// SpheresContact, and a radius of 0 makes this a plain point test for CornerContacts.
    /// </summary>
    private static int SphereBoxContact(Vector3 c, float r, in WorldShape box, float margin, Span<RawContact> output, int n, bool flip)
    {
        if (n >= output.Length)
        {
            return n;
        }

        var l = box.ToLocal(c);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(l, -h, h);
        var d = l - q;
        var dist = d.Length();
        Vector3 normalToBox;
        float sep;
        Vector3 surface;
        // Clamping moved the centre, so it is outside the box and d points from the surface to it;
        // negated, it points to the box.
        if (dist > Epsilon)
        {
            sep = dist - r;
            if (sep > margin)
            {
                return n;
            }

            normalToBox = box.DirectionToWorld(-d / dist);
            surface = box.ToWorld(q);
        }
        else
        {
            // The centre is inside: leave through the nearest face.
            var gap = h - Vector3.Abs(l);
            Vector3 axis;
            float depth;
            // The smallest gap marks the nearest face; ties go to X, then Y, and a coordinate of 0
            // takes the positive side. With half extents of 1, local (0.8, 0, 0) and radius 0.5,
            // the axis is +X, the depth 0.2 and the separation -0.7.
            if (gap.X <= gap.Y && gap.X <= gap.Z)
            {
                axis = new Vector3(l.X >= 0 ? 1 : -1, 0, 0);
                depth = gap.X;
            }
            else if (gap.Y <= gap.Z)
            {
                axis = new Vector3(0, l.Y >= 0 ? 1 : -1, 0);
                depth = gap.Y;
            }
            else
            {
                axis = new Vector3(0, 0, l.Z >= 0 ? 1 : -1);
                depth = gap.Z;
            }

            sep = -depth - r;
            // The way out is along the axis, so the normal towards the box is its opposite, and
            // going back along that normal by the depth lands on the face.
            normalToBox = box.DirectionToWorld(-axis);
            surface = c - (normalToBox * depth);
        }

        output[n] = new RawContact
        {
            Normal = flip ? -normalToBox : normalToBox,
            Separation = sep,
            Point = surface,
        };
        return n + 1;
    }

    // Corners of box a against box b; the normal points from the corner to b, or from b to the corner when flipped.
    private static int CornerContacts(in WorldShape a, in WorldShape b, float margin, Span<RawContact> output, int n, bool flip)
    {
        foreach (var corner in s_corners)
        {
            // A unit corner scaled by the half extents is a corner of a in its own space; it is
            // then tested as a sphere of radius 0.
            n = SphereBoxContact(a.ToWorld(corner * a.HalfExtents), 0f, b, margin, output, n, flip);
        }

        return n;
    }

    // ---- Rays ----

    /// <summary>The first hit along the ray within <paramref name="maxDistance"/>; a ray that starts inside the shape misses it.</summary>
    public static bool Raycast(in WorldShape s, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        // Distances are in units of the ray direction's length, and RaySphere's formula holds for
        // a unit direction.
        distance = 0f;
        normal = Vector3.Zero;
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(s, ray, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, ray, maxDistance, out distance, out normal),
            _ => RayCapsule(s, ray, maxDistance, out distance, out normal),
        };
    }

    private static bool RaySphere(Vector3 c, float r, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = ray.Origin - c;
        var cc = m.LengthSquared() - (r * r);
        // Starting inside or on the surface is a miss.
        if (cc <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, ray.Direction);
        // The origin is outside here, so a ray heading away from the centre cannot hit.
        if (b > 0f)
        {
            return false;
        }

        // The quadratic for a unit direction, whose nearer root is the entry. From 5 units away,
        // aimed at the centre of a sphere of radius 1: b = -5, cc = 24, disc = 1 and t = 4.
        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - c);
        return true;
    }

    private static bool RayBox(in WorldShape box, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // The ray is moved into box space. Rotation keeps lengths, so t found there is also the
        // world distance.
        var o = box.ToLocal(ray.Origin);
        var d = Vector3.Transform(ray.Direction, box.InverseRotation);
        var h = box.HalfExtents;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var hitAxis = -1;
        var hitSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = h[i];
            // The ray runs parallel to this pair of faces: it misses if it starts outside them,
            // otherwise they set no limit. This also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // Moving up the axis enters through the low face, whose outward normal is -1; moving
            // down swaps the two times and enters through the high face, +1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The ray is inside the box once it has entered all three slabs, so the latest entry
            // gives the hit face. From (-3, 0, 0) along +X at a box of half size 1, X is entered
            // at 2 and left at 4; the hit is at 2 with normal -X.
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // A negative entry means the ray starts inside or the box lies behind it. No axis is set
        // when the direction is zero.
        if (hitAxis < 0 || tMin < 0f || tMin > maxDistance)
        {
            return false;
        }

        var ln = Vector3.Zero;
        ln[hitAxis] = hitSign;
        distance = tMin;
        normal = box.DirectionToWorld(ln);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // The start is checked against the whole capsule. Otherwise a ray starting in the middle
        // part could hit a cap sphere from within and report it.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(s.P0, s.P1, ray.Origin, out _), ray.Origin) <= s.Radius * s.Radius)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        // Both caps are tested as full spheres. A hit on a half buried in the capsule does not
        // win, because the ray has crossed the outer surface sooner.
        if (RaySphere(s.P0, s.Radius, ray, maxDistance, out var t0, out var n0))
        {
            best = t0;
            bestNormal = n0;
        }

        if (RaySphere(s.P1, s.Radius, ray, maxDistance, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            bestNormal = n1;
        }

        // The cylinder between the caps.
        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > Epsilon)
        {
            var u = axis / len;
            var m = ray.Origin - s.P0;
            // Removing the parts along the axis leaves a circle test in the plane across it. dPerp
            // is shorter than the direction, so the quadratic keeps its a term. When a is near
            // zero the ray runs along the axis and can enter through the caps alone.
            var dPerp = ray.Direction - (u * Vector3.Dot(ray.Direction, u));
            var mPerp = m - (u * Vector3.Dot(m, u));
            var a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = mPerp.LengthSquared() - (s.Radius * s.Radius);
                var disc = (b * b) - (a * c);
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t <= maxDistance && t < best)
                    {
                        var along = Vector3.Dot(m + (ray.Direction * t), u);
                        // The formula describes an endless cylinder; hits beyond either end of the
                        // core belong to the caps.
                        if (along >= 0f && along <= len)
                        {
                            best = t;
                            var p = ray.GetPoint(t);
                            bestNormal = Vector3.Normalize(p - (s.P0 + (u * along)));
                        }
                    }
                }
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        normal = bestNormal;
        return true;
    }
}
