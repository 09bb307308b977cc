namespace ShopYard.Gameplay;

public partial class Game
{
    /// <summary>The map shown between the clear panel and the next stage; without one the clear panel reloads at once.</summary>
    public WorldMapPanel? worldMapPanel;

    /// <summary>The clear panel's next step: the map of the journey, whose own button then reloads into the next stage.</summary>
    void OpenWorldMap(int clearedStageIndex)
    {
        if (worldMapPanel == null || worldMapPanel.IsDestroyed)
        {
            Helper.Reload();
            return;
        }
        gameClearPanel?.SceneObject.SetActive(false);
        worldMapPanel.Open(clearedStageIndex, Helper.Reload);
    }
}
