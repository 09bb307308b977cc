namespace ShopYard.Gameplay;

/// <summary>Keeps its object only in the stages from <see cref="fromStageNum"/> on (1-based); earlier stages never see it.</summary>
public class StageGate : Behaviour
{
    public int fromStageNum = 1;

    protected override void Awake()
    {
        var game = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        if (game != null && game.nowStageNum < fromStageNum) SceneObject.SetActive(false);
    }
}
