namespace ShopYard.Gameplay;

/// <summary>Builds the scenery of the stage being played when the scene loads, after the game has read which stage that is.</summary>
public class StageDressing : Behaviour
{
    public int VertexCount { get; private set; }

    // A stage's scenery is the same on every load (each theme draws from its own seed), so it is dressed and merged
    // once per theme and its meshes shared by every later load, in every world.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, DecorMesh> Dressed = new();

    protected override void Awake()
    {
        int stage = PermanentStore.Instance.stageIndex;
        int theme = ((stage % YardDecor.ThemeCount) + YardDecor.ThemeCount) % YardDecor.ThemeCount;
        var decor = Dressed.GetOrAdd(theme, _ => YardDecor.Dress(stage));
        decor.Build(Transform);
        Renderer.MarkStatic(SceneObject);
        VertexCount = decor.VertexCount;
    }
}
