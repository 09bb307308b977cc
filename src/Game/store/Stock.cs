/*
 * Plain mutable data: both numbers start at zero and sources starts empty.
 */
namespace ShopYard.Gameplay;

public class Stock
{
    public List<int> sources = new();
    public int processing;
    public int distributions;
}
