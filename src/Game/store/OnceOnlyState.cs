namespace ShopYard.Game;

public class OnceOnlyState
{
    public bool isActive;
}
