using ShopYard.Engine.Core;

namespace ShopYard.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    ComponentLookup<MeshFilter> _filter;
    SceneObject? _root;
    Physics.Rigidbody? _rootBody;
    int _rootVersion = -1;

    /// <summary>The object's mesh filter, looked up again only when the object's components changed.</summary>
    public MeshFilter? Filter => _filter.Get(SceneObject);

    /// <summary>The body at the root of this renderer's tree, if the root is one (its contact shadow is drawn under the root).</summary>
    public Physics.Rigidbody? RootBody
    {
        get
        {
            var root = Transform.Root.SceneObject;
            if (root != _root || root.ComponentsVersion != _rootVersion)
            {
                _root = root;
                _rootVersion = root.ComponentsVersion;
                _rootBody = root.GetComponent<Physics.Rigidbody>();
            }
            return _rootBody;
        }
    }
}
