using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// What the collection pass and the static layer keep of one mesh renderer between frames, hung on the renderer so
/// that it is found without a lookup: its world matrix, bounding sphere and root, worked out again only when its
/// transform's version, its mesh or the mesh's version moved (most of a yard keeps still, and a frame visits a few
/// thousand renderers), and where the static layer keeps its record of it.
/// </summary>
sealed class RendererCache
{
    int _transformVersion;
    EngineMesh? _mesh;
    int _meshVersion;

    public Matrix4x4 World;
    /// <summary>The bounding sphere in the world, and the largest scale of the world matrix's axes.</summary>
    public Vector3 Centre;
    public float Radius, Scale;
    /// <summary>The mesh's own bounds.</summary>
    public Vector3 Min, Max;
    public Vector3 LossyScale;
    public SceneObject Root = null!;

    SceneObject? _bodyRoot;
    int _bodyVersion;
    bool _hasBody;

    /// <summary>
    /// The batch (and outline batch) the renderer went into, for the collection, mesh, material and size on screen
    /// it was chosen for: while they stay, the next frame goes straight to it.
    /// </summary>
    public readonly record struct BatchTarget(FrameCollection? Owner, EngineMesh? Mesh, int MeshVersion, Material? Material,
        int MaterialVersion, float Pixels, MeshBatch? Batch, int Generation, MeshBatch? Outline)
    {
        public bool Fits(FrameCollection owner, EngineMesh mesh, Material material, float pixels) =>
            ReferenceEquals(Owner, owner) && ReferenceEquals(Mesh, mesh) && ReferenceEquals(Material, material)
            && mesh.Version == MeshVersion && material.Version == MaterialVersion && Pixels == pixels
            && !Batch!.Retired && Batch.Generation == Generation && Outline is not { Retired: true };
    }

    public BatchTarget Target;

    /// <summary>The static layer that keeps a record of this renderer, and that record.</summary>
    public StaticLayer? Layer;
    public object? LayerEntry;

    public static RendererCache Of(Renderer r) => r.DrawCache as RendererCache ?? (RendererCache)(r.DrawCache = new RendererCache());

    /// <summary>Whether the placement was taken from <paramref name="t"/> and <paramref name="mesh"/> as they are now.</summary>
    public bool Holds(Transform t, EngineMesh mesh) =>
        ReferenceEquals(mesh, _mesh) && t.Version == _transformVersion && mesh.Version == _meshVersion;

    /// <summary>Takes the placement afresh; <paramref name="min"/> and <paramref name="max"/> are the mesh's bounds.</summary>
    public void Take(Transform t, EngineMesh mesh, Vector3 min, Vector3 max)
    {
        // Reading the matrix brings the transform and its ancestors up to date, so any later change to one of them
        // moves this transform's version on.
        World = t.LocalToWorldMatrix;
        _transformVersion = t.Version;
        _mesh = mesh;
        _meshVersion = mesh.Version;
        (Min, Max) = (min, max);
        Scale = MaxScale(World);
        Centre = Vector3.Transform((min + max) * 0.5f, World);
        Radius = (max - min).Length() * 0.5f * Scale;
        Root = t.Root.SceneObject;
        LossyScale = t.LossyScale;
    }

    /// <summary>The root of the renderer's tree is a body (its contact shadow is drawn under the root).</summary>
    public bool RootIsBody
    {
        get
        {
            if (!ReferenceEquals(Root, _bodyRoot) || Root.ComponentsVersion != _bodyVersion)
            {
                _bodyRoot = Root;
                _bodyVersion = Root.ComponentsVersion;
                _hasBody = Root.GetComponent<Physics.Rigidbody>() != null;
            }
            return _hasBody;
        }
    }

    /// <summary>Our mirror in z on both sides of a matrix (the same as Mirror * m * Mirror, without the products).</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
}
