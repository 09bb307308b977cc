namespace ShopYard.Engine.Core;

/// <summary>Scenes by name, each made by one build function; a load replaces every object that does not survive loads.</summary>
public sealed class SceneRegistry
{
    readonly World _world;
    readonly Dictionary<string, Action> _builders = new();
    string? _requested;

    internal SceneRegistry(World world) { _world = world; }

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its objects have been woken.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action build) => _builders[name] = build;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene is registered under '{name}'.", nameof(name));
        _requested = name;
    }

    /// <summary>Loads the scene now: destroys what does not survive loads, builds the new tree, then runs Awake and OnEnable in creation order.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered under '{name}'.", nameof(name));
        var w = World.CurrentOrNull;
        _world.MakeCurrent();
        try
        {
            _requested = null;
            _world.DestroySceneObjects();
            ActiveSceneName = name;
            _world.BeginBatch();
            try { build(); }
            finally { _world.EndBatch(); }
            _world.ReserveRoots();
            Loaded?.Invoke(name);
        }
        finally
        {
            if (w != null) w.MakeCurrent();
        }
    }

    internal void RunRequestedLoad()
    {
        if (_requested is { } name) LoadNow(name);
    }
}
