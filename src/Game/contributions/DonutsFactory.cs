namespace ShopYard.Gameplay;

/// <summary>
/// The factory of the later stages. It stands on an area of the yard (an open condition whose record keeps its
/// stock) and is built and then graded up by paying into its contribution area (its grades live in the
/// factory-shop record). Built, it takes one item of each of its two kinds at a time, turns and shakes its mill while
/// it works, and stacks the money bundles it makes at its outlet, where the player picks them up.
/// </summary>
public class DonutsFactory : BaseFactory
{
    public const int TOP_GRADE = 2;
    const float SourceFlightTime = 0.35f;
    const float ProductFlightTime = 0.3f;
    const float ReleaseFlightTime = 0.25f;
    const float StackStep = 0.2f;

    public List<ItemType> sourceItemTypes = new() { ItemType.FieldItem2, ItemType.FieldItem3 };
    /// <summary>Money to build (grade 1) and to bring to the top grade (grade 2), by grade.</summary>
    public List<int> prices = new() { 0, 1000, 2500 };
    /// <summary>Money in one finished bundle, by grade.</summary>
    public List<int> moneyPerDistribution = new() { 0, 250, 350 };
    /// <summary>Seconds the mill works on one set, by grade.</summary>
    public List<float> processingTimes = new() { 2f, 2f, 1.2f };
    /// <summary>Per-slot source capacity and finished capacity, by grade.</summary>
    public List<int> sourceCapacities = new() { 6, 6, 10 };
    public List<int> distributionCapacities = new() { 6, 6, 10 };
    public float processingCoolTime = 0.3f;

    public OpenConditionController? area;
    public FactoryController? controller;
    public MillModel? mill;
    public Transform? intake;
    public Transform? outlet;
    public SceneObject? siteModel;
    public SceneObject? builtModel;
    public List<SceneObject> builtOnly = new();

    OpenConditionState? _state;
    FactoryShopState? _shop;
    Game? _gameScript;
    // Room for the top grade's full outlet and every item in the air at once (sources, products and bundles), made
    // with the scene, so that a busier moment than any before makes no garbage.
    const int IN_AIR_AT_ONCE = 48;
    readonly List<Collectable> _products = new(IN_AIR_AT_ONCE);
    readonly Stack<Flight> _flights = new(IN_AIR_AT_ONCE);
    Action<object>? _finishSet;
    readonly Stock _maxStock = new() { sources = new() { 0, 0 } };
    List<List<(ItemType itemType, int count)>> _requiredContributions = new();
    readonly List<(GradeUpTarget target, int grade)> _gradeUpTargets = new()
    {
        (GradeUpTarget.None, 0), (GradeUpTarget.BuildDonutsFactory, 1), (GradeUpTarget.DonutsFactoryMaxGrade, 2),
    };

    public override List<List<(ItemType itemType, int count)>> RequiredContributions => _requiredContributions;
    public override List<(GradeUpTarget target, int grade)> GradeUpTargets => _gradeUpTargets;
    protected internal override BaseContributableState? ContributableState => _shop;
    public override bool IsContributable => _shop != null && AreaIsOpen && !IsMaxGrade;
    public override List<ItemType> SourceItemTypes => sourceItemTypes;
    public override BaseFactoryState? State => _state;
    public override float ProcessingCoolTime => processingCoolTime;

    public override Stock MaxStock
    {
        get
        {
            int g = Math.Clamp(Grade, 0, TOP_GRADE);
            for (int i = 0; i < _maxStock.sources.Count; i++) _maxStock.sources[i] = At(sourceCapacities, g);
            _maxStock.processing = 1;
            _maxStock.distributions = At(distributionCapacities, g);
            return _maxStock;
        }
    }

    /// <summary>Money the next finished bundle is worth.</summary>
    public int MoneyPerDistribution => At(moneyPerDistribution, Math.Clamp(Grade, 0, TOP_GRADE));
    public bool AreaIsOpen => area != null && area.IsMaxGrade && area.Grade > 0;
    public int ProductsWaiting => _products.Count;

    /// <summary>Whether the factory is unlocked; its record's own grade is the area's, so the factory-shop grade decides.</summary>
    public bool IsBuilt => _shop != null && _shop.grade > 0;

