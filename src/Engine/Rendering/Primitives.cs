using System.Numerics;

namespace ShopYard.Engine.Rendering;

/// <summary>
/// Builders of unit primitive meshes centred at the origin. Triangles face outward: for a triangle (a, b, c),
/// cross(b − a, c − a) points out of the surface (clockwise seen from outside, in our left-handed convention).
/// Each call returns a new mesh; share the result between objects so the renderer can draw them instanced.
/// </summary>
public static class Primitives
{
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); Uv.Add(uv); return V.Count - 1; }

        public void Tri(int a, int b, int c, Vector3 outward)
        {
            Vector3 cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(cross, outward) >= 0f) { T.Add(a); T.Add(b); T.Add(c); }
            else { T.Add(a); T.Add(c); T.Add(b); }
        }

        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            int a = Add(p0, n, new Vector2(0, 0)), b = Add(p1, n, new Vector2(0, 1)), c = Add(p2, n, new Vector2(1, 1)), d = Add(p3, n, new Vector2(1, 0));
            Tri(a, b, c, n);
            Tri(a, c, d, n);
        }

        public Mesh Build(string name) => new(name) { Vertices = V.ToArray(), Normals = N.ToArray(), Uv = Uv.ToArray(), Triangles = T.ToArray() };
    }

    /// <summary>A 1×1×1 cube.</summary>
    public static Mesh Cube()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Quad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), Vector3.UnitY);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);
        b.Quad(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h), -Vector3.UnitX);
        b.Quad(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);
        b.Quad(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h), -Vector3.UnitZ);
        return b.Build("Cube");
    }

    /// <summary>A 1×1 square in the xz plane facing +y.</summary>
    public static Mesh Plane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    /// <summary>A 1×1 square in the xy plane facing −z (toward a camera behind it), for billboards and sprites.</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with caps.</summary>
    public static Mesh Cylinder(int segments = 24) => Frustum(0.5f, 0.5f, segments, "Cylinder");

    /// <summary>A cone of base diameter 1 and height 1 along y, tip up.</summary>
    public static Mesh Cone(int segments = 24) => Frustum(0.5f, 0.0f, segments, "Cone");

    /// <summary>A truncated cone from radius <paramref name="bottom"/> at y = −0.5 to <paramref name="top"/> at y = 0.5.</summary>
    public static Mesh Frustum(float bottom, float top, int segments = 24, string name = "Frustum")
    {
        var b = new Builder();
        float slope = bottom - top;
        for (int i = 0; i < segments; i++)
        {
            Vector3 d0 = Around(i, segments), d1 = Around(i + 1, segments);
            Vector3 n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)), n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int p0 = b.Add(d0 * bottom + new Vector3(0, -0.5f, 0), n0, new Vector2(i / (float)segments, 0));
            int p1 = b.Add(d1 * bottom + new Vector3(0, -0.5f, 0), n1, new Vector2((i + 1) / (float)segments, 0));
            int p2 = b.Add(d1 * top + new Vector3(0, 0.5f, 0), n1, new Vector2((i + 1) / (float)segments, 1));
            int p3 = b.Add(d0 * top + new Vector3(0, 0.5f, 0), n0, new Vector2(i / (float)segments, 1));
            Vector3 outward = (d0 + d1) * 0.5f;
            b.Tri(p0, p1, p2, outward);
            if (top > 0f) b.Tri(p0, p2, p3, outward);
        }
        Cap(b, bottom, -0.5f, -Vector3.UnitY, segments);
        if (top > 0f) Cap(b, top, 0.5f, Vector3.UnitY, segments);
        return b.Build(name);
    }

    static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            Vector3 d0 = Around(i, segments), d1 = Around(i + 1, segments);
            int p0 = b.Add(new Vector3(d0.X * radius, y, d0.Z * radius), n, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            int p1 = b.Add(new Vector3(d1.X * radius, y, d1.Z * radius), n, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Tri(centre, p0, p1, n);
        }
    }

    // The unit direction of step i of n round the y axis; the last step is the first again bit for bit, so the seam's
    // corners coincide (the uploader joins corners that are the same in all but their texture coordinates).
    static Vector3 Around(int i, int n)
    {
        float a = i % n * MathF.Tau / n;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 12) => Capsule(0f, segments, rings, "Sphere");

    /// <summary>A capsule of diameter 1 and total height 1 + <paramref name="cylinderHeight"/> along y.</summary>
    public static Mesh Capsule(float cylinderHeight = 1f, int segments = 24, int rings = 12, string name = "Capsule")
    {
        var b = new Builder();
        const float r = 0.5f;
        int half = rings / 2;
        var grid = new List<int[]>();
        for (int ring = 0; ring <= rings + (cylinderHeight > 0f ? 1 : 0); ring++)
        {
            bool upper = ring <= half;
            int k = upper ? ring : ring - (cylinderHeight > 0f ? 1 : 0);
            float phi = MathF.PI * k / rings; // 0 at the top
            // Exact at the poles, so their corners coincide and are shaded once.
            float cosPhi = k == 0 ? 1f : k == rings ? -1f : MathF.Cos(phi), sinPhi = k == 0 || k == rings ? 0f : MathF.Sin(phi);
            float y = cosPhi * r + (upper ? cylinderHeight / 2f : -cylinderHeight / 2f);
            float ringR = sinPhi * r;
            var row = new int[segments + 1];
            for (int s = 0; s <= segments; s++)
            {
                var d = Around(s, segments);
                Vector3 n = new(d.X * sinPhi, cosPhi, d.Z * sinPhi);
                row[s] = b.Add(new Vector3(d.X * ringR, y, d.Z * ringR), n, new Vector2(s / (float)segments, ring / (float)(rings + 1)));
            }
            grid.Add(row);
        }
        for (int i = 0; i + 1 < grid.Count; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = grid[i][s], c = grid[i][s + 1], d = grid[i + 1][s + 1], e = grid[i + 1][s];
                Vector3 outward = b.N[a] + b.N[c] + b.N[d] + b.N[e];
                if (b.V[a] != b.V[c]) b.Tri(a, c, d, outward);
                if (b.V[d] != b.V[e]) b.Tri(a, d, e, outward);
            }
        return b.Build(name);
    }
}
