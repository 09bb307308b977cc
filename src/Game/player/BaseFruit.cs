namespace ShopYard.Gameplay;

/// <summary>A base for fruit-like collectables that grow on trees or in gardens.</summary>
public abstract class BaseFruit : Behaviour
{
    public ItemType itemType;

    public ItemType ItemType => itemType;

    public abstract bool IsTreeFruit { get; }
    public abstract bool IsGardenFruit { get; }
    public abstract void Mow();
}
