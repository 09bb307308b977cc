namespace ShopYard.Gameplay;

/// <summary>
/// Smooth shading up to a crease angle for the meshes of its object and active children. It works on private
/// copies, so other objects drawing the same meshes keep their look, and gives the shared meshes back when it ends.
/// </summary>
public class SmoothNormals : Behaviour
{
    /// <summary>Faces meeting at a smaller angle (degrees) are shaded smoothly; may change at run time.</summary>
    public float angle = 60f;
    MeshFilter[] mfs = Array.Empty<MeshFilter>();
    Mesh?[] originalMeshes = Array.Empty<Mesh?>();
    float _lastAngle;

    protected override void Awake()
    {
        mfs = GetComponentsInChildren<MeshFilter>().ToArray();
        originalMeshes = new Mesh?[mfs.Length];
        for (int i = 0; i < mfs.Length; i++)
        {
            var shared = mfs[i].SharedMesh;
            originalMeshes[i] = shared;
            if (shared == null) continue;
            var copy = new Mesh { IndexFormat = IndexFormat.UInt32 };
            CopyMesh(shared, copy);
            mfs[i].SharedMesh = copy;
        }
        Smooth();
    }

    protected override void Update()
    {
        if (!Mathf.Approximately(angle, _lastAngle)) Smooth();
        _lastAngle = angle;
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < mfs.Length; i++)
        {
            if (originalMeshes[i] == null) continue;
            mfs[i].SharedMesh?.Destroy();
            mfs[i].SharedMesh = originalMeshes[i];
        }
    }

    void Smooth()
    {
        foreach (var filter in mfs)
            if (filter.SharedMesh is { } mesh) NormalSolver.RecalculateNormals(mesh, angle);
    }

    /// <summary>Makes <paramref name="destination"/> a copy of <paramref name="source"/>: positions, every sub-mesh's triangles, both uv sets, tangents, normals and colours.</summary>
    public static void CopyMesh(Mesh source, Mesh destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);

        var vertices = (Vector3[])source.Vertices.Clone();
        var triangles = new int[source.SubMeshCount][];
        for (int s = 0; s < triangles.Length; s++) triangles[s] = (int[])source.GetTriangles(s).Clone();
        var uv = (Vector2[])source.Uv.Clone();
        var uv2 = (Vector2[])source.Uv2.Clone();
        var normals = (Vector3[])source.Normals.Clone();
        var tangents = (Vector4[])source.Tangents.Clone();
        var colors = (Color32[])source.Colors32.Clone();

        destination.Clear();
        destination.Name = source.Name;
        destination.Vertices = vertices;
        destination.SubMeshCount = triangles.Length;
        for (int s = 0; s < triangles.Length; s++) destination.SetTriangles(triangles[s], s);
        destination.Uv = uv;
        destination.Uv2 = uv2;
        destination.Tangents = tangents;
        destination.Normals = normals;
        destination.Colors32 = colors;
        destination.MarkChanged();
    }
}
