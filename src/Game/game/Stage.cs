namespace ShopYard.Gameplay;

/// <summary>One row of the stage table.</summary>
public class Stage
{
    public int stageNumber;
    public int goalMoneyNumber;
}
