namespace ShopYard.Gameplay;

/// <summary>Builds the scenery of the stage being played when the scene loads, after the game has read which stage that is.</summary>
public class StageDressing : Behaviour
{
    public int VertexCount { get; private set; }

    protected override void Awake()
    {
        var decor = YardDecor.Dress(PermanentStore.Instance.stageIndex);
        decor.Build(Transform);
        VertexCount = decor.VertexCount;
    }
}
