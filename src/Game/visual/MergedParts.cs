using System.Collections.Concurrent;

namespace ShopYard.Gameplay;

/// <summary>
/// The parts of a model that never move against each other, baked into one vertex-coloured mesh drawn by the pivot
/// they hang from: one object and one draw instead of one per part, and the same picture.
/// </summary>
static class MergedParts
{
    public readonly record struct Piece(Mesh Mesh, Color Color, Vector3 At, Vector3 Scale);

    /// <summary>
    /// What tells one baked mesh from another: a kind and the colours and sizes it was built with. A value, not a
    /// formatted string, because every pooled person looks its meshes up several times and a scene load builds dozens.
    /// </summary>
    public readonly record struct Key(string Kind, Color A = default, Color B = default, float X = 0f, float Y = 0f)
    {
        public string MeshName => A == default && B == default ? Kind : $"{Kind} {A} {B} {X} {Y}";
    }

    // Meshes are never changed after building, so every model of every world with the same look shares them.
    static readonly ConcurrentDictionary<Key, Mesh> Meshes = new();

    /// <summary>Puts the pieces, placed in <paramref name="pivot"/>'s space, on the pivot itself (white material, colours per vertex).</summary>
    public static MeshRenderer AddTo(Transform pivot, in Key key, ReadOnlySpan<Piece> pieces)
    {
        if (!Meshes.TryGetValue(key, out var mesh)) mesh = Meshes.GetOrAdd(key, Bake(key.MeshName, pieces.ToArray()));
        pivot.SceneObject.AddComponent(new MeshFilter { SharedMesh = mesh });
        return pivot.SceneObject.AddComponent(new MeshRenderer { Material = HumanModelBuilder.MaterialOf(Color.White) });
    }

    static Mesh Bake(string name, Piece[] pieces)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var p in pieces)
        {
            vertexCount += p.Mesh.Vertices.Length;
            indexCount += p.Mesh.Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[indexCount];
        int v0 = 0, i0 = 0;
        foreach (var p in pieces)
        {
            var src = p.Mesh;
            Color32 color = p.Color;
            for (int v = 0; v < src.Vertices.Length; v++)
            {
                vertices[v0 + v] = p.At + src.Vertices[v] * p.Scale;
                // Normals under a non-uniform scale go by the inverse scale, as the renderer's normal matrix would.
                var n = v < src.Normals.Length ? src.Normals[v] : Vector3.UnitY;
                normals[v0 + v] = Mathf.NormalizeSafe(n / p.Scale);
                uv[v0 + v] = v < src.Uv.Length ? src.Uv[v] : default;
                colors[v0 + v] = color;
            }
            var tris = src.Triangles;
            for (int i = 0; i < tris.Length; i++) triangles[i0 + i] = v0 + tris[i];
            v0 += src.Vertices.Length;
            i0 += tris.Length;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv, Colors32 = colors };
        if (vertexCount > ushort.MaxValue) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.Triangles = triangles;
        return mesh;
    }
}
