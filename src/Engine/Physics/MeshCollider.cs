using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Physics;

/// <summary>
/// A solid shaped by a mesh's triangles: the character solver keeps bodies out of every triangle that reaches into
/// their height, so a closed mesh turned inside out holds a body inside. Trigger overlaps use the mesh's bounds. A
/// mesh with an index outside its vertices or a position that is not a number gives an empty collider (and one
/// warning) rather than contacts nobody can trust.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    int _meshVersion = -1;
    Mesh? _checkedMesh;
    Vector3[] _local = Array.Empty<Vector3>();
    (Vector3 Min, Vector3 Max) _localBounds;
    internal Vector3[] WorldVertices = Array.Empty<Vector3>();
    internal int[] Triangles = Array.Empty<int>();

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; PropsVersion++; } }
    public bool Convex { get; set; }

    /// <summary>True when the mesh gave no usable triangles (none, or bad ones).</summary>
    public bool IsEmpty
    {
        get
        {
            Refresh();
            return Triangles.Length == 0;
        }
    }

    void Refresh()
    {
        if (_mesh == null) { _checkedMesh = null; _local = Array.Empty<Vector3>(); Triangles = Array.Empty<int>(); return; }
        if (ReferenceEquals(_checkedMesh, _mesh) && _meshVersion == _mesh.Version) return;
        _checkedMesh = _mesh;
        _meshVersion = _mesh.Version;
        var problem = Problem(_mesh);
        if (problem != null)
        {
            if (_mesh.Vertices.Length > 0 || _mesh.IndexCount > 0) Log.Warning($"MeshCollider on '{SceneObject.Name}': mesh '{_mesh.Name}' {problem}; the collider is empty.");
            _local = Array.Empty<Vector3>();
            Triangles = Array.Empty<int>();
            return;
        }
        _local = _mesh.Vertices;
        Triangles = _mesh.Triangles;
        _localBounds = _mesh.Bounds;
    }

    /// <summary>Why a mesh cannot be collided with, or null when it can.</summary>
    public static string? Problem(Mesh mesh)
    {
        var v = mesh.Vertices;
        int corners = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            if (t.Length % 3 != 0) return $"has a triangle list of {t.Length} indices in sub-mesh {s}, not a multiple of 3";
            foreach (int i in t)
                if ((uint)i >= (uint)v.Length) return $"has index {i} outside its {v.Length} vertices";
            corners += t.Length;
        }
        if (corners == 0) return "has no triangles";
        for (int i = 0; i < v.Length; i++)
            if (!float.IsFinite(v[i].X) || !float.IsFinite(v[i].Y) || !float.IsFinite(v[i].Z)) return $"has vertex {i} at a position that is not a number";
        return null;
    }

    internal override void ComputeShape(Matrix4x4 toWorld, Quaternion rotation, Vector3 scale, ref WorldShape shape)
    {
        Refresh();
        if (Triangles.Length == 0)
        {
            WorldVertices = Array.Empty<Vector3>();
            shape.SetBox(Vector3.Transform(Center, toWorld), rotation, Vector3.Zero);
            shape.Kind = ShapeKind.Mesh;
            return;
        }
        var local = _local;
        if (WorldVertices.Length != local.Length) WorldVertices = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) WorldVertices[i] = Vector3.Transform(local[i] + Center, toWorld);
        var (min, max) = _localBounds;
        shape.SetBox(Vector3.Transform((min + max) * 0.5f + Center, toWorld), rotation, Vector3.Abs((max - min) * scale) * 0.5f);
        shape.Kind = ShapeKind.Mesh;
    }
}
