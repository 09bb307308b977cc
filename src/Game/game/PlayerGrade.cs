namespace ShopYard.Gameplay;

/// <summary>One row of the player-grade table.</summary>
public class PlayerGrade
{
    public int grade;
    public float speed;
    public int maxStocks;
    public int maxStackHeight;
}
