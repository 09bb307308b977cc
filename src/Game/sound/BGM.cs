namespace ShopYard.Game;

public enum BGM
{
    Shop = 0,
}
