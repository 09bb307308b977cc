/*
 * Keeps every collider kind in one layout, so that overlap code can read any of them without a
 * virtual call. SetCapsule or SetBox fills all fields, including those the kind does not need, and
 * Translate then shifts the result without rebuilding it. The local and world conversions rely on
 * the axes being unit length and perpendicular.
 */
using System.Numerics;

namespace ShopYard.Engine.Physics;

/// <summary>A collider in world space: a core (point, segment or oriented box) grown by a radius, and its bounds.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 P0, P1;      // sphere centre (both), capsule segment
    public float Radius;
    public Vector3 Center;      // box or mesh bounds
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 Min, Max;

    public void SetCapsule(Vector3 a, Vector3 b, float r, ShapeKind kind)
    {
        Kind = kind;
        P0 = a; P1 = b; Radius = r;
        Center = (a + b) * 0.5f;
        AxisX = Vector3.UnitX; AxisY = Vector3.UnitY; AxisZ = Vector3.UnitZ;
        Half = Vector3.Zero;
        var rv = new Vector3(r);
        Min = Vector3.Min(a, b) - rv;
        Max = Vector3.Max(a, b) + rv;
    }

    /// <summary>
    /// The rotation must be a unit quaternion, or the axes lose their unit length.
    /// </summary>
    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = center; Half = half; Radius = 0f;
        P0 = P1 = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // Sums each axis's reach along the world axes: half sizes of 1 turned 45 degrees about Y
        // reach 1.414 in X and Z.
        Vector3 e = Vector3.Abs(AxisX) * half.X + Vector3.Abs(AxisY) * half.Y + Vector3.Abs(AxisZ) * half.Z;
        Min = center - e; Max = center + e;
    }

    public void Translate(Vector3 d)
    {
        // Axes, Half and Radius do not depend on position, so they stay.
        P0 += d; P1 += d; Center += d; Min += d; Max += d;
    }

    public readonly bool IsBoxLike => Kind is ShapeKind.Box or ShapeKind.Mesh;

    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>Closest point of the oriented box to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestOnBox(Vector3 p)
    {
        Vector3 l = ToLocal(p);
        // A point inside the box is left unchanged and returns as itself.
        l = Vector3.Clamp(l, -Half, Half);
        return ToWorld(l);
    }

    /// <summary>
    /// Bounds that only touch count as overlapping.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
