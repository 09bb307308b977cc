namespace ShopYard.Game;

/// <summary>The panel that opens each stage; the player walks once it is closed.</summary>
public class GameStartPanel : Behaviour
{
    public void Open(int stageIndex, List<(int itemIndex, int count)> salesGoal, Action? onClose)
    {
        _ = (stageIndex, salesGoal);
        onClose?.Invoke();
    }
}
