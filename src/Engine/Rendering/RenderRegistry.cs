namespace ShopYard.Engine.Rendering;

/// <summary>Every renderer of one world, so that drawing does not walk the scene tree.</summary>
public sealed class RenderRegistry
{
    readonly List<Renderer> _renderers = new();
    public IReadOnlyList<Renderer> Renderers => _renderers;
    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
}
