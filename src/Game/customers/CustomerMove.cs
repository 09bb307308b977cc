namespace ShopYard.Gameplay;

/// <summary>
/// The one customer spawner: builds the walk-in and walk-out path of every waiting place once, draws each new
/// customer's wanted item and starts it, spreading out requests that come within a second of each other.
/// </summary>
public class CustomerMove : Behaviour
{
    const float STAGGER_INTERVAL = 1.0f;
    const float APPROACH_OFFSET_X = 1.25f;
    const float SEAT_STEP_X = 1.0f;
    const float SEAT_OFFSET_Z = 0.8f;
    const float SERVED_JUMP_Z = 1.0f;
    const float EXIT_LANE_SHIFT_X = 0.65f;

    Game? _gameScript;
    public Transform? startStep;
    public Transform? firseStep;
    public Transform? secondStep;
    public Transform? thirdStep;
    public Transform? cashierStep;
    public Transform? endStep;
    List<(BeforeMovePositions before, AfterMovePositions after)> _movePositions = new();
    float _lastTime;
    int _waitCount;
    List<ItemType> _targetItemTypes = new();
    bool _pathsBuilt;
    // A staggered walk-in is a timer of this spawner, dropped when its object goes inactive.
    Action<object>? _delayedWalkIn;

    /// <summary>
    /// The wish of the next customer drawn for the first waiting place, once (none: drawn at random). The first stage's
    /// tutorial sets it to the item it sends the player for, so the first customer wants what the player brings.
    /// </summary>
    public ItemType firstWish = ItemType.None;

    /// <summary>Customers whose walk-in waits for its stagger delay.</summary>
    public int WaitCount => _waitCount;

    /// <summary>The path pair of the waiting place with this index, or none.</summary>
    public (BeforeMovePositions before, AfterMovePositions after)? GetMovePositions(int index) =>
        index >= 0 && index < _movePositions.Count ? _movePositions[index] : null;

    protected override void Start()
    {
        // Made with the scene: the first walk-in held back comes in the middle of play.
        _delayedWalkIn ??= DelayedWalkIn;
        BuildPaths();
    }

    void BuildPaths()
    {
        if (_pathsBuilt) return;
        _pathsBuilt = true;
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _movePositions = new List<(BeforeMovePositions, AfterMovePositions)>();
        if (_gameScript == null) return;
        if (startStep == null || firseStep == null || secondStep == null || thirdStep == null || cashierStep == null || endStep == null)
            return;
        Vector3 start = startStep.Position, first = firseStep.Position, second = secondStep.Position;
        float turnZ = thirdStep.Position.Z;
        Vector3 cashier = cashierStep.Position, end = endStep.Position;
        foreach (var place in _gameScript.WaitingPlaceList)
        {
            var p = place != null ? place.Transform.Position : Vector3.Zero;
            float seatZ = p.Z - SEAT_OFFSET_Z;
            var before = new BeforeMovePositions
            {
                pos1 = Ground(start.X, start.Z),
                pos2 = Ground(first.X, first.Z),
                pos3 = Ground(second.X, second.Z),
                pos4 = Ground(p.X - APPROACH_OFFSET_X, turnZ),
                pos5 = Ground(p.X - SEAT_STEP_X, seatZ),
                pos6 = Ground(p.X, seatZ),
                pos7 = Ground(p.X, seatZ - SERVED_JUMP_Z),
            };
            var after = new AfterMovePositions
            {
                pos1 = Ground(p.X + SEAT_STEP_X, seatZ),
                pos2 = Ground(p.X + APPROACH_OFFSET_X, turnZ),
                pos3 = Ground(cashier.X, cashier.Z),
                pos4 = Ground(second.X + EXIT_LANE_SHIFT_X, second.Z),
                pos5 = Ground(first.X + EXIT_LANE_SHIFT_X, first.Z),
                pos6 = Ground(end.X, end.Z),
            };
            _movePositions.Add((before, after));
        }
        _targetItemTypes = _gameScript.TargetItemTypes;
    }

    static Vector3 Ground(float x, float z) => new(x, 0f, z);

    /// <summary>Starts a new customer for the place: from the pool, at the spawn point, with a newly drawn wanted item.</summary>
    public void SetCustomerMove(WaitingPlace waitingPlace)
    {
        if (waitingPlace == null || waitingPlace.IsDestroyed) return;
        BuildPaths();
        if (_gameScript == null || _gameScript.IsDestroyed) return;
        int index = waitingPlace.Index;
        // A place the spawner has no path for, or a stage without field items, gets no customer.
        if (index < 0 || index >= _movePositions.Count || _targetItemTypes.Count == 0) return;

        // A stage without customer kinds has nobody to send.
        if (_gameScript.CustomerNumList.Count == 0) return;
        var customer = _gameScript.InstantiateCustomer(null, true);
        if (customer == null) return;
        var (before, after) = _movePositions[index];
        customer.Transform.Position = before.pos1;
        var itemType = DrawWish(index);
        waitingPlace.targetItemType = itemType;
        float now = Time.RealtimeSinceStartup;
        customer.SetMovePositions(before, after, waitingPlace, itemType);
        if (now > _lastTime + STAGGER_INTERVAL)
        {
            customer.BeforeMove();
            _lastTime = Time.RealtimeSinceStartup;
            return;
        }
        _waitCount++;
        StartTimerAt(SceneObject.World.Clock.FrameNow + _waitCount, _delayedWalkIn ??= DelayedWalkIn, customer);
    }

    ItemType DrawWish(int placeIndex)
    {
        if (placeIndex == 0 && firstWish != ItemType.None)
        {
            var wish = firstWish;
            firstWish = ItemType.None;
            if (_targetItemTypes.Contains(wish)) return wish;
        }
        return _targetItemTypes[Random.Range(0, _targetItemTypes.Count)];
    }

    void DelayedWalkIn(object state)
    {
        var customer = (Customer)state;
        if (Component.Exists(customer)) customer.BeforeMove();
        _waitCount--;
    }
}
