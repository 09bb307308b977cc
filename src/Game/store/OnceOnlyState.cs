/*
 * One saved flag, created true by PermanentStore and set true again by InitializeStage.
 */
namespace ShopYard.Gameplay;

public class OnceOnlyState
{
    public bool isActive;
}
