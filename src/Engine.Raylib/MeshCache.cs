using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh instance and version. Vertices are mirrored in z on the
/// way in (our world is left-handed, GL's is right-handed), and the mirror reverses the triangle order so that
/// our clockwise front faces come out counter-clockwise as GL expects. Corners repeated only for texture seams are
/// joined first (<see cref="VertexWeld"/>): the vertex stage then shades each of them once.
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    sealed class Entry { public Mesh Gpu; public int Version; public bool Valid; }

    readonly ConditionalWeakTable<EngineMesh, Entry> _entries = new();
    readonly List<Entry> _all = new();

    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries.Add(mesh, e);
            _all.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            if (e.Valid) UnloadMesh(e.Gpu);
            e.Valid = Upload(mesh, out e.Gpu);
            e.Version = mesh.Version;
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    static bool Upload(EngineMesh src, out Mesh m)
    {
        m = default;
        var verts = src.Vertices;
        var tris = new List<int>();
        for (int s = 0; s < src.SubMeshCount; s++) tris.AddRange(src.GetTriangles(s));
        if (verts.Length == 0 || tris.Count < 3) return false;

        bool hasColors = src.Colors32.Length == verts.Length;
        var remap = new int[verts.Length];
        var firstOf = new int[verts.Length];
        int distinct = VertexWeld.Distinct(verts, src.Normals, hasColors ? src.Colors32 : default, remap, firstOf);
        int n3 = tris.Count - tris.Count % 3;
        for (int i = 0; i < n3; i++) tris[i] = remap[tris[i]];

        // raylib indexes with 16 bits; bigger meshes are expanded into plain triangles.
        bool indexed = distinct <= ushort.MaxValue;
        int count = indexed ? distinct : n3;
        m.VertexCount = count;
        m.TriangleCount = n3 / 3;
        m.Vertices = New<float>((uint)(count * 3));
        m.Normals = New<float>((uint)(count * 3));
        m.TexCoords = New<float>((uint)(count * 2));
        if (hasColors) m.Colors = New<byte>((uint)(count * 4));

        for (int i = 0; i < count; i++)
        {
            int v = firstOf[indexed ? i : tris[i - i % 3 + (i % 3 == 1 ? 2 : i % 3 == 2 ? 1 : 0)]];
            var p = verts[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = -p.Z;
            var n = v < src.Normals.Length ? src.Normals[v] : System.Numerics.Vector3.UnitY;
            // Of unit length: the lit shader normalises after the model matrix anyway, and the CPU stream relies on it.
            float length = n.Length();
            if (length > 0f) n /= length;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = -n.Z;
            var uv = v < src.Uv.Length ? src.Uv[v] : default;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = src.Colors32[v];
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            m.Indices = New<ushort>((uint)n3);
            for (int i = 0; i < n3; i += 3)
            {
                m.Indices[i] = (ushort)tris[i];
                m.Indices[i + 1] = (ushort)tris[i + 2];
                m.Indices[i + 2] = (ushort)tris[i + 1];
            }
        }
        UploadMesh(ref m, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _all) if (e.Valid) { UnloadMesh(e.Gpu); e.Valid = false; }
        _all.Clear();
    }
}
