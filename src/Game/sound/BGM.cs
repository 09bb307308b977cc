/*
 * Keys of the music clips that Sound registers and plays looped on one channel.
 */
namespace ShopYard.Gameplay;

public enum BGM
{
    Shop = 0,
}
