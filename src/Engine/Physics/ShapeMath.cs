/*
 * Answers three kinds of geometric question about spheres, capsules and oriented boxes: whether
 * two shapes overlap, where a moving ball or ray first meets a shape, and what contact point and
 * normal result. Overlaps orders a pair by kind and hands it to a distance or separating-axis
 * test. Cast first settles a start that already touches, then turns the moving ball into a ray
 * against the shape grown by the ball's radius; its helpers rely on that earlier check. Contact
 * takes the ball centre at the hit and derives the surface data from it. RayTouchesBounds is a
 * coarser test on axis-aligned bounds. Nothing is stored between calls, and box work is done in
 * the box's own frame, which needs unit, mutually perpendicular axes.
 */
using System.Numerics;

namespace BoltBarrage.Engine;

/// <summary>Overlap and sweep tests between world shapes. Casts take a unit direction.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Serves both as a limit on squared lengths, where 1e-6 means a length of 0.001, and as
    /// padding on axis dot products, so changing it shifts several unrelated tests.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// An index other than 0 or 1 yields Z, with no range check.
    /// </summary>
    public static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Projects p onto the line through a and b, then clamps to the ends. With a = (0,0,0), b =
    /// (4,0,0) and p = (5,2,0), t is 20/16, clamped to 1, which gives b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment this short has no usable direction, and dividing by its squared length could
        // give NaN; either end is then a good enough answer.
        if (lengthSquared <= 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Dot products with the axes undo the box's rotation only while those axes are unit length and
    /// perpendicular; under that condition lengths are the same in both frames.
    /// </summary>
    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    /// <summary>
    /// The centre is not subtracted, because a direction has no position.
    /// </summary>
    public static Vector3 DirectionToBoxLocal(in WorldShape box, Vector3 d) =>
        new(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));

    /// <summary>
    /// Inverse of ToBoxLocal, under the same condition on the axes.
    /// </summary>
    public static Vector3 FromBoxLocal(in WorldShape box, Vector3 local) =>
        box.Center + (box.AxisX * local.X) + (box.AxisY * local.Y) + (box.AxisZ * local.Z);

    /// <summary>
    /// Folds the point into the positive octant by symmetry and keeps only what sticks out past
    /// each face. Half extents (1,1,1) and local point (3,0.5,-2) give an excess of (2,0,1), so 5;
    /// a point inside gives 0.
    /// </summary>
    public static float BoxDistanceSquared(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Abs(ToBoxLocal(box, p));
        var excess = Vector3.Max(local - box.HalfExtents, Vector3.Zero);
        return excess.LengthSquared();
    }

    /// <summary>Distance from a point to the shape's surface; zero or negative when the point is inside.</summary>
    public static float Separation(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                return Vector3.Distance(p, s.Center) - s.Radius;
            case ColliderShapeKind.Capsule:
                return Vector3.Distance(p, ClosestPointOnSegment(p, s.SegmentA, s.SegmentB)) - s.Radius;
            default:
                // Unlike the two round shapes, a box reports 0 for every inside point and no
                // negative depth, so this value can't be used as a penetration depth.
                return MathF.Sqrt(BoxDistanceSquared(s, p));
        }
    }

    /// <summary>The point of the solid shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                return ClosestOnBall(s.Center, s.Radius, p);
            case ColliderShapeKind.Capsule:
                return ClosestOnBall(ClosestPointOnSegment(p, s.SegmentA, s.SegmentB), s.Radius, p);
            default:
                // Clamping in the box's frame leaves an inside point unchanged and moves an
                // outside one to the nearest face, edge or corner.
                var local = Vector3.Clamp(ToBoxLocal(s, p), -s.HalfExtents, s.HalfExtents);
                return FromBoxLocal(s, local);
        }
    }

    /// <summary>
    /// The inside test also covers p at the centre, where the scaling below would divide by zero.
    /// </summary>
    private static Vector3 ClosestOnBall(Vector3 center, float radius, Vector3 p)
    {
        var d = p - center;
        var lengthSquared = d.LengthSquared();
        return lengthSquared <= radius * radius ? p : center + (d * (radius / MathF.Sqrt(lengthSquared)));
    }

    // ---- Overlaps ------------------------------------------------------------------------

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Swapping halves the number of pairs to handle. The switch below relies on the enum
        // ordering Sphere, then Box, then Capsule: its unguarded Sphere and Box cases take the
        // other shape to be a capsule. The call recurses at most once, since the swapped pair is
        // in order.
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        switch (a.Kind)
        {
            case ColliderShapeKind.Sphere when b.Kind == ColliderShapeKind.Sphere:
                var reach = a.Radius + b.Radius;
                // Comparing squares avoids a square root, and the inclusive comparison makes
                // shapes that just touch count as overlapping.
                return Vector3.DistanceSquared(a.Center, b.Center) <= reach * reach;
            case ColliderShapeKind.Sphere when b.Kind == ColliderShapeKind.Box:
                return BoxDistanceSquared(b, a.Center) <= a.Radius * a.Radius;
            case ColliderShapeKind.Sphere:
                var capsuleReach = a.Radius + b.Radius;
                return Vector3.DistanceSquared(a.Center, ClosestPointOnSegment(a.Center, b.SegmentA, b.SegmentB)) <= capsuleReach * capsuleReach;
            case ColliderShapeKind.Box when b.Kind == ColliderShapeKind.Box:
                return BoxesOverlap(a, b);
            case ColliderShapeKind.Box:
                return SegmentNearBox(a, b.SegmentA, b.SegmentB, b.Radius);
            default:
                var sum = a.Radius + b.Radius;
                return SegmentSegmentDistanceSquared(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= sum * sum;
        }
    }

    /// <summary>Squared distance between two segments (closest points of both, clamped to their ends).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than about 0.001 are treated as points, which keeps the divisions by a
        // and e below away from zero.
        if (a <= Epsilon && e <= Epsilon)
        {
            return r.LengthSquared();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close. Starting from s = 0 is fine there, because t is solved from s next and s
                // is solved again if t has to be clamped.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    // Once t is pinned to an end, the earlier s no longer fits, so s is recomputed
                    // as the projection of that end onto the first segment: p2 here, q2 in the
                    // branch below.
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

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>Whether a segment comes within <paramref name="radius"/> of a box.</summary>
    public static bool SegmentNearBox(in WorldShape box, Vector3 a, Vector3 b, float radius)
    {
        // The squared distance to a convex solid is convex along a line, so a golden-section search
        // finds its minimum; most pairs settle at an end or within a few steps.
        var limit = radius * radius;

        // Both ends beyond the same face by more than the radius (and a hair for rounding): no point
        // between them comes nearer, so the search is not needed. Most pairs whose bounds meet end here.
        var localA = ToBoxLocal(box, a);
        var localB = ToBoxLocal(box, b);
        var reach = box.HalfExtents + new Vector3(radius);
        var hair = (Vector3.Abs(localA) + Vector3.Abs(localB) + reach) * 1e-5f;
        // A positive component of beyond means both ends lie past the positive face on that axis;
        // a negative component of before means the same for the negative face. With half extent 1,
        // radius 0.5 and ends at x = 2 and x = 5, beyond.X is 2 - 1.5 less a tiny hair, so the
        // pair is rejected.
        var beyond = Vector3.Min(localA, localB) - (reach + hair);
        var before = Vector3.Max(localA, localB) + reach + hair;
        if (beyond.X > 0f || beyond.Y > 0f || beyond.Z > 0f || before.X < 0f || before.Y < 0f || before.Z < 0f)
        {
            return false;
        }

        // The search below probes only interior points, so a minimum lying exactly at an end has
        // to be tested here.
        if (BoxDistanceSquared(box, a) <= limit || BoxDistanceSquared(box, b) <= limit)
        {
            return true;
        }

        // The inverse golden ratio: its square equals one minus itself, so after each narrowing
        // one old probe lands where a new one is needed and only one distance is computed per
        // step.
        const float Ratio = 0.618034f;
        var ab = b - a;
        float lo = 0f, hi = 1f;
        var x1 = hi - (Ratio * (hi - lo));
        var x2 = lo + (Ratio * (hi - lo));
        var f1 = BoxDistanceSquared(box, a + (ab * x1));
        var f2 = BoxDistanceSquared(box, a + (ab * x2));
        // Each step keeps about 0.618 of the interval, so 40 steps shrink it to under 1e-8 of the
        // segment. Only a hit leaves early; a near miss runs all the steps.
        for (var i = 0; i < 40; i++)
        {
            if (f1 <= limit || f2 <= limit)
            {
                return true;
            }

            // By convexity the minimum cannot lie beyond the probe with the larger value, so that
            // outer part is dropped: above x2 here, below x1 in the other branch.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Ratio * (hi - lo));
                f1 = BoxDistanceSquared(box, a + (ab * x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Ratio * (hi - lo));
                f2 = BoxDistanceSquared(box, a + (ab * x2));
            }
        }

        // The probe computed in the final step has not been compared with the limit yet.
        return f1 <= limit || f2 <= limit;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge crosses).</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        // Entry (i * 3) + j is the dot product of A's axis i and B's axis j, so rows belong to A
        // and columns to B. The loops below depend on this layout.
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        var axesA = new Vector3x3(a.AxisX, a.AxisY, a.AxisZ);
        var axesB = new Vector3x3(b.AxisX, b.AxisY, b.AxisZ);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                rot[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                // The epsilon keeps near-parallel edges from producing a null cross axis that separates falsely.
                absRot[(i * 3) + j] = MathF.Abs(rot[(i * 3) + j]) + Epsilon;
            }
        }

        // The centre offset is expressed in A's frame, so all later projections can be built from
        // t and rot.
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(d, axesA[i]);
            ea[i] = Component(a.HalfExtents, i);
            eb[i] = Component(b.HalfExtents, i);
        }

        // On each of A's axes, the boxes are apart when the centre offset exceeds A's half extent
        // plus B's projected half-width. Two aligned boxes of half extent 1 with centres 2.5 apart
        // on X give 2.5 against roughly 2, so they are separate.
        for (var i = 0; i < 3; i++)
        {
            var rb = (eb[0] * absRot[(i * 3) + 0]) + (eb[1] * absRot[(i * 3) + 1]) + (eb[2] * absRot[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        // Same test on B's axes: column j of rot turns the offset from A's frame into its
        // component along B's axis j.
        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absRot[j]) + (ea[1] * absRot[3 + j]) + (ea[2] * absRot[6 + j]);
            var projected = (t[0] * rot[j]) + (t[1] * rot[3 + j]) + (t[2] * rot[6 + j]);
            if (MathF.Abs(projected) > ra + eb[j])
            {
                return false;
            }
        }

        // Tests the axis A[i] x B[j]. It is perpendicular to both source axes, so only the other
        // two half extents of each box contribute. It is left unnormalised, because both sides of
        // the comparison scale by its length.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * absRot[(i2 * 3) + j]) + (ea[i2] * absRot[(i1 * 3) + j]);
                var rb = (eb[j1] * absRot[(i * 3) + j2]) + (eb[j2] * absRot[(i * 3) + j1]);
                var projected = (t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]);
                if (MathF.Abs(projected) > ra + rb)
                {
                    return false;
                }
            }
        }

        // None of the 15 candidate axes separates the boxes, which for two boxes proves they meet.
        return true;
    }

    /// <summary>
    /// Lets the loops pick an axis by number; an index other than 0 or 1 gives z.
    /// </summary>
    private readonly struct Vector3x3(Vector3 x, Vector3 y, Vector3 z)
    {
        public Vector3 this[int index] => index switch
        {
            0 => x,
            1 => y,
            _ => z,
        };
    }

    // ---- Casts ---------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> (0 for a ray) from <paramref name="origin"/> along
    /// <paramref name="direction"/>; a cast that starts touching the shape hits at distance 0.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        // The ray helpers assume an outside origin, so this check must come first. It also makes a
        // ray starting inside a box hit at 0, since the box separation there is 0 and radius may
        // be 0.
        if (Separation(s, origin) <= radius)
        {
            distance = 0f;
            return true;
        }

        bool found;
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                found = RaySphere(origin, direction, s.Center, s.Radius + radius, out distance);
                break;
            case ColliderShapeKind.Capsule:
                found = RayCapsule(origin, direction, s.SegmentA, s.SegmentB, s.Radius + radius, out distance);
                break;
            default:
                found = RayRoundedBox(s, origin, direction, radius, out distance);
                break;
        }

        // The out distance means something only when the result is true: on a miss it may be 0,
        // infinity or a value past maxDistance.
        return found && distance <= maxDistance;
    }

    /// <summary>Ray against a ball the origin lies outside of.</summary>
    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        // Solves t² + 2bt + c = 0, which has no leading coefficient because direction is unit
        // length. From (-5,0,0) along +X to a unit ball at the origin: b = -5, c = 24, the
        // discriminant is 1 and the distance is 5 - 1 = 4.
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - (radius * radius);
        distance = 0f;
        // The origin is outside and the ray heads away from the centre, so both roots would lie
        // behind it.
        if (c > 0f && b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    /// <summary>Ray against a capsule the origin lies outside of: the side of the cylinder, then both end balls.</summary>
    private static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance)
    {
        var best = float.PositiveInfinity;
        var ba = b - a;
        var baba = ba.LengthSquared();
        // With almost no axis there is no cylinder side to solve for, and the end balls alone
        // decide.
        if (baba > Epsilon)
        {
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(direction, oa);
            // Equals baba times the squared sine of the angle between ray and axis, hence near
            // zero for a ray along the axis. The whole quadratic is scaled by baba to avoid
            // dividing by it.
            var qa = baba - (bard * bard);
            // A ray along the axis can only meet the end balls.
            if (qa > Epsilon * baba)
            {
                var qb = (baba * rdoa) - (baoa * bard);
                var qc = (baba * oa.LengthSquared()) - (baoa * baoa) - (radius * radius * baba);
                var h = (qb * qb) - (qa * qc);
                if (h >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(h)) / qa;
                    // Position along the axis, also scaled by baba, so 0 to baba covers the
                    // cylinder between its ends. A root outside that range hits only the endless
                    // cylinder and is dropped; the end balls cover those regions.
                    var along = baoa + (t * bard);
                    if (t >= 0f && along >= 0f && along <= baba)
                    {
                        best = t;
                    }
                }
            }
        }

        if (RaySphere(origin, direction, a, radius, out var ta) && ta < best)
        {
            best = ta;
        }

        // When both ends coincide, the second ball is the first again and is skipped.
        if (baba > 0f && RaySphere(origin, direction, b, radius, out var tb) && tb < best)
        {
            best = tb;
        }

        distance = best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>
    /// Ray against a box grown by <paramref name="radius"/> with rounded edges (the volume a swept
    /// ball's centre must enter), the origin outside it.
    /// </summary>
    private static bool RayRoundedBox(in WorldShape box, Vector3 origin, Vector3 direction, float radius, out float distance)
    {
        // The box's frame turns the box into three axis-aligned slabs, and since lengths are
        // preserved, the distance found needs no conversion back.
        var lo = ToBoxLocal(box, origin);
        var ld = DirectionToBoxLocal(box, direction);
        var half = box.HalfExtents;
        var grown = half + new Vector3(radius);
        // Starting at 0 ignores whatever part of the slabs lies behind the origin.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        distance = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Component(lo, axis);
            var d = Component(ld, axis);
            var e = Component(grown, axis);
            // A ray parallel to the slab never crosses its faces: it is either outside for good or
            // unconstrained by this axis. Skipping also avoids dividing by almost zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > e)
                {
                    return false;
                }

                continue;
            }

            var inverse = 1f / d;
            var t1 = (-e - o) * inverse;
            var t2 = (e - o) * inverse;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The ray is inside the grown box only while it is inside all three slabs, so the
            // latest entry and earliest exit are kept; an empty interval is a miss.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (radius <= 0f)
        {
            distance = tMin;
            return true;
        }

        // Entering through a face of the grown box is a true hit; entering near an edge or a corner
        // may still pass by, so test the rounded edges (each a capsule, corners included).
        var entry = lo + (ld * tMin);
        // Counts the axes on which the entry point lies past the original box. With half extents 1
        // and radius 0.5, entry (-1.5,0.2,0) counts 1, a flat face; (-1.5,1.3,0) counts 2, an edge
        // region. An origin already in such a region but beyond the radius gives tMin = 0, and the
        // edge test stops that becoming a false hit.
        var outside = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(Component(entry, axis)) > Component(half, axis))
            {
                outside++;
            }
        }

        if (outside <= 1)
        {
            distance = tMin;
            return true;
        }

        var best = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            // Three axes times four sign pairs give the twelve edges; the two low bits of corner
            // choose the sides on the other two axes.
            for (var corner = 0; corner < 4; corner++)
            {
                var s1 = (corner & 1) == 0 ? -1f : 1f;
                var s2 = (corner & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0:
                        a = new Vector3(-half.X, s1 * half.Y, s2 * half.Z);
                        b = new Vector3(half.X, s1 * half.Y, s2 * half.Z);
                        break;
                    case 1:
                        a = new Vector3(s1 * half.X, -half.Y, s2 * half.Z);
                        b = new Vector3(s1 * half.X, half.Y, s2 * half.Z);
                        break;
                    default:
                        a = new Vector3(s1 * half.X, s2 * half.Y, -half.Z);
                        b = new Vector3(s1 * half.X, s2 * half.Y, half.Z);
                        break;
                }

                // Everything is in the box's frame here. The origin is outside each edge capsule,
                // as RayCapsule requires, because the capsules lie within the rounded box that
                // Cast has already ruled out.
                if (RayCapsule(lo, ld, a, b, radius, out var t) && t < best)
                {
                    best = t;
                }
            }
        }

        distance = best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Whether a ray (grown by <paramref name="radius"/>) passes through world bounds within the distance.</summary>
    public static bool RayTouchesBounds(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float radius, float maxDistance)
    {
        // Grows the bounds by radius with square corners, so a ray may pass here and still miss in
        // Cast. inverseDirection is one over each direction component. With X bounds 4 to 6,
        // origin 0, direction +X and radius 0.5, the X slab spans 3.5 to 6.5.
        var grow = new Vector3(radius);
        var t1 = (min - grow - origin) * inverseDirection;
        var t2 = (max + grow - origin) * inverseDirection;
        // Infinities from a zero direction component sort themselves out; NaN (0 * inf) means the origin is on a slab face.
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // A NaN axis is replaced by the infinity that has no effect on the maximum or minimum, so
        // the other axes decide.
        var tNear = MathF.Max(MathF.Max(Nan0(near.X, float.NegativeInfinity), Nan0(near.Y, float.NegativeInfinity)), Nan0(near.Z, float.NegativeInfinity));
        var tFar = MathF.Min(MathF.Min(Nan0(far.X, float.PositiveInfinity), Nan0(far.Y, float.PositiveInfinity)), Nan0(far.Z, float.PositiveInfinity));
        // tFar below 0 means the bounds are wholly behind the origin; tNear may be negative when
        // the origin is inside them.
        return tNear <= tFar && tFar >= 0f && tNear <= maxDistance;
    }

    private static float Nan0(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    /// <summary>Contact point on the collider's surface and its outward normal, for a cast whose ball centre stopped at <paramref name="center"/>.</summary>
    public static void Contact(in WorldShape s, Vector3 center, Vector3 direction, out Vector3 point, out Vector3 normal)
    {
        // Sphere and capsule only pick the nearest point of their centre or axis and share the
        // code after the switch; the box fills both outputs itself and returns.
        Vector3 core;
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                core = s.Center;
                break;
            case ColliderShapeKind.Capsule:
                core = ClosestPointOnSegment(center, s.SegmentA, s.SegmentB);
                break;
            default:
                var local = ToBoxLocal(s, center);
                var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                var offset = local - clamped;
                Vector3 localNormal;
                // The offset is the gap from the box to the ball centre. When it is longer than
                // about 1e-5, its direction is the normal, on rounded edges and corners too.
                if (offset.LengthSquared() > 1e-10f)
                {
                    localNormal = Vector3.Normalize(offset);
                }
                else
                {
                    // A ray stops on the face itself: the face is the axis the point sits furthest out along.
                    var ratio = Vector3.Abs(local) / Vector3.Max(s.HalfExtents, new Vector3(1e-9f));
                    // With half extents (2,1,1) and local point (1,-1,0) the ratios are 0.5, 1 and
                    // 0, so Y wins and the normal is (0,-1,0). Dividing by the extents matters:
                    // raw coordinates would favour the box's long axis.
                    localNormal = ratio.X >= ratio.Y && ratio.X >= ratio.Z ? new Vector3(MathF.Sign(local.X), 0, 0)
                        : ratio.Y >= ratio.Z ? new Vector3(0, MathF.Sign(local.Y), 0)
                        : new Vector3(0, 0, MathF.Sign(local.Z));
                    // Happens when the point is exactly the box's centre, where all signs are 0;
                    // the normal then faces back along the cast.
                    if (localNormal == Vector3.Zero)
                    {
                        localNormal = -DirectionToBoxLocal(s, direction);
                    }
                }

                point = FromBoxLocal(s, clamped);
                // Rotates the normal to world space without adding the centre, as it is a
                // direction.
                normal = (s.AxisX * localNormal.X) + (s.AxisY * localNormal.Y) + (s.AxisZ * localNormal.Z);
                return;
        }

        var away = center - core;
        var length = away.Length();
        // A ball centre lying on the core gives no direction to normalise, so the reversed cast
        // direction stands in and NaN is avoided.
        normal = length > 1e-6f ? away / length : -direction;
        point = core + (normal * s.Radius);
    }
}
