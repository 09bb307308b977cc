using System.Numerics;
using System.Runtime.InteropServices;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using EngineMaterial = ShopYard.Engine.Rendering.Material;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// One pass over the renderers drawn now (the world's visible lists, never the hidden pools) that sorts them into
/// what the draw passes need: instanced mesh batches, outlined groups, contact shadows and sprite quads. It makes no
/// GL calls, so tests can run it headless.
/// </summary>
sealed class FrameCollection
{
    internal readonly record struct Disc(Vector3 Position, float Radius, float Alpha);

    internal readonly record struct SpriteQuad(SpriteRenderer Renderer, Vector3 Centre, Vector3 Right, Vector3 Up);

    // Outlined objects by mesh: the outline pass draws them a second time, inflated, each in its material's dark tone.
    readonly Dictionary<EngineMesh, MeshBatch> _outlines = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(EngineMesh, ShadingMode, int), MeshBatch> _batches = new();
    // "_Dissolve" in steps: objects dissolving together share a batch and its cut-off.
    const float DissolveSteps = 64f;
    readonly Dictionary<EngineMesh, (int Version, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max)> _bounds = new(ReferenceEqualityComparer.Instance);
    readonly List<(EngineMesh, ShadingMode, int)> _staleBatches = new();
    // What dissolves moves to the next step of its cut-off every frame or two (an area fading in): the batches of
    // last frame's steps are handed to this frame's, so a fade makes no new batch a frame.
    readonly Stack<MeshBatch> _spareDissolving = new();
    readonly List<EngineMesh> _staleOutlines = new();
    readonly MeshDetail _detail = new();

    /// <summary>The lighter meshes this collection draws small primitives with.</summary>
    internal MeshDetail Detail => _detail;

    /// <summary>This frame's outlined objects, one batch per mesh, each instance coloured with its outline.</summary>
    public readonly List<MeshBatch> Outlines = new();
    public readonly List<MeshBatch> Batches = new();
    public readonly Dictionary<SceneObject, float> BodyShadows = new();
    public readonly HashSet<SceneObject> RootsWithDisc = new();
    public readonly List<Disc> Discs = new();
    /// <summary>Blob shadows: ground position and radius.</summary>
    public readonly List<(Vector3 Position, float Radius)> Blobs = new();
    public readonly List<SpriteQuad> Sprites = new();
    /// <summary>The opaque instances moved and lit into one vertex stream (its GL buffers are made on first upload).</summary>
    public readonly MeshStream Stream = new();

    /// <summary>Mesh renderers put into batches by the last pass.</summary>
    public int Drawn { get; private set; }

    /// <summary>Mesh renderers in the picture that the last pass left to the static layer.</summary>
    public int FromLayer { get; private set; }

    /// <summary>Batches given up since the last call (their GPU buffers are the caller's to free).</summary>
    public readonly List<MeshBatch> Retired = new();

    /// <summary>
    /// Sorts this frame's visible renderers. <paramref name="drawn"/>, when given, receives every mesh renderer that
    /// goes into a batch, drawn as a contact shadow, drawn from the static layer or not at all (tests compare it with
    /// and without culling, and with and without the layer). Renderers <paramref name="layer"/> holds are left out of
    /// the batches: the frame starts from the layer's picture.
    /// </summary>
    public void Collect(World world, in ViewCull view, HashSet<Renderer>? drawn = null, StaticLayer? layer = null)
    {
        Reset();
        MakeCaches(world.Renderables);
        var meshes = world.Renderables.VisibleMeshes;
        for (int i = 0; i < meshes.Count; i++) CollectMesh(meshes[i], view, drawn, layer);
        var sprites = world.Renderables.VisibleSprites;
        for (int i = 0; i < sprites.Count; i++) CollectSprite(sprites[i], view);
        Prune();
    }

