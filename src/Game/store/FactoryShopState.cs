namespace ShopYard.Game;

public class FactoryShopState : BaseContributableState
{
}
