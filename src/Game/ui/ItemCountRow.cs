namespace ShopYard.Game;

/// <summary>An icon and a count text. (Filled in with the balloon work.)</summary>
public class ItemCountRow : Behaviour
{
    public void Show(ItemType itemType, int count) { _ = (itemType, count); }
    public void ShowAsFraction(ItemType itemType, int numerator, int denominator) { _ = (itemType, numerator, denominator); }
    public void Hide() => SceneObject.SetActive(false);
}
