/*
 * Answers distance, ray, sweep, overlap and contact queries between world-space shapes. A proxy
 * must first be filled by one of its Set methods, since the queries branch on its kind and trust
 * its fields and bounds as they stand. Ray and Sweep clip the ray against those bounds, then hand
 * the shortened ray to RayNear or SweepNear for the exact test. Contact feeds candidate points
 * through SphereContact or BoxContact into a ContactSum, which Finish merges into one result. The
 * queries keep no state between calls, and ray directions must be unit vectors for the returned t
 * to be a distance.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// None is the kind of a default proxy: distances to it are infinite, and rays, sweeps and contacts
/// miss it.
/// </summary>
internal enum ShapeKind : byte { None, Sphere, Capsule, Box, Terrain }

/// <summary>
/// A collider's shape in world space, refreshed when its transform or settings change. Spheres and
/// capsules are a segment (a, b) with a radius (a == b for a sphere); a box is a centre, three unit axes
/// and half extents; a terrain is a height field placed at an offset.
/// </summary>
internal struct ShapeProxy
{
    /// <summary>
    /// Decides which of the other fields mean anything. The Set methods write only the fields of
    /// their own kind, so a reused proxy can still hold values from an earlier shape.
    /// </summary>
    public ShapeKind kind;
    public Vector3 a, b;
    public float radius;
    public Vector3 half, ax, ay, az;
    /// <summary>
    /// World-space bounds. Ray and Sweep reject a shape on these alone, so they must enclose the
    /// whole shape or hits are lost.
    /// </summary>
    public Vector3 min, max;
    public HeightField? field;
    public Vector3 offset;

    /// <summary>
    /// A terrain never sets a and b, so its centre comes from the bounds instead.
    /// </summary>
    public readonly Vector3 Center => kind switch
    {
        ShapeKind.Box => a,
        ShapeKind.Terrain => (min + max) * 0.5f,
        _ => (a + b) * 0.5f,
    };

    public readonly bool IsRound => kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public void SetRound(Vector3 p, Vector3 q, float r)
    {
        kind = p == q ? ShapeKind.Sphere : ShapeKind.Capsule;
        a = p;
        b = q;
        radius = r;
        var e = new Vector3(r);
        min = Vector3.Min(p, q) - e;
        max = Vector3.Max(p, q) + e;
    }

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        kind = ShapeKind.Box;
        a = b = center;
        half = halfExtents;
        ax = Vector3.Transform(Vector3.UnitX, rotation);
        ay = Vector3.Transform(Vector3.UnitY, rotation);
        az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Half size of the world bounds: each box axis adds its absolute extent on each world
        // axis. A box with half extents of 1 turned 45 degrees about Y gets 0.707 + 0.707 = 1.414
        // on X and Z, and 1 on Y.
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        min = center - ext;
        max = center + ext;
    }

    public void SetTerrain(HeightField f, Vector3 at)
    {
        kind = ShapeKind.Terrain;
        field = f;
        offset = at;
        // minHeight and maxHeight already include the field's origin.Y, so only the placement
        // offset is added to Y, while X and Z need both origin and offset.
        min = new Vector3(f.origin.X + at.X, f.minHeight + at.Y, f.origin.Z + at.Z);
        max = new Vector3(f.origin.X + at.X + f.sizeX, f.maxHeight + at.Y, f.origin.Z + at.Z + f.sizeZ);
    }

    /// <summary>
    /// Projects onto the three axes, which inverts ToWorld only because they are unit length and
    /// perpendicular. Lengths survive the change of frame, so distances and ray t values found in
    /// box space hold in the world too.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - a;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    /// <summary>
    /// Rotates without moving the origin, as directions need; ToLocal would also subtract the box
    /// centre.
    /// </summary>
    public readonly Vector3 LocalDir(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    public readonly Vector3 ToWorld(Vector3 l) => a + ax * l.X + ay * l.Y + az * l.Z;
    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
}

/// <summary>Exact shape tests for rays, sweeps and overlaps, plus the contact points the rigid bodies use.</summary>
internal static class Geometry
{
    const float Eps = 1e-6f;

    // ---------------- closest points ----------------

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment with no length, such as a sphere's, has no direction to project on, and
        // dividing by len2 would give NaN.
        if (len2 < 1e-12f) return a;
        float u = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * u;
    }

    /// <summary>Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The result is the squared distance, so callers compare it with a squared radius sum.
        // Zero-length segments are split off first because a and e are divisors below; this is
        // what lets spheres share the capsule path.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish, so s starts at 0 and the clamping of t
                // below corrects it. For (0,0,0)-(2,0,0) and (5,1,0)-(9,1,0), t comes out as
                // -20/16 = -1.25, is clamped to 0, and s is recomputed as 10/4, clamped to 1. The
                // squared distance is 9 + 1 = 10.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t has been clamped the earlier s no longer matches it, so s is solved again
                // for that fixed end of the second segment.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Clamps in box space, so a point inside the box comes back as itself, give or take rounding,
    /// and its distance is 0.
    /// </summary>
    public static Vector3 ClosestOnBox(in ShapeProxy box, Vector3 p)
    {
        var l = box.ToLocal(p);
        return box.ToWorld(Vector3.Clamp(l, -box.half, box.half));
    }

    static float LocalBoxDistSq(Vector3 l, Vector3 half)
    {
        var d = l - Vector3.Clamp(l, -half, half);
        return d.LengthSquared();
    }

    /// <summary>
    /// Closest points of a segment and a box. The distance along the segment is convex, so a golden-section
    /// search over the segment parameter finds its minimum.
    /// </summary>
    public static float SegmentBox(in ShapeProxy box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        // Working in the box's frame turns each distance evaluation into a plain clamp; only the
        // final points are turned back to world space.
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var ld = lb - la;
        float u;
        if (ld.LengthSquared() < 1e-12f) u = 0;
        else
        {
            // With this ratio one of the two probes lands where the next, smaller bracket needs
            // it, so each step costs only one new distance evaluation.
            const float G = 0.618034f;
            float lo = 0, hi = 1;
            float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
            float f1 = LocalBoxDistSq(la + ld * x1, box.half), f2 = LocalBoxDistSq(la + ld * x2, box.half);
            // Each pass keeps 0.618 of the bracket, so 28 passes leave about 1.4e-6 of the
            // segment's length.
            for (int i = 0; i < 28; i++)
            {
                // The lower probe shows which side can be dropped. On a tie a minimum still lies
                // in the kept part, because the distance is convex.
                if (f1 <= f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - G * (hi - lo);
                    f1 = LocalBoxDistSq(la + ld * x1, box.half);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + G * (hi - lo);
                    f2 = LocalBoxDistSq(la + ld * x2, box.half);
                }
            }
            u = (lo + hi) * 0.5f;
            // The ends can be the minimum exactly; golden search only approaches them.
            float fu = LocalBoxDistSq(la + ld * u, box.half);
            float f0 = LocalBoxDistSq(la, box.half), fe = LocalBoxDistSq(lb, box.half);
            // Ties go to the start, so a segment that starts inside the box, or runs level with a
            // face, reports its own end a. Contact relies on comparing this point with the ends.
            if (f0 <= fu && f0 <= fe) u = 0;
            else if (fe < fu) u = 1;
        }
        var lp = la + ld * u;
        onSegment = box.ToWorld(lp);
        onBox = box.ToWorld(Vector3.Clamp(lp, -box.half, box.half));
        return (onSegment - onBox).LengthSquared();
    }

    /// <summary>Distance from a point to a shape's surface (0 inside boxes; negative inside round shapes).</summary>
    public static float Distance(in ShapeProxy s, Vector3 p)
    {
        // Kinds differ in what they measure. The terrain value is the height above the surface
        // straight below the point, not the shortest distance, and is negative underground.
        switch (s.kind)
        {
            case ShapeKind.Sphere: return Vector3.Distance(p, s.a) - s.radius;
            case ShapeKind.Capsule: return Vector3.Distance(p, ClosestOnSegment(p, s.a, s.b)) - s.radius;
            case ShapeKind.Box: return Vector3.Distance(p, ClosestOnBox(s, p));
            case ShapeKind.Terrain:
                {
                    var f = s.field!;
                    var q = p - s.offset;
                    // Beyond the footprint there is no ground, and infinity makes threshold tests
                    // fail without a special case.
                    if (!f.Contains(q.X, q.Z)) return float.PositiveInfinity;
                    return q.Y - f.SampleHeight(q.X, q.Z);
                }
            default: return float.PositiveInfinity;
        }
    }

    public static Vector3 ClosestPoint(in ShapeProxy s, Vector3 p)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                {
                    var q = ClosestOnSegment(p, s.a, s.b);
                    var d = p - q;
                    float len = d.Length();
                    // A point inside or on the surface is its own closest point. The test also
                    // keeps a point lying on the axis, where len is 0, away from the division.
                    return len <= s.radius ? p : q + d / len * s.radius;
                }
            case ShapeKind.Box: return ClosestOnBox(s, p);
            case ShapeKind.Terrain:
                {
                    var f = s.field!;
                    var q = p - s.offset;
                    // SampleHeight continues the edge flat beyond the field, so a point outside
                    // the footprint is dropped straight down to that edge height. Points under the
                    // surface count as inside and are returned unchanged.
                    float h = f.SampleHeight(q.X, q.Z);
                    return q.Y <= h ? p : new Vector3(p.X, h + s.offset.Y, p.Z);
                }
            default: return p;
        }
    }

    // ---------------- rays ----------------

    /// <summary>Ray against a sphere from outside; a ray starting inside does not hit.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        // Solves t² + 2bt + cc = 0, which has a leading factor of 1 only for a unit d. From
        // (0,0,-5) along +Z against a unit sphere at the origin, b = -5, cc = 24 and disc = 1, so
        // t = 5 - 1 = 4.
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc < 0) return false;
        // The centre lies behind the ray, so a start outside or on the surface is moving away.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // A start on the surface can give a tiny negative root through rounding; Max holds it at
        // 0.
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0;
        // Starting inside the capsule is not a hit, and testing that here also means neither end
        // sphere contains the start.
        if ((o - ClosestOnSegment(o, a, b)).LengthSquared() < r * r) return false;
        float best = float.PositiveInfinity;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            // This is the squared axis length times the squared sine of the angle to the ray. When
            // the ray runs nearly along the axis it goes to zero and the side cannot be solved, so
            // the end spheres alone decide. The threshold scales with baba to work for any capsule
            // length.
            float qa = baba - bard * bard;
            if (qa > 1e-7f * baba)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    // Position along the axis scaled by its squared length, so 0 to baba is the
                    // stretch between the ends. For the axis (0,0,0)-(0,2,0) with r = 1, a ray
                    // from (-5,1,0) along +X gives tc = (20 - 4) / 4 = 4 and y = 2, which lies
                    // within 0 to 4.
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba) best = tc;
                }
            }
        }
        // The entry into the capsule is the earliest entry into its side or either end sphere, so
        // all three compete for best.
        if (RaySphere(o, d, a, r, out float t1) && t1 < best) best = t1;
        if (RaySphere(o, d, b, r, out float t2) && t2 < best) best = t2;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Ray against an oriented box from outside, with the normal of the face it enters.</summary>
    public static bool RayBox(in ShapeProxy box, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var lo = box.ToLocal(o);
        var ld = box.LocalDir(d);
        var h = box.half;
        // A start on a face counts as inside and does not hit.
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), hi = Get(h, i);
            // A ray parallel to this pair of faces never crosses them: it either misses outright
            // or the pair sets no limit. Skipping it also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last slab to be entered is the face that is hit, and the sign turns the normal
            // against the travel direction. On a tie the lower axis keeps the hit. With half
            // extents of 1, a start at local X = -5 moving along +X gives t1 = 4, t2 = 6 and a
            // normal of -X.
            if (t1 > tNear) { tNear = t1; axis = i; sign = di > 0 ? -1 : 1; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        // A negative tNear means the box is behind the start; axis stays -1 only when d has no
        // usable component.
        if (axis < 0 || tNear < 0) return false;
        t = tNear;
        normal = box.Axis(axis) * sign;
        return true;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>A sphere swept along a ray against a box, i.e. the ray against the box grown by the radius with rounded edges.</summary>
    public static bool RayRoundedBox(in ShapeProxy box, Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0;
        // The copy keeps its old bounds, which is harmless here because RayBox reads only the
        // centre, axes and half extents.
        var grown = box;
        grown.half = box.half + new Vector3(r);
        if (!RayBox(grown, o, d, out float tEnter, out _)) return false;
        var lp = box.ToLocal(o + d * tEnter);
        // Counts the axes on which the entry point lies beyond the original box. One means a flat
        // face, where the grown box is exact; two mean an edge region and three a corner. With
        // half extents of 1 and r = 0.5, an entry at (1.5, 1.2, 0) counts two. The small tolerance
        // keeps rounding from turning a face into an edge.
        int outside = 0;
        if (MathF.Abs(lp.X) > box.half.X + 1e-5f) outside++;
        if (MathF.Abs(lp.Y) > box.half.Y + 1e-5f) outside++;
        if (MathF.Abs(lp.Z) > box.half.Z + 1e-5f) outside++;
        if (outside <= 1) { t = tEnter; return true; }
        // Entered the grown box at an edge or corner region: the rounded edges decide.
        float best = float.PositiveInfinity;
        var h = box.half;
        // Tries the 12 edges, four along each axis, as capsules of radius r, whose round ends also
        // cover the corners. A ray that entered in an edge or corner region cannot reach a flat
        // part without crossing one of these first, so missing them all is a miss.
        for (int axis = 0; axis < 3; axis++)
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    Vector3 p, q;
                    switch (axis)
                    {
                        case 0: p = new(-h.X, s1 * h.Y, s2 * h.Z); q = new(h.X, s1 * h.Y, s2 * h.Z); break;
                        case 1: p = new(s1 * h.X, -h.Y, s2 * h.Z); q = new(s1 * h.X, h.Y, s2 * h.Z); break;
                        default: p = new(s1 * h.X, s2 * h.Y, -h.Z); q = new(s1 * h.X, s2 * h.Y, h.Z); break;
                    }
                    if (RayCapsule(o, d, box.ToWorld(p), box.ToWorld(q), r, out float te) && te < best) best = te;
                }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Where a ray enters a box (0 when it starts inside); false when it misses within maxT.</summary>
    static bool EnterAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        // Starting tEnter at 0 and t1 at maxT limits the overlap of the slabs to the usable part
        // of the ray. A start inside therefore passes with 0, unlike in RayBox.
        tEnter = 0;
        float t1 = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), lo = Get(min, i), hi = Get(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            if (a > tEnter) tEnter = a;
            if (b < t1) t1 = b;
            if (tEnter > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Ray against any shape within maxT; starting inside a shape is not a hit. Long rays are first
    /// moved up to the shape's bounds so the exact tests work with small numbers.
    /// </summary>
    public static bool Ray(in ShapeProxy s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0;
        // Terrain goes straight on because HeightField.Raycast clips the ray to the field's own
        // box.
        if (s.kind is ShapeKind.Sphere or ShapeKind.Capsule or ShapeKind.Box)
        {
            // The margin stops the moved start just short of the shape. Without it the new start
            // could round to a point inside, and the exact tests would call that a miss.
            var m = new Vector3(1e-3f);
            if (!EnterAabb(o, d, s.min - m, s.max + m, maxT, out float shift)) return false;
            if (shift > 0)
            {
                // The near test measures from the moved start, so its limit shrinks by shift and
                // its t grows by it. With a unit sphere centred 1001 ahead, shift is 999.999, the
                // near t is 0.001 and the sum is 1000. On a miss t has no meaning.
                bool hit = RayNear(s, o + d * shift, d, maxT - shift, out t, out normal);
                t += shift;
                return hit;
            }
        }
        return RayNear(s, o, d, maxT, out t, out normal);
    }

    static bool RayNear(in ShapeProxy s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(o, d, s.a, s.radius, out t) || t > maxT) return false;
                // The normal runs from the nearest point of the centre or axis to the hit; for a
                // shape of almost no radius it falls back to facing the ray.
                normal = SafeNormal(o + d * t - s.a, -d);
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, s.a, s.b, s.radius, out t) || t > maxT) return false;
                {
                    var hp = o + d * t;
                    normal = SafeNormal(hp - ClosestOnSegment(hp, s.a, s.b), -d);
                }
                return true;
            case ShapeKind.Box:
                return RayBox(s, o, d, out t, out normal) && t <= maxT;
            case ShapeKind.Terrain:
                // Only the placement offset is removed, since Raycast subtracts the field's origin
                // itself.
                return s.field!.Raycast(o - s.offset, d, maxT, out t, out normal);
            default:
                t = 0;
                return false;
        }
    }

    /// <summary>
    /// Sphere of radius r swept along a ray. A shape the sphere already overlaps at the start is not hit.
    /// Against terrain the sphere is taken to touch when its centre comes within r above the surface.
    /// </summary>
    public static bool Sweep(in ShapeProxy s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0;
        normal = default;
        point = default;
        if (s.kind is ShapeKind.Sphere or ShapeKind.Capsule or ShapeKind.Box)
        {
            // The bounds grow by the sphere's radius as well, because the centre touches the shape
            // that far out.
            var m = new Vector3(r + 1e-3f);
            if (!EnterAabb(o, d, s.min - m, s.max + m, maxT, out float shift)) return false;
            if (shift > 0)
            {
                bool hit = SweepNear(s, o + d * shift, d, r, maxT - shift, out t, out normal, out point);
                t += shift;
                return hit;
            }
        }
        return SweepNear(s, o, d, r, maxT, out t, out normal, out point);
    }

    static bool SweepNear(in ShapeProxy s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = default;
        point = default;
        bool hit;
        switch (s.kind)
        {
            // Sweeping a sphere is the same as casting its centre against the shape grown by r, so
            // round shapes only need a larger radius.
            case ShapeKind.Sphere: hit = RaySphere(o, d, s.a, s.radius + r, out t); break;
            case ShapeKind.Capsule: hit = RayCapsule(o, d, s.a, s.b, s.radius + r, out t); break;
            case ShapeKind.Box: hit = RayRoundedBox(s, o, d, r, out t); break;
            case ShapeKind.Terrain:
                // Passing r as the lift raises the surface by r straight up. Raycast keeps to maxT
                // on its own, so this case returns early, with the point set back from the centre
                // along the normal.
                if (!s.field!.Raycast(o - s.offset, d, maxT, out t, out normal, r)) return false;
                point = o + d * t - normal * r;
                return true;
            default: t = 0; return false;
        }
        if (!hit || t > maxT) return false;
        // Centre of the sphere at the moment of touching. Normal and point are then taken from the
        // original shape, not the grown one, so the point lies on the real surface.
        var c = o + d * t;
        if (s.kind == ShapeKind.Box)
        {
            var p = ClosestOnBox(s, c);
            normal = SafeNormal(c - p, -d);
            point = p;
        }
        else
        {
            var q = ClosestOnSegment(c, s.a, s.b);
            normal = SafeNormal(c - q, -d);
            point = q + normal * s.radius;
        }
        return true;
    }

    /// <summary>
    /// Guards against the NaN that dividing by a zero length would give.
    /// </summary>
    static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : fallback;
    }

    // ---------------- overlaps ----------------

    /// <summary>Sphere against a shape, touching counts.</summary>
    public static bool SphereOverlaps(in ShapeProxy s, Vector3 c, float r)
    {
        if (s.kind == ShapeKind.Terrain)
        {
            var q = c - s.offset;
            var f = s.field!;
            // Compares the sphere's lowest point with the ground directly under its centre, so a
            // slope beside it is not considered. Off the field there is no overlap.
            return f.Contains(q.X, q.Z) && q.Y - r <= f.SampleHeight(q.X, q.Z);
        }
        return Distance(s, c) <= r;
    }

    /// <summary>
    /// Whether two shapes overlap. Exact for spheres, capsules and boxes; against terrain the round
    /// shapes test their end spheres and boxes their corners and centre against the surface below them.
    /// </summary>
    public static bool Overlaps(in ShapeProxy x, in ShapeProxy y)
    {
        // Terrain is settled first because its test needs to know which argument is the terrain.
        // Two terrains never overlap.
        if (x.kind == ShapeKind.Terrain) return y.kind != ShapeKind.Terrain && TerrainOverlaps(y, x);
        if (y.kind == ShapeKind.Terrain) return TerrainOverlaps(x, y);
        if (x.IsRound && y.IsRound)
        {
            // Squared values are compared to save a root, and equality counts as overlap. A sphere
            // passes as a segment of no length.
            float rr = x.radius + y.radius;
            return SegmentSegment(x.a, x.b, y.a, y.b, out _, out _) <= rr * rr;
        }
        if (x.IsRound) return SegmentBox(y, x.a, x.b, out _, out _) <= x.radius * x.radius;
        if (y.IsRound) return SegmentBox(x, y.a, y.b, out _, out _) <= y.radius * y.radius;
        return BoxBox(x, y, out _, out _);
    }

    static bool TerrainOverlaps(in ShapeProxy s, in ShapeProxy terrain)
    {
        if (s.IsRound)
            return SphereOverlaps(terrain, s.a, s.radius) || SphereOverlaps(terrain, s.b, s.radius);
        if (s.kind != ShapeKind.Box) return false;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(s, corners);
        // Radius 0 turns the sphere test into a point test.
        foreach (var k in corners) if (SphereOverlaps(terrain, k, 0)) return true;
        // The centre catches ground that rises into the box between the corners.
        return SphereOverlaps(terrain, s.a, 0);
    }

    /// <summary>
    /// Needs room for 8 points. The Z sign changes fastest, so index 0 is (-,-,-), 1 is (-,-,+) and
    /// 7 is (+,+,+).
    /// </summary>
    public static void Corners(in ShapeProxy box, Span<Vector3> corners)
    {
        var hx = box.ax * box.half.X;
        var hy = box.ay * box.half.Y;
        var hz = box.az * box.half.Z;
        int i = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    corners[i++] = box.a + hx * sx + hy * sy + hz * sz;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes (15 axes). On overlap gives the axis of least
    /// penetration, pointing from <paramref name="p"/> towards <paramref name="q"/>, and the depth along it.
    /// </summary>
    public static bool BoxBox(in ShapeProxy p, in ShapeProxy q, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        var t = q.a - p.a;
        Span<Vector3> axes = stackalloc Vector3[15];
        // Face axes take the first six places, and the tie-break below depends on that order
        // through k < 6.
        axes[0] = p.ax; axes[1] = p.ay; axes[2] = p.az;
        axes[3] = q.ax; axes[4] = q.ay; axes[5] = q.az;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(p.Axis(i), q.Axis(j));
                float len = c.Length();
                // Nearly parallel edges give a cross product too short to normalise, so they add
                // no axis. The others must be unit length, or depths along different axes could
                // not be compared.
                if (len > 1e-4f) axes[n++] = c / len;
            }
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            // Half the length of the box's shadow on l; rq is the same for the other box.
            float rp = MathF.Abs(Vector3.Dot(p.ax, l)) * p.half.X + MathF.Abs(Vector3.Dot(p.ay, l)) * p.half.Y + MathF.Abs(Vector3.Dot(p.az, l)) * p.half.Z;
            float rq = MathF.Abs(Vector3.Dot(q.ax, l)) * q.half.X + MathF.Abs(Vector3.Dot(q.ay, l)) * q.half.Y + MathF.Abs(Vector3.Dot(q.az, l)) * q.half.Z;
            float dist = Vector3.Dot(t, l);
            // Two cubes with half extents of 1 and centres 1.5 apart on X overlap by 1 + 1 - 1.5 =
            // 0.5 along X. Zero still counts as touching.
            float overlap = rp + rq - MathF.Abs(dist);
            // One separating axis proves the boxes apart. Normal and depth may by then hold values
            // from earlier axes, so they are valid only on true.
            if (overlap < 0) return false;
            // Prefer face axes on near ties: they give steadier contacts.
            if (overlap < depth - (k < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                // Turned to point from p to q, whichever way the axis was built.
                normal = dist < 0 ? -l : l;
            }
        }
        return true;
    }

    // ---------------- contacts for rigid bodies ----------------

    /// <summary>Penetrating points of one pair merged into a single contact (centroid, mean normal, deepest depth).</summary>
    internal struct ContactSum
    {
        /// <summary>
        /// Running sums until Finish divides them; start from a default value so that count and
        /// depth are 0.
        /// </summary>
        public Vector3 point, normal;
        public float depth;
        public int count;
        /// <summary>
        /// Stands in when the summed normals cancel out, as with two equal and opposite ones.
        /// </summary>
        Vector3 deepestNormal;

        public void Add(Vector3 p, Vector3 n, float d)
        {
            // Written as a negation so that NaN is refused along with zero and negative depths.
            // Merely touching is no contact.
            if (!(d > 0)) return;
            point += p;
            normal += n;
            if (d > depth) { depth = d; deepestNormal = n; }
            count++;
        }

        /// <summary>
        /// Every point weighs the same in the centroid and the mean normal, but the depth is the
        /// deepest one, not an average. Returns false when nothing penetrated.
        /// </summary>
        public bool Finish(out Vector3 p, out Vector3 n, out float d)
        {
            p = default; n = default; d = 0;
            if (count == 0) return false;
            p = point / count;
            float len = normal.Length();
            n = len > 1e-6f ? normal / len : deepestNormal;
            d = depth;
            return true;
        }
    }

    /// <summary>
    /// Contact of a moving body's shape against a fixed shape: normal points from the fixed shape
    /// towards the body, depth is how far the body must move along it to separate.
    /// </summary>
    public static bool Contact(in ShapeProxy body, in ShapeProxy other, out Vector3 point, out Vector3 normal, out float depth)
    {
        var sum = new ContactSum();
        // A body that is a terrain or has no shape adds nothing, so Finish reports no contact.
        switch (body.kind)
        {
            case ShapeKind.Sphere:
                SphereContact(body.a, body.radius, other, ref sum);
                break;
            case ShapeKind.Capsule:
                // Testing both ends gives a capsule lying flat a contact point midway along it,
                // instead of one at whichever end is deeper.
                SphereContact(body.a, body.radius, other, ref sum);
                SphereContact(body.b, body.radius, other, ref sum);
                if (other.kind == ShapeKind.Box)
                {
                    SegmentBox(other, body.a, body.b, out var onSeg, out _);
                    // The middle point is added only when it is more than 0.01 from both ends;
                    // otherwise that end has already been counted.
                    if (Vector3.DistanceSquared(onSeg, body.a) > 1e-4f && Vector3.DistanceSquared(onSeg, body.b) > 1e-4f)
                        SphereContact(onSeg, body.radius, other, ref sum);
                }
                else if (other.IsRound)
                {
                    // Crossed capsules can touch along their sides while both ends of the body are
                    // clear, so the closest point of the two axes is tested as well.
                    SegmentSegment(body.a, body.b, other.a, other.b, out var onSeg, out _);
                    SphereContact(onSeg, body.radius, other, ref sum);
                }
                break;
            case ShapeKind.Box:
                BoxContact(body, other, ref sum);
                break;
        }
        return sum.Finish(out point, out normal, out depth);
    }

    static void SphereContact(Vector3 c, float r, in ShapeProxy other, ref ContactSum sum)
    {
        switch (other.kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                {
                    var q = ClosestOnSegment(c, other.a, other.b);
                    var d = c - q;
                    float len = d.Length();
                    // A centre lying on the other shape's axis has no direction out, so up is
                    // chosen.
                    var n = len > 1e-6f ? d / len : Vector3.UnitY;
                    // The point is the sphere's deepest one. With radii 0.5 and 1 and centres 1.2
                    // apart the depth is 0.3.
                    sum.Add(c - n * r, n, r + other.radius - len);
                    break;
                }
            case ShapeKind.Box:
                {
                    var l = other.ToLocal(c);
                    var h = other.half;
                    var clamped = Vector3.Clamp(l, -h, h);
                    var d = l - clamped;
                    float len = d.Length();
                    if (len > 1e-6f)
                    {
                        // ToWorld adds the box centre, which is taken off again to leave a pure
                        // direction.
                        var n = other.ToWorld(d / len) - other.a;
                        sum.Add(other.ToWorld(clamped), n, r - len);
                    }
                    else
                    {
                        // A centre inside the box has no offset to use as a normal, so it leaves
                        // through the nearest face. The sphere must move that distance plus its
                        // radius: with r = 0.5, half extents of 1 and local X = 0.8 the depth is
                        // 0.5 + 0.2 = 0.7.
                        FaceExit(l, h, out int axis, out float sign, out float pen);
                        var n = other.Axis(axis) * sign;
                        sum.Add(c - n * r, n, r + pen);
                    }
                    break;
                }
            case ShapeKind.Terrain:
                {
                    var f = other.field!;
                    var q = c - other.offset;
                    if (!f.Contains(q.X, q.Z)) break;
                    float hgt = f.SampleHeight(q.X, q.Z);
                    var n = f.SampleNormal(q.X, q.Z);
                    // Scaling the vertical gap by n.Y gives the distance to the tangent plane of
                    // the slope. On a 45 degree slope a gap of 1 becomes about 0.707.
                    float signedDist = (q.Y - hgt) * n.Y;
                    sum.Add(c - n * r, n, r - signedDist);
                    break;
                }
        }
    }

    /// <summary>The face of a box nearest to an inside point: its axis, outward sign and distance.</summary>
    static void FaceExit(Vector3 l, Vector3 h, out int axis, out float sign, out float pen)
    {
        // Starts from X and replaces it only when strictly nearer, so ties favour X, then Y. The
        // point must be inside, or pen goes negative.
        axis = 0;
        pen = h.X - MathF.Abs(l.X);
        float py = h.Y - MathF.Abs(l.Y), pz = h.Z - MathF.Abs(l.Z);
        if (py < pen) { pen = py; axis = 1; }
        if (pz < pen) { pen = pz; axis = 2; }
        float v = Get(l, axis);
        // A point exactly in the middle leaves on the positive side, so sign is never 0.
        sign = v >= 0 ? 1 : -1;
    }

    static void BoxContact(in ShapeProxy body, in ShapeProxy other, ref ContactSum sum)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        switch (other.kind)
        {
            case ShapeKind.Terrain:
                {
                    var f = other.field!;
                    Corners(body, corners);
                    foreach (var k in corners)
                    {
                        var q = k - other.offset;
                        if (!f.Contains(q.X, q.Z)) continue;
                        float hgt = f.SampleHeight(q.X, q.Z);
                        // Only corners under the surface count, and each pushes out along the
                        // ground normal at its own place.
                        if (q.Y >= hgt) continue;
                        var n = f.SampleNormal(q.X, q.Z);
                        sum.Add(k, n, (hgt - q.Y) * n.Y);
                    }
                    break;
                }
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                {
                    Vector3 centre;
                    if (other.kind == ShapeKind.Sphere) centre = other.a;
                    else SegmentBox(body, other.a, other.b, out centre, out _);
                    // A capsule is reduced to a sphere at the point of its axis nearest the box,
                    // so it yields a single contact point.
                    RoundAgainstBody(body, centre, other.radius, ref sum);
                    break;
                }
            case ShapeKind.Box:
                {
                    // The fixed box goes first so that the normal points from it towards the body,
                    // as Contact promises.
                    if (!BoxBox(other, body, out var n, out float depth)) break;
                    Corners(body, corners);
                    // Slack added to the depth so that corners level with the touching face are
                    // all taken. For a cube with half extents of 0.5 sunk 0.1 into a floor, reach
                    // is 0.11: the lower corners are at distance 0 and the upper ones at 0.9, so
                    // only the lower four count.
                    float reach = depth + 0.01f;
                    foreach (var k in corners)
                        if (Vector3.DistanceSquared(k, ClosestOnBox(other, k)) <= reach * reach) sum.Add(k, n, depth);
                    // The fixed box's corners matter when the body overhangs it, as a wide plate
                    // on a small block does, where no corner of the body is near.
                    Corners(other, corners);
                    foreach (var k in corners)
                        if (Vector3.DistanceSquared(k, ClosestOnBox(body, k)) <= reach * reach) sum.Add(k, n, depth);
                    // Two crossing edges can overlap with no corner in reach, so the body's point
                    // nearest the other box's centre is used. At depth 0 Add has refused every
                    // point and refuses this one too.
                    if (sum.count == 0) sum.Add(ClosestOnBox(body, other.a), n, depth);
                    break;
                }
        }
    }

    /// <summary>A fixed sphere at <paramref name="centre"/> against a moving box.</summary>
    static void RoundAgainstBody(in ShapeProxy body, Vector3 centre, float r, ref ContactSum sum)
    {
        var l = body.ToLocal(centre);
        var h = body.half;
        var clamped = Vector3.Clamp(l, -h, h);
        // Runs from the sphere's centre to the box, the reverse of SphereContact, because here the
        // box is the one to be pushed away.
        var d = clamped - l;
        float len = d.Length();
        if (len > 1e-6f)
        {
            var n = body.ToWorld(d / len) - body.a;
            sum.Add(body.ToWorld(clamped), n, r - len);
        }
        else
        {
            FaceExit(l, h, out int axis, out float sign, out float pen);
            // The centre would leave through the nearest face, so the box has to move the opposite
            // way. If that face is +X, the box goes along its own -X by the remaining distance
            // plus the radius.
            var n = -body.Axis(axis) * sign;
            sum.Add(centre, n, pen + r);
        }
    }
}
