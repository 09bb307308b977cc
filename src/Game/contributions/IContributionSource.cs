namespace ShopYard.Gameplay;

/// <summary>What a contribution area takes its payments from: the player's backpack.</summary>
internal interface IContributionSource
{
    bool CanPopItem(ItemType itemType, int count);

    /// <summary>Takes one item of the type and lowers its count; returns its model, or none for money.</summary>
    Collectable? PopItem(ItemType itemType);
}