    protected override void Start()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        while (_flights.Count < IN_AIR_AT_ONCE) _flights.Push(new Flight());
        _finishSet ??= FinishSet;
        var store = PermanentStore.Instance;
        _shop = store.factoryShop;
        _requiredContributions = prices.Select(p => p > 0 ? new List<(ItemType, int)> { (ItemType.Money, p) } : new List<(ItemType, int)>()).ToList();
        _shop.maxGrade = TOP_GRADE;
        _shop.grade = Math.Clamp(_shop.grade, 0, TOP_GRADE);
        while (_maxStock.sources.Count < sourceItemTypes.Count) _maxStock.sources.Add(0);
        while (_maxStock.sources.Count > sourceItemTypes.Count) _maxStock.sources.RemoveAt(_maxStock.sources.Count - 1);

        if (area != null && area.openConditionIndex >= 0 && area.openConditionIndex < store.openConditions.Count)
        {
            _state = store.openConditions[area.openConditionIndex];
            BringStockIntoRange(_state);
            _state.isActive = IsBuilt;
        }
        else Log.Warning($"{Name}: the factory has no area record; it stays unbuilt.");

        ShowBuilt(IsBuilt);
        if (_state != null)
            for (int i = 0; i < _state.stock.distributions; i++) _products.Add(MakeProduct(StackPosition(i), fly: false, null));
    }

    // A stored stock from another build or writer: what the slots and capacities cannot hold is brought into range,
    // one warning for the whole record. A processing count means the motion was cut off: its products are finished.
    void BringStockIntoRange(OpenConditionState state)
    {
        var stock = state.stock ??= new Stock();
        stock.sources ??= new List<int>();
        var max = MaxStock;
        var changes = new List<string>();
        if (stock.sources.Count > sourceItemTypes.Count)
        {
            changes.Add($"{stock.sources.Count} source slots where the factory has {sourceItemTypes.Count}");
            stock.sources.RemoveRange(sourceItemTypes.Count, stock.sources.Count - sourceItemTypes.Count);
        }
        while (stock.sources.Count < sourceItemTypes.Count) stock.sources.Add(0);
        for (int i = 0; i < stock.sources.Count; i++)
        {
            int fixedCount = Math.Clamp(stock.sources[i], 0, max.sources[i]);
            if (fixedCount != stock.sources[i]) changes.Add($"sources[{i}] {stock.sources[i]} outside 0..{max.sources[i]}");
            stock.sources[i] = fixedCount;
        }
        int finished = Math.Max(0, stock.distributions) + Math.Max(0, stock.processing);
        int distributions = Math.Clamp(finished, 0, max.distributions);
        if (stock.processing < 0 || stock.distributions < 0 || distributions != finished)
            changes.Add($"processing {stock.processing} and distributions {stock.distributions} outside 0..{max.distributions}");
        stock.processing = 0;
        stock.distributions = distributions;
        if (changes.Count > 0) Log.Warning($"{Name}: saved stock brought into range: {string.Join("; ", changes)}.");
    }

    protected override void Update()
    {
        if (controller != null && controller.CanMoveSourceToDistribution()) controller.MoveSourceToDistribution();
    }

    public override void OnGradeUp(int newGrade)
    {
        if (_state == null) return;
        _state.isActive = true;
        if (newGrade == 1)
        {
            _gameScript?.PlayActivatedEffectAt(Transform.Position + new Vector3(0f, 1f, 0f));
            ShowBuilt(true);
        }
        else _gameScript?.PlayGradeUpEffectAt(Transform.Position + new Vector3(0f, 1.5f, 0f));
    }

    void ShowBuilt(bool built)
    {
        siteModel?.SetActive(!built);
        builtModel?.SetActive(built);
        foreach (var o in builtOnly) o?.SetActive(built);
    }

    public override void AddToSources(Collectable source, Action onComplete, bool skipMotion)
    {
        var o = source.SceneObject;
        o.Transform.SetParent(null, true);
        o.SetActive(true);
        if (skipMotion || intake == null)
        {
            ReturnToPool(source);
            onComplete();
            return;
        }
        o.Transform.TweenJump(intake.Position, 1f, 1, SourceFlightTime).SetEase(Ease.Linear).SetLink(o).OnComplete(Fly(FlightKind.Source, source, onComplete));
    }

    enum FlightKind { Source, Product, Release }

    /// <summary>
    /// What to do when an item's flight ends, from a pool: every source, product and bundle in the air needs one, and
    /// a callback made afresh for each would be garbage a few times a second while the factory works.
    /// </summary>
    sealed class Flight
    {
        public readonly Action Done;
        public DonutsFactory? Factory;
        public FlightKind Kind;
        public Collectable? Item;
        public Action? Then;

        public Flight() { Done = Land; }

        void Land()
        {
            var factory = Factory!;
            var (kind, item, then) = (Kind, Item!, Then);
            Factory = null; Item = null; Then = null;
            factory._flights.Push(this);
            switch (kind)
            {
                case FlightKind.Source:
                    factory.ReturnToPool(item);
                    Sound.PlaySE(SE.FactoryShop);
                    break;
                case FlightKind.Product:
                    Sound.PlaySE(SE.Donuts);
                    break;
                case FlightKind.Release:
                    factory.ReturnToPool(item);
                    break;
            }
            then?.Invoke();
        }
    }

    Action Fly(FlightKind kind, Collectable item, Action? then)
    {
        var flight = _flights.Count > 0 ? _flights.Pop() : new Flight();
        flight.Factory = this;
        flight.Kind = kind;
        flight.Item = item;
        flight.Then = then;
        return flight.Done;
    }

    public override void PlayMotionSourcesToDistribution(Action onComplete)
    {
        SetMillWorking(true);
        float seconds = At(processingTimes, Math.Clamp(Grade, 0, TOP_GRADE));
        StartTimer(seconds, _finishSet ??= FinishSet, onComplete);
    }

    void FinishSet(object onComplete)
    {
        SetMillWorking(false);
        int slot = _products.Count;
        _products.Add(MakeProduct(StackPosition(slot), fly: true, (Action)onComplete));
    }

    void SetMillWorking(bool working)
    {
        if (mill == null) return;
        mill.AnimationSpeed = working ? 1f : 0f;
        if (mill.Vibrator != null) mill.Vibrator.Enabled = working;
    }

    Collectable MakeProduct(Vector3 at, bool fly, Action? onLanded)
    {
        var product = _gameScript!.InstantiateCollectable(ItemType.Money, null, false);
        product.DisableCollider();
        var o = product.SceneObject;
        o.SetActive(true);
        o.Transform.SetParent(null, true);
        o.Transform.Rotation = outlet?.Rotation ?? Quaternion.Identity;
        if (!fly || intake == null)
        {
            o.Transform.Position = at;
            onLanded?.Invoke();
            return product;
        }
        o.Transform.Position = intake.Position;
        o.Transform.TweenJump(at, 0.8f, 1, ProductFlightTime).SetEase(Ease.Linear).SetLink(o).OnComplete(Fly(FlightKind.Product, product, onLanded));
        return product;
    }

    Vector3 StackPosition(int index) => (outlet?.Position ?? Transform.Position) + new Vector3(0f, index * StackStep, 0f);

    public override Collectable? FindLastDistributionIfExists() => _products.Count > 0 && _state is { stock.distributions: > 0 } ? _products[^1] : null;

    /// <summary>Gives a finished bundle to <paramref name="player"/>: it flies to them and its money is theirs.</summary>
    public void ReleaseDistributionTo(Collectable distribution, Player player)
    {
        int money = MoneyPerDistribution;
        ReleaseDistribution(distribution);
        // Money is only a number: added at once, the counters are refreshed once.
        player.AddStock(ItemType.Money, money);
        player.CreateAddMoneyEffect(money);
        Sound.PlaySE(SE.Pop);
        var o = distribution.SceneObject;
        o.Transform.TweenMove(player.Transform.Position + new Vector3(0f, 1.2f, 0f), ReleaseFlightTime).SetEase(Ease.InQuad).SetLink(o)
            .OnComplete(Fly(FlightKind.Release, distribution, null));
    }

    public override void ReleaseDistribution(Collectable distribution)
    {
        // By reference, as the list holds them: an equality comparer made at the first release would be garbage in play.
        int at = -1;
        for (int i = _products.Count - 1; i >= 0 && at < 0; i--) if (ReferenceEquals(_products[i], distribution)) at = i;
        if (at < 0) return;
        _products.RemoveAt(at);
        if (_state == null) return;
        _state.stock.distributions = Math.Max(0, _state.stock.distributions - 1);
    }

    void ReturnToPool(Collectable item)
    {
        item.SceneObject.SetActive(false);
        var pool = _gameScript?.CollectableItemPool;
        if (pool != null && !pool.IsDestroyed) item.Transform.SetParent(pool, true);
    }

    static T At<T>(List<T> list, int index) => list.Count == 0 ? default! : list[Math.Clamp(index, 0, list.Count - 1)];
}
