using System.Numerics;

namespace ShopYard.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and its components.
/// Created in the current world's scene at the root.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    string _tag = "Untagged";
    bool _activeSelf = true;
    bool _activeInHierarchy;

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal bool SurvivesSceneLoad;
    internal int CreationIndex;
    /// <summary>Changes whenever a component is added or removed, so that cached lookups know when to look again.</summary>
    internal int ComponentsVersion;

    public SceneObject(string name = "SceneObject") : this(World.Current, name) { }

    public SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        CreationIndex = world.NextCreationIndex();
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _activeInHierarchy = true;
        world.AddRoot(this);
    }

    /// <summary>A new object under <paramref name="parent"/> (at the root when null), at a position local to it: the one way scene builders make a child.</summary>
    public static SceneObject CreateChild(Transform? parent, string name, Vector3 localPosition = default)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World.Tags.Remove(_tag, this);
            _tag = value;
            World.Tags.Add(_tag, this);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged();
    }

    internal void OnHierarchyActiveMaybeChanged()
    {
        PropagateActive(Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);
    }

    internal void DeactivateForDestroy() => PropagateActive(false);

    void PropagateActive(bool parentChainActive)
    {
        bool now = parentChainActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Parents wake before children, as in a scene load.
            World.OnObjectActivated(this);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.PropagateActive(true);
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.PropagateActive(false);
            World.OnObjectDeactivated(this);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches an already constructed component (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Internal list access for the world's destroy walk.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>First active object with this tag, in creation order; null if none.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.Tags.FindFirst(tag);

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag) => World.Current.Tags.FindAll(tag);

    /// <summary>Every active object with this tag, in creation order, into <paramref name="results"/> (cleared first); allocates nothing.</summary>
    public static List<SceneObject> FindAllWithTag(string tag, List<SceneObject> results) => World.Current.Tags.FindAll(tag, results);

    /// <summary>Destroys the object (with its children) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) { if (obj != null) obj.World.Destroy(obj, delay); }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component) { if (component != null && !component.IsDestroyed) component.SceneObject.World.DestroyComponent(component); }

    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) obj.World.DestroyNow(obj); }

    /// <summary>Destroys a component now instead of at the end of the frame: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(Component? component) { if (component != null && !component.IsDestroyed) component.SceneObject.World.DestroyComponentImmediate(component); }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoad = true;

    /// <summary>A fresh copy of the template, named <c>template.Name + "(Clone)"</c>, placed at the given world position and rotation under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(Prefab template, Transform? parent, Vector3 position, Quaternion rotation) =>
        World.Current.Instantiate(template, parent, position, rotation, worldSpace: true);

    public static SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation) =>
        World.Current.Instantiate(template, null, position, rotation, worldSpace: true);

    /// <summary>A copy under <paramref name="parent"/> keeping the template's own local placement.</summary>
    public static SceneObject Instantiate(Prefab template, Transform? parent = null) =>
        World.Current.Instantiate(template, parent, default, default, worldSpace: false);

    public static T Instantiate<T>(Prefab<T> template, Transform? parent, Vector3 position, Quaternion rotation) where T : Component =>
        template.ComponentOf(Instantiate((Prefab)template, parent, position, rotation));

    public static T Instantiate<T>(Prefab<T> template, Transform? parent = null) where T : Component =>
        template.ComponentOf(Instantiate((Prefab)template, parent));

    public override string ToString() => Name;
}
