namespace ShopYard.Gameplay;

/// <summary>
/// The guided start of the first stage: an instruction marker until the player holds a first item, and a short look
/// with the camera at each place to go next (the marker, the first seat, the first money, the second seat). Nothing
/// of it is saved; a load of the first stage that already shows progress skips it.
/// </summary>
public class Tutorial : Behaviour
{
    const float SKIP_CHECK_DELAY = 1f;
    const float FOCUS_TIME = 2f;
    const int SKIP_WHEN_ACTIVE = 2;

    public SceneObject? Instruction1;
    public Renderer? Instruction1Arrow;
    public SpriteRenderer? Instruction1Circle;
    public SceneObject? gameStartPanel;
    public SceneObject? firstMoney;
    public List<SceneObject> skipCheckObjList = new();

    Game? _gameScript;
    PermanentStore _store = null!;
    int _step;
    bool _enabled;

    /// <summary>The current step: 0 not started, 1 instruction shown, 2 waiting for the first item, 3 and 4 the first money, 5 done.</summary>
    public int Step => _step;

    protected override void Start()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _store = PermanentStore.Instance;
        Enabled = _store.stageIndex == 0;
        if (Enabled && !SceneHasWhatTheStepsRead())
        {
            Enabled = false;
            return;
        }
        // The first customer wants the item the marker sends the player for; a random wish would make the first
        // lesson a backpack of what nobody asks for.
        var spawner = SceneObject.FindWithTag(Tags.CustomerMove)?.GetComponent<CustomerMove>();
        if (spawner != null) spawner.firstWish = Game.ItemTypeOfTreatmentItemIndex(0);
        StartCoroutine(Helper.DelayCoroutine(SKIP_CHECK_DELAY, SkipCheck));
    }

    // The steps look at the first two seats and the first item count; a scene without them gets no tutorial.
    bool SceneHasWhatTheStepsRead()
    {
        int places = _gameScript?.WaitingPlaceList.Count ?? 0;
        int counts = _store.player.stock?.fieldItems.Count ?? 0;
        if (_gameScript != null && places >= 2 && counts >= 1) return true;
        Log.Warning($"Tutorial: the first stage needs a game controller, two waiting places and a field-item count (found {places} places, {counts} counts); the tutorial stops");
        return false;
    }

    void SkipCheck()
    {
        int active = 0;
        foreach (var o in skipCheckObjList)
            if (SceneObject.Exists(o) && o.ActiveInHierarchy) active++;
        if (active >= SKIP_WHEN_ACTIVE) Enabled = false;
        else _enabled = true;
    }

    protected override void Update()
    {
        if (_enabled) UpdateStep();
    }

    void UpdateStep()
    {
        if (_store.stageIndex != 0) return;
        if (_step <= 0)
        {
            _step = 1;
            Instruction1?.SetActive(true);
        }
        if (_step == 1 && !IsActive(gameStartPanel))
        {
            _step = 2;
            Focus(Instruction1Circle?.Transform);
        }
        if (_step == 2 && _store.player.stock!.fieldItems[0] >= 1)
        {
            _step = 3;
            Instruction1?.SetActive(false);
            Focus(_gameScript!.WaitingPlaceList[0].Transform);
        }
        if (_step == 3 && IsActive(firstMoney))
        {
            _step = 4;
            Focus(firstMoney!.Transform);
        }
        if (_step == 4 && !IsActive(firstMoney))
        {
            _step = 5;
            Focus(_gameScript!.WaitingPlaceList[1].Transform);
        }
    }

    static bool IsActive(SceneObject? o) => SceneObject.Exists(o) && o!.ActiveInHierarchy;

    void Focus(Transform? target)
    {
        // Development builds say where each step looks, one line per step.
        if (Build.IsDevelopment) Log.Info($"tutorial: step {_step}, looking at {target?.SceneObject.Name}");
        if (target != null && !target.IsDestroyed) _gameScript?.TemporarilyFocusTo(target, FOCUS_TIME, null);
    }
}
