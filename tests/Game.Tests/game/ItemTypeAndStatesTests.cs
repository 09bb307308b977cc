/*
 * Pins the static lookup tables for item types and states, where a position in a list doubles as
 * an identifier. The tests call only static members and build no world. A reordered or extended
 * list shows up here as a shifted index.
 */
namespace ShopYard.Gameplay.Tests;

public class ItemTypeAndStatesTests
{
    /// <summary>
    /// Two separate numberings exist: money is 0 among the items, and the four field items are 0 to
    /// 3 among the field items. -1 means the type has no place in that numbering, and an undefined
    /// enum value such as 50 gets -1 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(ItemType.None, -1, -1, false)]
    [InlineData(ItemType.Money, 0, -1, false)]
    [InlineData(ItemType.FieldItem1, -1, 0, true)]
    [InlineData(ItemType.FieldItem2, -1, 1, true)]
    [InlineData(ItemType.FieldItem3, -1, 2, true)]
    [InlineData(ItemType.FieldItem4, -1, 3, true)]
    [InlineData((ItemType)50, -1, -1, false)]
    public void Each_type_has_its_place_in_the_two_index_spaces(ItemType type, int itemIndex, int fieldItemIndex, bool isFieldItem)
    {
        Assert.Equal(itemIndex, ItemTypeExtension.GetItemIndex(type));
        Assert.Equal(fieldItemIndex, ItemTypeExtension.GetFieldItemIndex(type));
        Assert.Equal(isFieldItem, ItemTypeExtension.IsFieldItem(type));
    }

    [Fact]
    public void The_controller_republishes_the_very_lists_and_maps_indices_back_without_clamping()
    {
        Assert.Same(ItemTypeExtension.ItemTypes, Game.ItemTypes);
        Assert.Same(ItemTypeExtension.FieldItemTypes, Game.FieldItemTypes);
        Assert.Equal(ItemType.Money, Game.ItemTypeIndex(0));
        Assert.Equal(ItemType.FieldItem4, Game.ItemTypeOfTreatmentItemIndex(3));
        // Each index is one past the end: the item list holds only money, and the field list ends
        // at 3.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Game.ItemTypeIndex(1));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Game.ItemTypeOfTreatmentItemIndex(4));
    }

    [Fact]
    public void Twenty_states_in_map_order_know_their_index()
    {
        Assert.Equal(20, UnitedStates.Count);
        Assert.Equal("New York", UnitedStates.Get(9).name);
        Assert.Equal(9, UnitedStates.Get(9).index);
        Assert.Same(UnitedStates.Florida, UnitedStates.Get(19));
        // The stored index must equal the list position, so moving a state means renumbering it.
        for (int i = 0; i < UnitedStates.Count; i++) Assert.Equal(i, UnitedStates.OrderedStates[i].index);
    }
}
