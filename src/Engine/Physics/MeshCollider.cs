using System.Numerics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Physics;

/// <summary>A collider shaped by a mesh's triangles. Contacts use the triangles; trigger overlaps use the mesh's bounds.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    int _meshVersion = -1;
    internal Vector3[] WorldVertices = Array.Empty<Vector3>();
    internal int[] Triangles = Array.Empty<int>();

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; PropsVersion++; } }
    public bool Convex { get; set; }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        if (_mesh == null || _mesh.Vertices.Length == 0)
        {
            WorldVertices = Array.Empty<Vector3>();
            Triangles = Array.Empty<int>();
            shape.SetBox(Vector3.Transform(Center, toWorld), rotation, Vector3.Zero);
            shape.Kind = ShapeKind.Mesh;
            return;
        }
        if (_meshVersion != _mesh.Version || Triangles.Length == 0) { Triangles = _mesh.Triangles; _meshVersion = _mesh.Version; }
        var local = _mesh.Vertices;
        if (WorldVertices.Length != local.Length) WorldVertices = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) WorldVertices[i] = Vector3.Transform(local[i] + Center, toWorld);
        var (min, max) = _mesh.Bounds;
        shape.SetBox(Vector3.Transform((min + max) * 0.5f + Center, toWorld), rotation, Vector3.Abs((max - min) * scale) * 0.5f);
        shape.Kind = ShapeKind.Mesh;
    }
}
