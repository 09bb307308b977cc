namespace ShopYard.Engine.Core;

/// <summary>
/// A template: a name and a builder that makes a fresh object tree each time it is instantiated.
/// The builder runs with lifecycle calls held back, so Awake sees the whole tree.
/// </summary>
public class Prefab
{
    readonly Func<SceneObject> _build;

    public Prefab(string name, Func<SceneObject> build)
    {
        Name = name;
        CloneName = name + "(Clone)";
        _build = build;
    }

    public string Name { get; }

    /// <summary>The name every copy gets; made once, so that pools can compare names without building strings.</summary>
    public string CloneName { get; }

    internal SceneObject Build() => _build();

    public override string ToString() => $"Prefab {Name}";
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>; instantiating it returns that component.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    public Prefab(string name, Func<SceneObject> build) : base(name, build) { }

    internal T ComponentOf(SceneObject root) =>
        root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
}
