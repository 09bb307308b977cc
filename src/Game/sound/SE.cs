/*
 * Keys of the sound effects; Sound gives each key its own channel, ordered by numeric value.
 */
namespace ShopYard.Gameplay;

public enum SE
{
    Walk = 0,
    KickScooter = 1,
    Bike = 2,
    Pop = 3,
    Goal = 4,
    Build = 5,
    GradeUp = 6,
    BuildGarden = 7,
    Flour = 8,
    Donuts = 9,
    ClearGame = 10,
    FactoryShop = 11,
    Bump = 12,
    Thud = 13,
    Cheer = 14,
    Coin = 15,
    Sell = 16,
    Full = 17,
}
