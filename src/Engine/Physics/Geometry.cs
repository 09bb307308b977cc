/*
 * Answers overlap and ray questions on world shapes without keeping state. Spheres and capsules
 * are treated as a segment with a radius, and box-like shapes as oriented boxes. The overlap tests
 * first reject on axis-aligned bounds, then compare squared distances with squared radii, or use
 * separating axes for two boxes. The ray tests report the entry distance t, up to maxT, and their
 * outputs mean something only when the result is true.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

/// <summary>Closest points, overlaps and ray hits of the collider shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p on the line and clamps to the ends: from (0,0,0) to (4,0,0), p = (6,1,0) gives t
    /// = 1.5, clamped to 1. A segment of almost no length returns a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1q1 and p2q2.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments make denom about 0, so s starts at 0 and the steps below
                // settle t.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, s must be solved again for
                // that end, or the pair would no longer be closest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    static float BoxDistanceSq(in WorldShape box, Vector3 p) => (box.ClosestOnBox(p) - p).LengthSquared();

    /// <summary>Squared distance from a segment to an oriented box; the distance along the segment is convex, so a ternary search finds it.</summary>
    public static float SegmentBoxDistanceSq(in WorldShape box, Vector3 a, Vector3 b)
    {
        if ((b - a).LengthSquared() < 1e-12f) return BoxDistanceSq(box, a);
        float lo = 0f, hi = 1f;
        // Each pass keeps two thirds of the range, so 24 passes narrow it to about 0.00006 of the
        // segment's length.
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (BoxDistanceSq(box, Vector3.Lerp(a, b, m1)) <= BoxDistanceSq(box, Vector3.Lerp(a, b, m2))) hi = m2; else lo = m1;
        }
        return BoxDistanceSq(box, Vector3.Lerp(a, b, (lo + hi) * 0.5f));
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their projections part on one of 3 +
    /// 3 face normals or 9 edge cross products.
    /// </summary>
    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[3 + j]);
                // Parallel edges give a cross product near zero, which has no usable direction;
                // the face normals cover that case.
                if (c.LengthSquared() > 1e-8f) axes[n++] = c;
            }
        Vector3 d = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            Vector3 ax = axes[i];
            float ra = Project(a, ax), rb = Project(b, ax);
            // The cross axes are not normalised, but both sides scale by the same length. Touching
            // boxes count as overlapping.
            if (MathF.Abs(Vector3.Dot(d, ax)) > ra + rb + 1e-6f) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the box's extent along the axis, multiplied by the axis's length.
    /// </summary>
    static float Project(in WorldShape s, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.Half.X + MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.Half.Y + MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.Half.Z;

    /// <summary>True when the two shapes touch or overlap (meshes count as their bounds).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!WorldShape.BoundsOverlap(a, b)) return false;
        if (a.IsBoxLike && b.IsBoxLike) return BoxesOverlap(a, b);
        if (a.IsBoxLike) return SegmentBoxDistanceSq(a, b.P0, b.P1) <= b.Radius * b.Radius;
        if (b.IsBoxLike) return SegmentBoxDistanceSq(b, a.P0, a.P1) <= a.Radius * a.Radius;
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    public static bool OverlapSphere(in WorldShape s, Vector3 c, float r)
    {
        if (c.X + r < s.Min.X || c.X - r > s.Max.X || c.Y + r < s.Min.Y || c.Y - r > s.Max.Y || c.Z + r < s.Min.Z || c.Z - r > s.Max.Z) return false;
        if (s.IsBoxLike) return BoxDistanceSq(s, c) <= r * r;
        float rr = r + s.Radius;
        return (ClosestOnSegment(s.P0, s.P1, c) - c).LengthSquared() <= rr * rr;
    }

    // ---- Rays: a ray that starts inside a shape does not hit it ------------------------------------------

    public static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        // Slab test in the box's own axes. With half size 1, origin x = -3 and direction +x, the
        // ray enters at 2 and leaves at 4, with normal -x.
        Vector3 lo = box.ToLocal(o);
        Vector3 ld = new(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? box.Half.X : i == 1 ? box.Half.Y : box.Half.Z;
            // A ray parallel to this slab misses if it starts outside it; otherwise the slab sets
            // no limit.
            if (MathF.Abs(di) < 1e-12f) { if (oi < -hi || oi > hi) { t = 0; normal = default; return false; } continue; }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
        }
        t = tmin;
        normal = default;
        // The latest entry must come before the earliest exit; a negative entry means the ray
        // starts inside or the box lies behind.
        if (axis < 0 || tmin > tmax || tmin < 0f || tmin > maxT) return false;
        Vector3 ax = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
        normal = ax * sign;
        return true;
    }

    /// <summary>
    /// Needs a unit d, as the quadratic leaves out its squared length. Radius 1 at the origin, seen
    /// from x = -3 along +x, gives b = -3, cc = 8, disc = 1 and t = 2.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        t = 0f;
        if (cc <= 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f || b > 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// Takes the nearest entry among the two end spheres and the cylinder between them; d must be
    /// unit length because RaySphere relies on it.
    /// </summary>
    public static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0f;
        float r = s.Radius;
        if ((ClosestOnSegment(s.P0, s.P1, o) - o).LengthSquared() <= r * r) return false;
        float best = float.PositiveInfinity;
        if (RaySphere(s.P0, r, o, d, maxT, out float t0)) best = t0;
        if (RaySphere(s.P1, r, o, d, maxT, out float t1) && t1 < best) best = t1;
        Vector3 axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            Vector3 u = axis / len;
            Vector3 m = o - s.P0;
            // Removing the parts along the axis turns the cylinder into a circle in a plane. A ray
            // parallel to the axis leaves a near 0 and can only meet the caps.
            Vector3 dp = d - u * Vector3.Dot(d, u), mp = m - u * Vector3.Dot(m, u);
            float a = dp.LengthSquared(), b = Vector3.Dot(mp, dp), c = mp.LengthSquared() - r * r;
            float disc = b * b - a * c;
            if (a > 1e-12f && disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float along = Vector3.Dot(m + d * tc, u);
                // The cylinder is endless in the equation, so hits beyond either end are dropped
                // and left to the spheres.
                if (tc >= 0f && tc <= maxT && along >= 0f && along <= len && tc < best) best = tc;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        Vector3 p = o + d * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(s.P0, s.P1, p));
        return true;
    }

    /// <summary>
    /// Solves for t and the corner weights u and v together; a hit needs u, v &gt;= 0 and u + v
    /// &lt;= 1.
    /// </summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the plane or the triangle has no
        // area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t > maxT) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        // Both faces can be hit, so the normal is turned against the ray whatever the winding.
        if (Vector3.Dot(normal, d) > 0f) normal = -normal;
        return true;
    }
}
