using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Fewer segments for round primitives that cover only a few pixels: a stem five pixels across looks the same with
/// six sides as with sixteen, and software GL shades every vertex on one thread. Only meshes that are plainly
/// untouched primitives (their name and unit bounds) are replaced, each by a primitive of the same shape.
/// </summary>
sealed class MeshDetail
{
    // Pixel radius below which each level applies, and its segments round the axis and rings top to bottom.
    static readonly (float MaxPixels, int Segments, int Rings)[] Levels = [(2.5f, 4, 3), (5f, 6, 4), (9f, 8, 5), (16f, 10, 6), (26f, 14, 8)];

    sealed class Entry { public int Version; public Mesh?[] Lods = new Mesh?[Levels.Length]; public bool Eligible; }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Levels built so far.</summary>
    public int Built { get; private set; }

    public Mesh For(Mesh mesh, float pixelRadius)
    {
        if (pixelRadius >= Levels[^1].MaxPixels) return mesh;
        var e = EntryFor(mesh);
        if (!e.Eligible) return mesh;
        int level = 0;
        while (pixelRadius >= Levels[level].MaxPixels) level++;
        return e.Lods[level] ??= Build(mesh, level);
    }

    Mesh Build(Mesh mesh, int level)
    {
        Built++;
        return Build(mesh, Levels[level].Segments, Levels[level].Rings);
    }

    /// <summary>
    /// Builds every level of <paramref name="mesh"/> now, as a world loads, instead of the first time it is drawn that
    /// small (18 to 39 KB each); the meshes built go into <paramref name="built"/>, for their GPU copies.
    /// </summary>
    public void Prepare(Mesh mesh, List<Mesh> built)
    {
        var e = EntryFor(mesh);
        if (!e.Eligible) return;
        for (int level = 0; level < Levels.Length; level++)
        {
            if (e.Lods[level] != null) continue;
            var lod = e.Lods[level] = Build(mesh, level);
            if (lod != mesh) built.Add(lod);
        }
    }

    Entry EntryFor(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e) || e.Version != mesh.Version)
        {
            if (_entries.Count > 1024) _entries.Clear();
            _entries[mesh] = e = new Entry { Version = mesh.Version, Eligible = Kind(mesh) != null };
        }
        return e;
    }

    static string? Kind(Mesh mesh)
    {
        if (mesh.SubMeshCount != 1 || mesh.Vertices.Length == 0) return null;
        var (min, max) = mesh.Bounds;
        bool unitAcross = Near(min.X, -0.5f) && Near(max.X, 0.5f) && Near(min.Z, -0.5f) && Near(max.Z, 0.5f);
        if (!unitAcross || !Near(max.Y, -min.Y)) return null;
        float axis = MathF.Max(0f, max.Y - 0.5f);
        // The name says what the mesh claims to be; its vertices must agree before it is swapped for another.
        Func<System.Numerics.Vector3, bool>? fits = mesh.Name switch
        {
            "Sphere" when Near(max.Y, 0.5f) => v => Near(v.Length(), 0.5f),
            "Cylinder" when Near(max.Y, 0.5f) => v => Near(MathF.Abs(v.Y), 0.5f) && (Near(Radial(v), 0.5f) || Near(Radial(v), 0f)),
            "Cone" when Near(max.Y, 0.5f) => v => v.Y > 0f ? Near(Radial(v), 0f) : Near(Radial(v), 0.5f) || Near(Radial(v), 0f),
            "Capsule" => v => Near(new System.Numerics.Vector3(v.X, v.Y - Math.Clamp(v.Y, -axis, axis), v.Z).Length(), 0.5f),
            _ => null,
        };
        if (fits == null) return null;
        foreach (var v in mesh.Vertices) if (!fits(v)) return null;
        return mesh.Name;
    }

    static float Radial(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    static Mesh Build(Mesh mesh, int segments, int rings)
    {
        var lod = Kind(mesh) switch
        {
            "Sphere" => Primitives.Sphere(segments, rings),
            "Cylinder" => Primitives.Cylinder(segments),
            "Cone" => Primitives.Cone(segments),
            _ => Primitives.Capsule(mesh.Bounds.Max.Y * 2f - 1f, segments, rings),
        };
        // Never trade a light mesh for a heavier one.
        return lod.Vertices.Length < mesh.Vertices.Length ? lod : mesh;
    }
}
