namespace ShopYard.Gameplay;

/// <summary>Beside a source receiver: a player walking through it hands over what the slot takes, one item at a time.</summary>
public class FactoryFeeder : Behaviour
{
    public FactorySourceReceiver? receiver;

    protected override void OnTriggerStay(Collider other)
    {
        if (receiver == null || !other.CompareTag(Tags.Player)) return;
        var player = other.GetComponentInParent<Player>();
        var type = receiver.ItemType;
        if (player == null || type == ItemType.None || !player.CanPopItem(type, 1) || !receiver.CanReceiveSource()) return;
        receiver.ReceiveSource(player.PopItem(type));
    }
}
