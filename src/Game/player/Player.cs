namespace ShopYard.Game;

/// <summary>The player character's backpack and its reactions to the yard. (Filled in with the carrying work.)</summary>
public partial class Player : Behaviour
{
    public bool CanPutItem(ItemType itemType, int count) { _ = (itemType, count); return false; }
    public bool CanPopItem(ItemType itemType, int count) { _ = (itemType, count); return false; }
    public void PutItem(ItemType itemType, Collectable? item) { _ = (itemType, item); }
    public Collectable? PopItem(ItemType itemType) { _ = itemType; return null; }
    /// <summary>Takes the last stacked object of the type off the backpack without changing the counts.</summary>
    internal Collectable? PopBackpack(ItemType itemType) { _ = itemType; return null; }
    internal void AddStock(ItemType itemType, int count) { _ = (itemType, count); }
    public void UpdatePlayerGrade(int grade) { _ = grade; }
    public void GatherAroundBackpack(SceneObject item, Action? onComplete) { _ = item; onComplete?.Invoke(); }
    public void OnSellItemToGoal(ItemType itemType) { _ = itemType; }
}
