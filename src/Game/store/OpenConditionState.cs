namespace ShopYard.Game;

public class OpenConditionState : BaseFactoryState
{
}
