/*
 * Names the item kinds; ItemTypeExtension turns them into list indexes.
 */
namespace ShopYard.Gameplay;

public enum ItemType
{
    None = 0,
    Money = 1,
    FieldItem1 = 101,
    FieldItem2 = 102,
    FieldItem3 = 103,
    FieldItem4 = 104,
}
