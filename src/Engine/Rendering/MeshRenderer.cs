using ShopYard.Engine.Core;

namespace ShopYard.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;
    internal MeshFilter? Filter => _filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>();

    internal override void OnAttached() => SceneObject.World.Renderables.Add(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Renderables.Remove(this);
}
