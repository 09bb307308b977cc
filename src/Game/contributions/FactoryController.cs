namespace ShopYard.Gameplay;

/// <summary>
/// Drives a factory: counts what is in its source slots, in process and finished, keeps to the capacities and the
/// pauses, and keeps the balloons above the source slots up to date. A source item counts against its slot from the
/// moment it is accepted; a product counts against the finished capacity from the moment its processing starts.
/// </summary>
public class FactoryController : Behaviour
{
    public const float RECEIVE_COOL_TIME = 0.05f;

    public BaseFactory? factory;
    public SceneObject? distributionIsFullUI;
    public List<ItemCountBalloon> sourceCountBalloons = new();
    float _receiveTimeout;
    int _receivingCount;
    float _processingTimeout;
    // Made once: a callback per item or per set would be garbage a few times a second while the factory works.
    readonly List<Action> _arrivedInSlot = new();
    Action? _processed;

    public BaseFactory? Factory => factory;

    int SlotCount => factory?.SourceItemTypes.Count ?? 0;

    protected override void Start()
    {
        _processed ??= Processed;
        // The slots' arrival callbacks and the room for their counts, made with the scene rather than at each slot's first item.
        PrepareSlot(SlotCount - 1);
        // The slots' "n/max" for every capacity the factory's grades give, so a slot filling shows texts made with the scene.
        if (factory is DonutsFactory donuts)
            foreach (int capacity in donuts.sourceCapacities) CountTexts.MakeFractionsAhead(capacity);
        for (int i = SlotCount; i < sourceCountBalloons.Count; i++)
            if (sourceCountBalloons[i] != null) sourceCountBalloons[i].SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        _receiveTimeout -= Time.DeltaTime;
        _processingTimeout -= Time.DeltaTime;
        if (factory?.State is not { } state) return;
        var max = factory.MaxStock;
        var types = factory.SourceItemTypes;
        for (int i = 0; i < types.Count && i < sourceCountBalloons.Count; i++)
            sourceCountBalloons[i]?.ShowAsFraction(types[i], At(state.stock.sources, i), At(max.sources, i));
        distributionIsFullUI?.SetActive(max.distributions > 0 && state.stock.distributions >= max.distributions);
    }

    public bool CanAddSource(ItemType itemType, int count)
    {
        if (factory == null) return false;
        int slot = factory.SourceItemTypes.IndexOf(itemType);
        if (slot < 0) return false;
        var state = factory.State;
        if (state == null || !state.isActive || _receiveTimeout > 0f) return false;
        return At(factory.MaxStock.sources, slot) >= count + _receivingCount + At(state.stock.sources, slot);
    }

    public void AddSource(Collectable source)
    {
        if (factory == null || !CanAddSource(source.ItemType, 1)) return;
        int slot = factory.SourceItemTypes.IndexOf(source.ItemType);
        _receiveTimeout = RECEIVE_COOL_TIME;
        _receivingCount++;
        PrepareSlot(slot);
        factory.AddToSources(source, _arrivedInSlot[slot], false);
    }

    void PrepareSlot(int slot)
    {
        while (_arrivedInSlot.Count <= slot)
        {
            int s = _arrivedInSlot.Count;
            _arrivedInSlot.Add(() => Arrived(s));
        }
        factory?.State?.stock.sources.EnsureCapacity(slot + 1);
    }

    void Arrived(int slot)
    {
        _receivingCount--;
        var sources = factory?.State?.stock.sources;
        if (sources == null) return;
        while (sources.Count <= slot) sources.Add(0);
        sources[slot]++;
    }

    public bool CanMoveSourceToDistribution()
    {
        if (factory?.State is not { } state || !state.isActive || _processingTimeout > 0f) return false;
        var stock = state.stock;
        for (int i = 0; i < SlotCount; i++)
            if (At(stock.sources, i) <= 0) return false;
        var max = factory.MaxStock;
        return stock.processing < max.processing && stock.processing + stock.distributions < max.distributions;
    }

    public void MoveSourceToDistribution()
    {
        if (!CanMoveSourceToDistribution()) return;
        var target = factory!;
        var stock = target.State!.stock;
        _processingTimeout = target.ProcessingCoolTime;
        for (int i = 0; i < Math.Min(SlotCount, stock.sources.Count); i++) stock.sources[i]--;
        stock.processing++;
        target.PlayMotionSourcesToDistribution(_processed ??= Processed);
    }

    void Processed()
    {
        if (factory?.State is not { } done) return;
        done.stock.processing--;
        done.stock.distributions++;
    }

    public void OnPlayerEnterReceiveSourceArea()
    {
        foreach (var balloon in sourceCountBalloons) balloon?.Expand();
    }

    public void OnPlayerExitReceiveSourceArea()
    {
        foreach (var balloon in sourceCountBalloons) balloon?.Shrink();
    }

    static int At(List<int> list, int index) => index < list.Count ? list[index] : 0;
}
