namespace ShopYard.Engine.Core;

/// <summary>A piece of data or logic attached to a scene object. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True once the component or its object has been destroyed; a destroyed component must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live component: not null and not destroyed.</summary>
    public static bool Exists(Component? c) => c != null && !c.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called right after the component is attached, before any lifecycle call; subsystems register their components here.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component is destroyed (after OnDisable). Plain components override it to release what they hold.</summary>
    internal virtual void OnComponentDestroyed() { }

    /// <summary>Called when the object's active-in-hierarchy state flips; colliders and renderers use it.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
