using ShopYard.Engine.Core;

namespace ShopYard.Engine.Rendering;

/// <summary>The mesh an object shows. <see cref="Mesh"/> gives the object its own copy on first use; <see cref="SharedMesh"/> does not.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _shared;
    bool _owned;

    public Mesh? SharedMesh { get => _shared; set { _shared = value; _owned = false; } }

    public Mesh? Mesh
    {
        get
        {
            if (_shared != null && !_owned) { _shared = _shared.Copy(); _owned = true; }
            return _shared;
        }
        set { _shared = value; _owned = true; }
    }
}
