namespace ShopYard.Engine.Rendering;

/// <summary>
/// Every renderer of one world, so that drawing does not walk the scene tree. Removal swaps the last renderer into
/// the gap: a scene reload destroys thousands of renderers, and removing each by search made that quadratic.
/// The order is therefore not the creation order; the renderer groups by mesh and material anyway.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<Renderer> _renderers = new();
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.RegistryIndex = i;
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
