namespace ShopYard.Gameplay;

/// <summary>A treasure chest that raises the player's grade once; it sits on the same object as its <see cref="OnceOnlyObject"/>.</summary>
public class PlayerGradeUpArea : Behaviour
{
    public SceneObject? TreasureChest;
    Collider? _collider;

    protected override void Start() => _collider = GetComponent<Collider>();

    /// <summary>The chest is taken: it cannot be entered again and its model goes.</summary>
    public void GradeUp()
    {
        var trigger = _collider ?? GetComponent<Collider>();
        if (trigger != null) trigger.Enabled = false;
        TreasureChest?.SetActive(false);
    }
}
