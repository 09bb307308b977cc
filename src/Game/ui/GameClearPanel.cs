namespace ShopYard.Game;

/// <summary>The panel shown when the stage's goal is met. (Filled in with the stage-clear work.)</summary>
public class GameClearPanel : Behaviour
{
    public void Open(int stageIndex, List<(int itemIndex, int count)> salesGoal, Action? onClickNextButton)
    {
        _ = (stageIndex, salesGoal, onClickNextButton);
    }
}
