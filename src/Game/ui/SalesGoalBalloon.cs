namespace ShopYard.Game;

/// <summary>The balloon above the sales point that counts the goal down. (Filled in with the selling work.)</summary>
public class SalesGoalBalloon : Behaviour
{
    public void Show(int count) { _ = count; }
    public void UpdateRequiredCounts(List<(ItemType itemType, int count)> counts) { _ = counts; }
}
