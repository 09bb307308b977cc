namespace ShopYard.Gameplay;

public partial class Game
{
    /// <summary>The player's stumble kind per stage index; a stage past the list keeps the player's own value.</summary>
    public List<int> stageStumbleNums = new();

    void ApplyStageStumble(int stageIndex)
    {
        if (stageIndex < 0 || stageIndex >= stageStumbleNums.Count) return;
        var player = playerMove != null ? playerMove.GetComponent<Player>() : null;
        if (player != null) player.stumbleNum = stageStumbleNums[stageIndex];
    }
}
