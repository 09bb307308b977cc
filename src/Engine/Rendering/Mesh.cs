using System.Numerics;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>Triangle geometry: positions with optional normals, uvs, tangents and colours, and one triangle list per sub-mesh (32-bit indices).</summary>
public sealed class Mesh
{
    readonly List<int[]> _subMeshes = new();

    public Mesh(string name = "") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public Vector2[] Uv2 { get; set; } = Array.Empty<Vector2>();
    public Vector4[] Tangents { get; set; } = Array.Empty<Vector4>();
    public Color32[] Colors32 { get; set; } = Array.Empty<Color32>();
    /// <summary>Bumped by every change through this API; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>How many triangle lists the mesh has; lowering it drops the last lists, raising it adds empty ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh cannot have a negative number of sub-meshes.");
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            Version++;
        }
    }

    /// <summary>The index width the mesh declares. Indices are always kept as 32-bit ints; a 16-bit mesh only promises to stay under 65,536 vertices.</summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    /// <summary>True once <see cref="Destroy"/> has run; a destroyed mesh is empty and nobody should draw it.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Ends a mesh made at run time: it is emptied, so that the renderer lets its copy go.</summary>
    public void Destroy()
    {
        Clear();
        IsDestroyed = true;
    }

    /// <summary>All triangles of every sub-mesh, in order.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set { _subMeshes.Clear(); _subMeshes.Add(value); Version++; }
    }

    /// <summary>Corners over all sub-meshes, without building the joined list.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            return n;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    public void Clear()
    {
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Uv = Array.Empty<Vector2>();
        Uv2 = Array.Empty<Vector2>();
        Tangents = Array.Empty<Vector4>();
        Colors32 = Array.Empty<Color32>();
        _subMeshes.Clear();
        Version++;
    }

    /// <summary>Call after changing arrays in place, so that the renderer uploads the mesh again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth normals: each vertex gets the normalised sum of the face normals around it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = Vertices[tris[i]], b = Vertices[tris[i + 1]], c = Vertices[tris[i + 2]];
                // Clockwise triangles face the viewer in our left-handed convention.
                Vector3 f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.NormalizeSafe(n[i]);
        Normals = n;
        Version++;
    }

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = Vertices[0], max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Uv = (Vector2[])Uv.Clone(),
            Uv2 = (Vector2[])Uv2.Clone(),
            Tangents = (Vector4[])Tangents.Clone(),
            Colors32 = (Color32[])Colors32.Clone(),
            IndexFormat = IndexFormat,
        };
        for (int i = 0; i < _subMeshes.Count; i++) m.SetTriangles((int[])_subMeshes[i].Clone(), i);
        return m;
    }
}
