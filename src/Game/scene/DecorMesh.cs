namespace ShopYard.Gameplay;

/// <summary>
/// Static scenery merged into a few meshes: each piece is a primitive placed, turned, scaled and coloured into one
/// vertex-coloured mesh per patch of ground (the yard, and the ground beyond each of its sides), so a whole stage
/// of trees and crates costs five draw calls and the patches off the picture can still be left out. Every piece's
/// box is kept, for the checks that scenery stays out of the way.
/// </summary>
public sealed class DecorMesh
{
    // Round shapes with few sides: the scenery is low-poly on purpose and stands far from the camera.
    public static readonly Mesh Cube = Primitives.Cube();
    public static readonly Mesh Plane = Primitives.Plane();
    public static readonly Mesh Cylinder = Primitives.Cylinder(8);
    public static readonly Mesh Cone = Primitives.Cone(8);
    public static readonly Mesh Sphere = Primitives.Sphere(8, 6);
    /// <summary>For blooms, pebbles and buoys, a few pixels across.</summary>
    public static readonly Mesh Bead = Primitives.Sphere(6, 4);
    /// <summary>A flat hexagon of diameter 1 facing up, for tiles that lie on the floor.</summary>
    public static readonly Mesh Hexagon = FlatHexagon();

    /// <summary>The drawn material: white, so the vertex colours show as they are.</summary>
    static readonly Material Painted = new("Decor", Color.White);

    sealed class Patch
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Triangles = new();
    }

    readonly Dictionary<(int, int), Patch> _patches = new();
    readonly (float MinX, float MinZ, float MaxX, float MaxZ) _yard;

    /// <param name="yard">The ground the yard and its walls stand on.</param>
    public DecorMesh((float MinX, float MinZ, float MaxX, float MaxZ) yard) { _yard = yard; }
    readonly List<DecorPiece> _pieces = new();

    public IReadOnlyList<DecorPiece> Pieces => _pieces;
    public int VertexCount => _patches.Values.Sum(p => p.Vertices.Count);

    public void Add(Mesh mesh, Vector3 position, Vector3 scale, Color color, float yaw = 0f) =>
        Add(mesh, position, scale, color, Mathf.Euler(0f, yaw, 0f));

    public void Add(Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion rotation)
    {
        var patch = PatchAt(position);
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = patch.Vertices.Count;
        Color32 c = color;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = Vector3.Transform(vertices[i], model);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            patch.Vertices.Add(v);
            patch.Normals.Add(i < normals.Length ? Mathf.NormalizeSafe(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY);
            patch.Colors.Add(c);
        }
        // A mirrored scale turns the triangles inside out; swap their order back.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                patch.Triangles.Add(first + tris[i]);
                patch.Triangles.Add(first + (mirrored ? tris[i + 2] : tris[i + 1]));
                patch.Triangles.Add(first + (mirrored ? tris[i + 1] : tris[i + 2]));
            }
        }
        _pieces.Add(new DecorPiece(min, max));
    }

    static Mesh FlatHexagon()
    {
        var vertices = new Vector3[7];
        var triangles = new int[18];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            // Clockwise seen from above, like the primitives' top faces.
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = (i + 1) % 6 + 1;
            triangles[i * 3 + 2] = i + 1;
        }
        return new Mesh("Hexagon") { Vertices = vertices, Normals = Enumerable.Repeat(Vector3.UnitY, 7).ToArray(), Triangles = triangles };
    }

    // Five patches: the yard with its walls, and the ground beyond each side; a portrait view shows the yard and
    // the strips in front and behind it, a landscape one the sides as well.
    Patch PatchAt(Vector3 p)
    {
        var (minX, minZ, maxX, maxZ) = _yard;
        var key = p.Z < minZ ? (0, -1) : p.Z > maxZ ? (0, 1) : p.X < minX ? (-1, 0) : p.X > maxX ? (1, 0) : (0, 0);
        if (!_patches.TryGetValue(key, out var patch)) _patches[key] = patch = new Patch();
        return patch;
    }

    Mesh[]? _meshes;

    /// <summary>One object per patch under <paramref name="parent"/>, each drawing its merged mesh (made on the first call, shared by later ones).</summary>
    public void Build(Transform parent)
    {
        foreach (var mesh in Meshes()) MeshObject.Create(mesh.Name, mesh, Painted, parent, Vector3.Zero, Vector3.One);
    }

    Mesh[] Meshes()
    {
        lock (_patches)
        {
            return _meshes ??= _patches.Select(kv => new Mesh($"Decor{kv.Key.Item1}_{kv.Key.Item2}")
            {
                Vertices = kv.Value.Vertices.ToArray(),
                Normals = kv.Value.Normals.ToArray(),
                Colors32 = kv.Value.Colors.ToArray(),
                Triangles = kv.Value.Triangles.ToArray(),
            }).ToArray();
        }
    }
}
