using ShopYard.Engine.Core;

namespace ShopYard.Engine.Rendering;

/// <summary>Anything drawn: enabled flag, materials and the layer mask of cameras that see it.</summary>
public abstract class Renderer : Component
{
    readonly List<Material> _materials = new();
    bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && RegistryIndex >= 0) SceneObject.World.Renderables.Refresh(this);
        }
    }

    public bool CastShadow { get; set; } = true;

    /// <summary>
    /// Built once and left where it is (floors, walls, scenery, furniture): a backend may draw it once into a cached
    /// layer and reuse that while the camera only slides. A hint, never a promise: a static renderer that moves,
    /// changes or goes away is still drawn right on the next frame, only at the cost of the cache.
    /// </summary>
    public bool IsStatic { get; set; }
    internal int RegistryIndex = -1;
    internal int VisibleIndex = -1;
    /// <summary>What a drawing backend keeps of this renderer from one frame to the next (its own type), so that it finds it without a lookup.</summary>
    internal object? DrawCache;
    ComponentLookup<BlobShadow> _blob;

    /// <summary>The object's blob shadow, if it has one, looked up again only when the object's components changed.</summary>
    public BlobShadow? Blob => _blob.Get(SceneObject);

    /// <summary>The first material; setting it replaces the first slot (or adds one).</summary>
    public Material? Material
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { if (_materials.Count > 0) _materials.RemoveAt(0); return; }
            if (_materials.Count == 0) _materials.Add(value); else _materials[0] = value;
        }
    }

    public List<Material> Materials => _materials;

    /// <summary>
    /// The object's own copy of its first material, made on first use and kept while that slot holds it, so that
    /// changing it (a colour, a dissolve) leaves every other object drawing the shared material alone.
    /// </summary>
    public Material? InstanceMaterial
    {
        get
        {
            if (_materials.Count == 0) return null;
            if (!ReferenceEquals(_materials[0], _instance)) _materials[0] = _instance = new Material(_materials[0]);
            return _instance;
        }
    }

    Material? _instance;

    /// <summary>Drawn this frame: enabled, live and on an active object.</summary>
    public bool IsVisible => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Marks every renderer in the tree under <paramref name="root"/> (inactive branches too) as <see cref="IsStatic"/>.</summary>
    public static void MarkStatic(SceneObject root)
    {
        foreach (var c in root.Components) if (c is Renderer r) r.IsStatic = true;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkStatic(t.GetChild(i).SceneObject);
    }

    internal override void OnAttached() => SceneObject.World.Renderables.Add(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Renderables.Remove(this);
    internal override void OnActiveChanged(bool active) => SceneObject.World.Renderables.Refresh(this);
}
