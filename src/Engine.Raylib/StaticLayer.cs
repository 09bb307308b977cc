using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using EngineColor = ShopYard.Engine.Mathematics.Color;
using EngineMaterial = ShopYard.Engine.Rendering.Material;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Which renderers marked static the cached layer holds, and whether it still shows them as they are. Each frame's
/// scan compares every visible static renderer with what it looked like (matrix, mesh, material, colour); one that
/// changed, went away or came back is drawn live from then on and the layer must be rebuilt without it. A renderer
/// joins the layer only after keeping still for a while, and one that changed again and again while in it never
/// joins again, so a renderer marked static by mistake costs a few rebuilds, never one a frame. Only opaque,
/// fully opaque renderers join: a see-through one drawn into the layer would hide whatever moves behind it.
/// No GL calls: tests drive it headless.
/// </summary>
sealed class StaticLayer
{
    /// <summary>Drawn frames a renderer keeps still before it joins the layer.</summary>
    public const int StillFrames = 20;
    /// <summary>A renderer that changed this often while in the layer stays live.</summary>
    public const int RestlessChanges = 3;

    internal readonly record struct Look(Matrix4x4 World, EngineMesh Mesh, int MeshVersion, EngineMaterial Material,
        EngineColor Color, ShadingMode Shading, bool Outline, float Dissolve);

    sealed class Entry
    {
        public Look Look;
        // The versions the look was taken at: while they stay, the look cannot have changed.
        public int TransformVersion, MaterialVersion;
        // Dropped from the table: the copy hanging on the renderer no longer counts.
        public bool Forgotten;
        public int StableSince;
        public int SeenFrame = int.MinValue;
        public bool InLayer;
        public int Changes;
        public bool Eligible;
    }

    readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> _gone = new();
    int _frame;
    int _seenInLayer;

    /// <summary>Renderers the layer holds.</summary>
    public int Count { get; private set; }

    /// <summary>Some renderer the layer holds changed or went away since it was built: its picture is wrong now.</summary>
    public bool Stale { get; private set; }

    /// <summary>Renderers that have kept still long enough to join the layer at its next build.</summary>
    public int Newcomers { get; private set; }

    /// <summary>Static renderers seen by the last scan.</summary>
    public int Tracked { get; private set; }

    /// <summary>
    /// Bumped whenever what the layer should hold or show changed (a renderer it held changed, went away or is
    /// hidden; a build settled a different set): a picture drawn at another version is wrong.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Compares this frame's visible static renderers with the layer. Call once a frame, before collecting.</summary>
    public void Scan(World world, int frame)
    {
        _frame = frame;
        _seenInLayer = 0;
        Stale = false;
        Newcomers = 0;
        Tracked = 0;
        var meshes = world.Renderables.VisibleMeshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsStatic) continue;
            var mesh = r.Filter?.SharedMesh;
            var mat = r.Material;
            if (mesh == null || mat == null) continue;
            Tracked++;
            var t = r.Transform;
            var e = Find(r);
            bool same;
            if (e == null)
            {
                e = new Entry { Look = LookOf(t, mesh, mat), StableSince = frame };
                Remember(r, e);
                same = true;
            }
            else if (t.Version == e.TransformVersion && mat.Version == e.MaterialVersion && ReferenceEquals(mesh, e.Look.Mesh)
                && mesh.Version == e.Look.MeshVersion && ReferenceEquals(mat, e.Look.Material)) same = true;
            else
            {
                var look = LookOf(t, mesh, mat);
                same = look == e.Look;
                e.Look = look;
            }
            e.TransformVersion = t.Version;
            e.MaterialVersion = mat.Version;
            if (e.InLayer)
            {
                if (same) _seenInLayer++;
                else
                {
                    e.InLayer = false;
                    e.Changes++;
                    Count--;
                    Stale = true;
                    e.StableSince = frame;
                }
            }
            else if (!same || e.SeenFrame < frame - 1)
            {
                // Changed, or back after being hidden: still only from now on.
                e.StableSince = frame;
            }
            e.SeenFrame = frame;
            e.Eligible = !e.InLayer && e.Changes < RestlessChanges && frame - e.StableSince >= StillFrames && Cacheable(e.Look);
            if (e.Eligible) Newcomers++;
        }
        if (_seenInLayer != Count) Stale = true;
        if (Stale) Version++;
    }

    static Look LookOf(Transform t, EngineMesh mesh, EngineMaterial mat) =>
        new(t.LocalToWorldMatrix, mesh, mesh.Version, mat, mat.Color, mat.Shading, mat.Outline, mat.Dissolve);

    // The record hangs on the renderer as well, so that a frame finds it without the table (which stays the full list).
    Entry? Find(MeshRenderer r)
    {
        var c = RendererCache.Of(r);
        if (ReferenceEquals(c.Layer, this) && c.LayerEntry is Entry { Forgotten: false } kept) return kept;
        if (!_entries.TryGetValue(r, out var e)) return null;
        (c.Layer, c.LayerEntry) = (this, e);
        return e;
    }

    void Remember(MeshRenderer r, Entry e)
    {
        _entries[r] = e;
        var c = RendererCache.Of(r);
        (c.Layer, c.LayerEntry) = (this, e);
    }

    // Only what the opaque passes draw fully opaque: see-through and glowing objects are drawn over the moving ones.
    static bool Cacheable(in Look look) =>
        look.Shading is ShadingMode.Lit or ShadingMode.Unlit && look.Color.A >= 0.999f;

    /// <summary>
    /// Settles what the layer about to be built holds: what it held and still shows as it did, and the newcomers.
    /// Renderers it held that were not seen by this frame's scan count as changed. Returns the count.
    /// </summary>
    public int Commit()
    {
        int before = Count;
        bool changed = false;
        Count = 0;
        foreach (var (r, e) in _entries)
        {
            if (r.IsDestroyed) { _gone.Add(r); e.Forgotten = true; changed |= e.InLayer; continue; }
            if (e.InLayer && e.SeenFrame != _frame) { e.InLayer = false; e.Changes++; changed = true; }
            if (e.Eligible) { e.InLayer = true; e.Eligible = false; changed = true; }
            if (e.InLayer) Count++;
        }
        if (changed || Count != before) Version++;
        foreach (var r in _gone) _entries.Remove(r);
        _gone.Clear();
        Stale = false;
        Newcomers = 0;
        return Count;
    }

    /// <summary>The layer is given up (the view changed): everything is drawn live until the next build.</summary>
    public void Drop()
    {
        if (Count == 0) return;
        foreach (var e in _entries.Values) e.InLayer = false;
        Count = 0;
        Version++;
    }

    /// <summary>The layer holds <paramref name="r"/> as it looks now (after this frame's scan).</summary>
    public bool Holds(MeshRenderer r) => r.IsStatic && Find(r) is { InLayer: true };

    /// <summary>Forgets everything (a scene of another world).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) e.Forgotten = true;
        _entries.Clear();
        Count = 0;
        Version++;
        Stale = false;
        Newcomers = 0;
    }
}
