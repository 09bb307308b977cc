namespace ShopYard.Gameplay;

/// <summary>Growing periods kept with the master records; no table loads them.</summary>
public class Constants
{
    public float wheatGrowingPeriod;
    public float gardenFruitsGrowingPeriod;
    public float treeFruitsGrowingPeriod;
}
