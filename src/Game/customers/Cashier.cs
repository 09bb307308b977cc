namespace ShopYard.Game;

/// <summary>The counter where served customers pay. (Filled in with the serving work.)</summary>
public class Cashier : Behaviour
{
    public int GetMoney() => 0;
}
