namespace ShopYard.Engine.Rendering;

/// <summary>
/// Every renderer of one world, and apart from them the ones drawn now (enabled, live, on an active object), kept up
/// to date as renderers are enabled, disabled, activated and destroyed, so that drawing visits only what it draws
/// and never the thousands of hidden pooled objects. Removal swaps the last entry into the gap: a scene reload
/// destroys thousands of renderers, and removing each by search made that quadratic. The order is therefore not the
/// creation order; the renderer groups by mesh and material anyway.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<Renderer> _renderers = new();
    readonly List<MeshRenderer> _visibleMeshes = new();
    readonly List<SpriteRenderer> _visibleSprites = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Mesh renderers that are drawn now: enabled, live and on an object active in the hierarchy.</summary>
    public IReadOnlyList<MeshRenderer> VisibleMeshes => _visibleMeshes;

    /// <summary>Sprite renderers that are drawn now.</summary>
    public IReadOnlyList<SpriteRenderer> VisibleSprites => _visibleSprites;

    /// <summary>Renderers ever added: a backend that keeps something per renderer makes it for the new ones when this moved.</summary>
    internal int Added { get; private set; }

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex < 0)
        {
            r.RegistryIndex = _renderers.Count;
            _renderers.Add(r);
            Added++;
        }
        Refresh(r);
    }

    internal void Remove(Renderer r)
    {
        SwapRemove(_renderers, r, ref r.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        Hide(r);
    }

    /// <summary>Puts a renderer in or out of the visible lists after its enabled flag, its object's activity or its life changed.</summary>
    internal void Refresh(Renderer r)
    {
        if (r.RegistryIndex < 0 || !r.IsVisible) { Hide(r); return; }
        if (r.VisibleIndex >= 0) return;
        switch (r)
        {
            case MeshRenderer m: r.VisibleIndex = _visibleMeshes.Count; _visibleMeshes.Add(m); break;
            case SpriteRenderer s: r.VisibleIndex = _visibleSprites.Count; _visibleSprites.Add(s); break;
        }
    }

    void Hide(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: SwapRemove(_visibleMeshes, m, ref r.VisibleIndex, static (x, i) => x.VisibleIndex = i); break;
            case SpriteRenderer s: SwapRemove(_visibleSprites, s, ref r.VisibleIndex, static (x, i) => x.VisibleIndex = i); break;
        }
    }

    static void SwapRemove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : Renderer
    {
        int i = index;
        if (i < 0 || i >= list.Count || list[i] != item) { index = -1; return; }
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        setIndex(moved, i);
        list.RemoveAt(last);
        index = -1;
    }
}
