namespace ShopYard.Gameplay;

/// <summary>A balloon with one fraction (how many there are of how many are needed), shown shrunk until the player comes near.</summary>
public class ItemCountBalloon : Behaviour
{
    public ItemCountRow? itemCountRow;
    SmoothScaler? _smoothScaler;
    readonly float _shrinkRatio = 0.55f;

    protected override void OnEnable()
    {
        _smoothScaler = GetComponent<SmoothScaler>();
        Transform.LocalScale = new Vector3(_shrinkRatio);
    }

    public void ShowAsFraction(ItemType itemType, int numerator, int denominator) => itemCountRow?.ShowAsFraction(itemType, numerator, denominator);

    public void Expand() => _smoothScaler?.ScaleTo(1f);

    public void Shrink() => _smoothScaler?.ScaleTo(_shrinkRatio);
}
