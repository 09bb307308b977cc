/*
 * Ties a trigger area to one source slot of a factory: receiverIndex picks the item type, and the
 * controller, asked to check or accept an item, finds the slot again by that type.
 */
namespace ShopYard.Gameplay;

/// <summary>The trigger area in front of one source slot of a factory.</summary>
public class FactorySourceReceiver : Behaviour
{
    public FactoryController? factoryController;
    public int receiverIndex;
    public Image? floorShadow;
    Game? _gameScript;

    /// <summary>
    /// None when the controller or factory is missing or the index is out of range, such as 2 with
    /// two source types.
    /// </summary>
    public ItemType ItemType
    {
        get
        {
            var types = factoryController?.Factory?.SourceItemTypes;
            return types != null && receiverIndex >= 0 && receiverIndex < types.Count ? types[receiverIndex] : ItemType.None;
        }
    }

    protected override void OnEnable() => _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();

    protected override void Start()
    {
        if (floorShadow != null) floorShadow.Enabled = ItemType != ItemType.None;
    }

    public bool CanReceiveSource() => factoryController != null && factoryController.CanAddSource(ItemType, 1);

    public void ReceiveSource(Collectable? source)
    {
        if (factoryController == null) return;
        // A null source is replaced by a new item of this slot's type. Call CanReceiveSource
        // first, since AddSource returns silently when it refuses an item.
        source ??= _gameScript?.InstantiateCollectable(ItemType, Transform, false);
        if (source != null) factoryController.AddSource(source);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) factoryController?.OnPlayerEnterReceiveSourceArea();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Player)) factoryController?.OnPlayerExitReceiveSourceArea();
    }
}
