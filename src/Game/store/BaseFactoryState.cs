/*
 * Adds an active flag and a stock to the saved grade progress.
 */
namespace ShopYard.Gameplay;

public abstract class BaseFactoryState : BaseContributableState
{
    public bool isActive;
    public Stock stock = new();
}
