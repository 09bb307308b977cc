/*
 * Plain mutable player data: stock may be null, while both lists start empty.
 */
namespace ShopYard.Gameplay;

public class PlayerState
{
    public PlayerStock? stock;
    public int maxTotalStock;
    public int grade;
    public List<int> soldDonuts = new();
    public List<int> soldItems = new();
}
