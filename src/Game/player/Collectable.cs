namespace ShopYard.Game;

/// <summary>An item object that can be carried. (Filled in with the carrying work.)</summary>
public class Collectable : Behaviour
{
    public ItemType itemType;

    public void DisableCollider()
    {
        var c = GetComponent<Collider>();
        if (c != null) c.Enabled = false;
    }
}
