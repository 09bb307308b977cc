namespace ShopYard.Game;

/// <summary>One customer character. (Filled in with the serving work.)</summary>
public class Customer : Behaviour
{
    public void DisableCollider()
    {
        var c = GetComponent<Collider>();
        if (c != null) c.Enabled = false;
    }

    public void Angry(Transform lookTransform) { _ = lookTransform; }
}