    /// <summary>Only what <paramref name="layer"/> holds, into batches and outlines: the static layer's picture.</summary>
    public void CollectLayer(World world, in ViewCull view, StaticLayer layer, HashSet<Renderer>? drawn = null)
    {
        Reset();
        var meshes = world.Renderables.VisibleMeshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!layer.Holds(r)) continue;
            var mesh = r.Filter!.SharedMesh!;
            var c = Placed(r, mesh);
            if (view.IsOutside(c.Centre, c.Radius)) continue;
            AddToBatch(c, mesh, r.Material!, view);
            Drawn++;
            drawn?.Add(r);
        }
        Prune();
    }

    RenderRegistry? _registry;
    int _added = -1;

    // Each renderer's cache made when it joins the world (a scene load, a pool filled), not on the frame a pooled
    // object first shows: steady frames of play then allocate nothing even when a customer first comes out.
    void MakeCaches(RenderRegistry registry)
    {
        if (registry == _registry && registry.Added == _added) return;
        _registry = registry;
        _added = registry.Added;
        var all = registry.Renderers;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is MeshRenderer m) RendererCache.Of(m);
    }

    void Reset()
    {
        foreach (var o in Outlines) o.Count = 0;
        Outlines.Clear();
        foreach (var b in Batches)
        {
            b.Count = 0;
            if (b.Step == 0) continue;
            _batches.Remove((b.Mesh, b.Shading, b.Step));
            b.Generation++;
            _spareDissolving.Push(b);
        }
        Batches.Clear();
        BodyShadows.Clear();
        Discs.Clear();
        RootsWithDisc.Clear();
        Blobs.Clear();
        Sprites.Clear();
        Drawn = 0;
        FromLayer = 0;
    }

    void CollectMesh(MeshRenderer r, in ViewCull view, HashSet<Renderer>? drawn, StaticLayer? layer)
    {
        var blob = r.Blob;
        var mesh = r.Filter?.SharedMesh;
        var mat = r.Material;
        if (mesh == null || mat == null)
        {
            if (blob != null) Blobs.Add((r.Transform.Position, blob.Radius));
            return;
        }
        var c = Placed(r, mesh);
        if (blob != null) Blobs.Add((c.World.Translation, blob.Radius));
        if (view.IsOutside(c.Centre, c.Radius)) return;
        if (IsShadowDisc(mat, c.World, c.Min, c.Max, out var disc))
        {
            Discs.Add(disc);
            RootsWithDisc.Add(c.Root);
            drawn?.Add(r);
            return;
        }
        if (mat.Color.A <= 0f) return;
        if (layer == null || !layer.Holds(r))
        {
            AddToBatch(c, mesh, mat, view);
            Drawn++;
        }
        else FromLayer++;
        drawn?.Add(r);

        if (r.CastShadow && c.RootIsBody)
        {
            var s = c.LossyScale;
            float radius = MathF.Max(MathF.Abs((c.Max.X - c.Min.X) * s.X), MathF.Abs((c.Max.Z - c.Min.Z) * s.Z)) * 0.9f;
            ref float shadow = ref CollectionsMarshal.GetValueRefOrAddDefault(BodyShadows, c.Root, out _);
            shadow = MathF.Max(radius, shadow);
        }
    }

    // The renderer's placement, taken afresh only when its transform or mesh changed.
    RendererCache Placed(MeshRenderer r, EngineMesh mesh)
    {
        var c = RendererCache.Of(r);
        var t = r.Transform;
        if (!c.Holds(t, mesh))
        {
            var b = BoundsOf(mesh);
            c.Take(t, mesh, b.Min, b.Max);
        }
        return c;
    }

    void AddToBatch(RendererCache c, EngineMesh mesh, EngineMaterial mat, in ViewCull view)
    {
        var colour = mat.Color;
        // Primitives are one unit across, so half the largest scale is their round radius.
        float pixels = view.Culls ? 0.5f * c.Scale * view.PixelsPerUnit : -1f;
        var target = c.Target;
        if (!target.Fits(this, mesh, mat, pixels))
        {
            var drawnMesh = view.Culls ? _detail.For(mesh, pixels) : mesh;
            int dissolve = (int)MathF.Round(Math.Clamp(mat.Dissolve, 0f, 1f) * DissolveSteps);
            if (!_batches.TryGetValue((drawnMesh, mat.Shading, dissolve), out var found))
            {
                found = dissolve > 0 && _spareDissolving.Count > 0 ? _spareDissolving.Pop() : new MeshBatch();
                found.Mesh = drawnMesh;
                found.Shading = mat.Shading;
                found.Step = dissolve;
                found.Dissolve = dissolve / DissolveSteps;
                _batches[(drawnMesh, mat.Shading, dissolve)] = found;
            }
            MeshBatch? outline = null;
            if (mat.Outline && !_outlines.TryGetValue(drawnMesh, out outline))
                _outlines[drawnMesh] = outline = new MeshBatch { Mesh = drawnMesh, Shading = ShadingMode.Unlit };
            c.Target = target = new RendererCache.BatchTarget(this, mesh, mesh.Version, mat, mat.Version, pixels, found, found.Generation, outline);
        }
        var batch = target.Batch!;
        var model = RendererCache.Mirrored(c.World);
        if (batch.Count == 0) { Batches.Add(batch); batch.Size = 0f; batch.Translucent = false; }
        batch.Size = MathF.Max(batch.Size, c.Radius);
        batch.Add(model, new Vector4(colour.R, colour.G, colour.B, colour.A));
        var o = target.Outline;
        if (o != null)
        {
            if (o.Count == 0) { Outlines.Add(o); o.Translucent = false; }
            o.Add(model, new Vector4(colour.R * 0.35f, colour.G * 0.3f, colour.B * 0.35f, colour.A));
        }
    }

    void CollectSprite(SpriteRenderer s, in ViewCull view)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        Vector3 right = s.Billboard ? view.Right : t.Right, up = s.Billboard ? view.Up : t.Up;
        var half = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) * 0.5f;
        var centre = t.Position;
        if (view.IsOutside(centre, MathF.Max(MathF.Abs(half.X), MathF.Abs(half.Y)))) return;
        Sprites.Add(new SpriteQuad(s, centre, right * half.X, up * half.Y));
    }

    // Keys of meshes that are gone must not pile up; batches and groups unused for a while are dropped.
    void Prune()
    {
        if (_outlines.Count > 4 * Math.Max(16, Outlines.Count))
        {
            foreach (var (key, o) in _outlines) if (o.Count == 0) _staleOutlines.Add(key);
            foreach (var key in _staleOutlines) { Retire(_outlines[key]); _outlines.Remove(key); }
            _staleOutlines.Clear();
        }
        if (_batches.Count > 4 * Math.Max(16, Batches.Count))
        {
            foreach (var (key, b) in _batches) if (b.Count == 0) _staleBatches.Add(key);
            foreach (var key in _staleBatches) { Retire(_batches[key]); _batches.Remove(key); }
            _staleBatches.Clear();
        }
    }

    void Retire(MeshBatch b)
    {
        b.Retired = true;
        Retired.Add(b);
    }

    /// <summary>Every batch this collection holds, for freeing their GPU buffers.</summary>
    public IEnumerable<MeshBatch> AllBatches => _batches.Values.Concat(_outlines.Values).Concat(_spareDissolving);

    (int Version, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max) BoundsOf(EngineMesh mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return b;
        if (_bounds.Count > 4096) _bounds.Clear(); // meshes of destroyed objects must not pile up
        var (min, max) = mesh.Bounds;
        b = (mesh.Version, (min + max) * 0.5f, (max - min).Length() * 0.5f, min, max);
        _bounds[mesh] = b;
        return b;
    }

    /// <summary>
    /// A flat, dark, see-through shape lying on the floor is a contact shadow: it is drawn as a soft disc in the
    /// batched shadow stream (four vertices, soft edge) rather than as a hard-edged mesh of a hundred or more.
    /// </summary>
    internal static bool IsShadowDisc(EngineMaterial mat, in Matrix4x4 m, Vector3 min, Vector3 max, out Disc disc)
    {
        disc = default;
        if (mat.Shading != ShadingMode.Transparent) return false;
        var c = mat.Color;
        if (c.A <= 0f || MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.15f) return false;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        if ((max.Y - min.Y) * sy > 0.06f) return false;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float sz = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        float radius = 0.5f * MathF.Max((max.X - min.X) * sx, (max.Z - min.Z) * sz);
        disc = new Disc(Vector3.Transform((min + max) * 0.5f, m), radius, c.A);
        return true;
    }
}
