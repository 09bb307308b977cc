/*
 * Progress of the factory shop; loading clamps its grade to 0..maxGrade.
 */
namespace ShopYard.Gameplay;

public class FactoryShopState : BaseContributableState
{
}
