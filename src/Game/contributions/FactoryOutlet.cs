namespace ShopYard.Gameplay;

/// <summary>Where a factory's finished bundles wait: a player in it takes them, one every <see cref="TAKE_INTERVAL"/> seconds.</summary>
public class FactoryOutlet : Behaviour
{
    public const float TAKE_INTERVAL = 0.1f;

    public DonutsFactory? factory;
    float _lastTaken = float.NegativeInfinity;

    protected override void OnTriggerStay(Collider other)
    {
        if (factory == null || !other.CompareTag(Tags.Player) || Time.Now - _lastTaken < TAKE_INTERVAL) return;
        var player = other.GetComponentInParent<Player>();
        var product = factory.FindLastDistributionIfExists();
        if (player == null || product == null) return;
        _lastTaken = Time.Now;
        factory.ReleaseDistributionTo(product, player);
    }
}
