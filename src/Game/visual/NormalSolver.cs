namespace ShopYard.Gameplay;

/// <summary>
/// Normals by crease angle: at each position, a corner takes the face normals of the corners there whose faces
/// meet its own face at less than the angle. Positions are compared on a grid of 1/100000, so split vertices at a
/// seam (same place, other texture coordinates) are smoothed together.
/// </summary>
public static class NormalSolver
{
    const double PositionScale = 100000.0;

    internal readonly record struct PositionKey(long X, long Y, long Z)
    {
        public static PositionKey Of(Vector3 p) => new(Round(p.X), Round(p.Y), Round(p.Z));

        // Math.Round rounds an exact half to the even neighbour.
        static long Round(float c) => (long)Math.Round(c * PositionScale, MidpointRounding.ToEven);
    }

    readonly record struct Entry(int SubMesh, int Triangle, int Vertex);

    /// <summary>The mesh with its normals solved at <paramref name="angle"/>: for a shared mesh, once when it is made.</summary>
    public static Mesh Smoothed(Mesh mesh, float angle = 60f)
    {
        RecalculateNormals(mesh, angle);
        return mesh;
    }

    /// <summary>Replaces the mesh's normals; a mesh that cannot be smoothed is left as it is, with a warning that says why.</summary>
    public static void RecalculateNormals(Mesh mesh, float angle)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var problem = MeshCollider.Problem(mesh);
        if (problem != null)
        {
            Log.Warning($"RecalculateNormals: mesh '{mesh.Name}' {problem}; its normals are left unchanged.");
            return;
        }

        float c = MathF.Cos(angle * MathF.PI / 180f);
        var v = mesh.Vertices;
        var result = new Vector3[v.Length];
        var faceNormals = new Vector3[mesh.SubMeshCount][];
        var byPosition = new Dictionary<PositionKey, List<Entry>>(v.Length);

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            var faces = faceNormals[s] = new Vector3[t.Length / 3];
            for (int tri = 0; tri < faces.Length; tri++)
            {
                int i1 = t[3 * tri], i2 = t[3 * tri + 1], i3 = t[3 * tri + 2];
                var n = Vector3.Cross(v[i2] - v[i1], v[i3] - v[i1]);
                float length = n.Length();
                if (length > 0f) n /= length;
                faces[tri] = n;
                Add(byPosition, v[i1], new Entry(s, tri, i1));
                Add(byPosition, v[i2], new Entry(s, tri, i2));
                Add(byPosition, v[i3], new Entry(s, tri, i3));
            }
        }

        foreach (var entries in byPosition.Values)
            foreach (var l in entries)
            {
                var own = faceNormals[l.SubMesh][l.Triangle];
                var sum = Vector3.Zero;
                foreach (var r in entries)
                {
                    var other = faceNormals[r.SubMesh][r.Triangle];
                    if (r.Vertex == l.Vertex || Vector3.Dot(own, other) >= c) sum += other;
                }
                result[l.Vertex] = Mathf.NormalizeSafe(sum);
            }

        mesh.Normals = result;
        mesh.MarkChanged();
    }

    static void Add(Dictionary<PositionKey, List<Entry>> map, Vector3 position, Entry entry)
    {
        var key = PositionKey.Of(position);
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Entry>();
        list.Add(entry);
    }
}
