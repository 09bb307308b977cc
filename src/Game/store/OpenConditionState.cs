/*
 * One entry of PermanentStore.openConditions; its list index decides how many source slots its
 * stock gets.
 */
namespace ShopYard.Gameplay;

public class OpenConditionState : BaseFactoryState
{
}
