/*
 * Plain mutable data: money starts at zero and fieldItems starts empty.
 */
namespace ShopYard.Gameplay;

public class PlayerStock
{
    public int money;
    public List<int> fieldItems = new();
}
