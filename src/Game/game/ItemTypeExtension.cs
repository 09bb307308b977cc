/*
 * Translates between item types and list positions. Each list defines one index space by its
 * order, and the maps built from the lists answer the reverse lookups, so reordering a list shifts
 * every table read by that index.
 */
namespace ShopYard.Gameplay;

/// <summary>The two index spaces of items: the item index (sold counts, sales goals) and the field item index (carried counts, item servers, templates).</summary>
public static class ItemTypeExtension
{
    public static readonly IReadOnlyList<ItemType> ItemTypes = new List<ItemType> { ItemType.Money };

    public static readonly IReadOnlyList<ItemType> FieldItemTypes = new List<ItemType>
    {
        ItemType.FieldItem1, ItemType.FieldItem2, ItemType.FieldItem3, ItemType.FieldItem4,
    };

    /// <summary>
    /// Static fields initialize in textual order, so both maps must stay below the lists they are
    /// built from.
    /// </summary>
    static readonly Dictionary<ItemType, int> ItemIndexMap = IndexMap(ItemTypes);
    static readonly Dictionary<ItemType, int> FieldItemIndexMap = IndexMap(FieldItemTypes);

    static Dictionary<ItemType, int> IndexMap(IReadOnlyList<ItemType> types)
    {
        var map = new Dictionary<ItemType, int>();
        for (int i = 0; i < types.Count; i++) map[types[i]] = i;
        return map;
    }

    public static int GetItemIndex(this ItemType itemType) => ItemIndexMap.TryGetValue(itemType, out var i) ? i : -1;

    /// <summary>
    /// FieldItem3 gives 2, while Money gives -1; check IsFieldItem or the sign before indexing with
    /// the result.
    /// </summary>
    public static int GetFieldItemIndex(this ItemType itemType) => FieldItemIndexMap.TryGetValue(itemType, out var i) ? i : -1;

    public static bool IsFieldItem(this ItemType itemType) => FieldItemIndexMap.ContainsKey(itemType);
}
