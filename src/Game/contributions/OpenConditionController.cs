namespace ShopYard.Gameplay;

/// <summary>
/// A locked area of the yard that opens once its money is paid, possibly only after the player has reached a grade.
/// Opening switches its models, plays the area effects, shows the next area and starts its waiting place's customers.
/// </summary>
public class OpenConditionController : BaseContributable
{
    const float SavedOpenCustomerDelay = 1.0f;

    /// <summary>Money needed to open; 0 opens it from the start.</summary>
    public int MoneyNum;
    /// <summary>Player grade needed before paying: 1, 2 or 3; any other value needs none.</summary>
    public int TargetPlayerGrade;
    public SceneObject? unOpenModel;
    public SceneObject? completeModel;
    public List<Transform> effectTransforms = new();
    public SceneObject? nextArea;
    /// <summary>Played where the locked model stood when the area opens (a lock that dissolves away).</summary>
    public Prefab? openedLockEffect;
    Game? _gameScript;
    public List<Vector3> effectPositions = new();
    CustomerMove? _customerMoveScript;
    /// <summary>This controller's position in the game controller's list; selects the save record.</summary>
    public int openConditionIndex { get; set; }
    OpenConditionState? _state;
    public WaitingPlace? WaitingPlace;
    List<(GradeUpTarget target, int grade, List<(ItemType itemType, int count)> requirements)> _gradeUpTargets = new();
    // Projections of the table, read on every physics step the player pays here; built once with the table.
    List<List<(ItemType itemType, int count)>> _requiredContributions = new();
    List<(GradeUpTarget target, int grade)> _gradeUpTargetsOnly = new();

    public override List<List<(ItemType itemType, int count)>> RequiredContributions => _requiredContributions;

    public override List<(GradeUpTarget target, int grade)> GradeUpTargets => _gradeUpTargetsOnly;

    protected internal override BaseContributableState? ContributableState => _state;

    public override bool IsContributable => _gameScript != null && !IsMaxGrade;

    /// <summary>The grade table: two placeholder grades, the player-grade step when a grade is needed, then the money step.</summary>
    public static List<(GradeUpTarget target, int grade, List<(ItemType itemType, int count)> requirements)> ConstructGradeUpTargetsTable(int target, int Money)
    {
        var table = new List<(GradeUpTarget, int, List<(ItemType, int)>)>
        {
            (GradeUpTarget.None, 0, new List<(ItemType, int)>()),
            (GradeUpTarget.None, 0, new List<(ItemType, int)>()),
        };
        var gradeStep = target switch
        {
            1 => GradeUpTarget.OpenCondition1,
            2 => GradeUpTarget.OpenCondition2,
            3 => GradeUpTarget.OpenCondition3,
            _ => GradeUpTarget.None,
        };
        if (gradeStep != GradeUpTarget.None) table.Add((gradeStep, 1, new List<(ItemType, int)>()));
        var money = new List<(ItemType, int)>();
        if (Money > 0) money.Add((ItemType.Money, Money));
        table.Add((GradeUpTarget.SelfGrade, 1, money));
        return table;
    }

    protected override void Start()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _customerMoveScript = SceneObject.FindWithTag(Tags.CustomerMove)?.GetComponent<CustomerMove>();

        var records = PermanentStore.Instance.openConditions;
        if (openConditionIndex < 0 || openConditionIndex >= records.Count)
        {
            // Not listed in the game controller: without a record of its own it stays as the scene has it.
            Log.Warning($"{Name}: open condition index {openConditionIndex} has no save record ({records.Count} records); the area is left locked.");
            return;
        }
        _state = records[openConditionIndex];
        _gradeUpTargets = ConstructGradeUpTargetsTable(TargetPlayerGrade, MoneyNum);
        _requiredContributions = _gradeUpTargets.Select(e => e.requirements).ToList();
        _gradeUpTargetsOnly = _gradeUpTargets.Select(e => (e.target, e.grade)).ToList();
        _state.maxGrade = _gradeUpTargets.Count - 1;
        // Every stage starts its areas at grade 1; a saved grade outside 1..top is from another table or writer.
        if (_state.grade < 1 || _state.grade > _state.maxGrade)
        {
            var grade = Math.Clamp(_state.grade, 1, _state.maxGrade);
            Log.Warning($"{Name}: saved grade {_state.grade} is outside 1..{_state.maxGrade}; using {grade}.");
            _state.grade = grade;
        }
        effectPositions = effectTransforms.Where(t => t != null).Select(t => t.Position).ToList();
        if (MoneyNum == 0) _state.grade = _state.maxGrade;

        if (_state.grade == _state.maxGrade)
        {
            ShowOpened();
            StartCoroutine(Helper.DelayCoroutine(SavedOpenCustomerDelay, StartCustomers));
        }
        else
        {
            unOpenModel?.SetActive(true);
            completeModel?.SetActive(false);
        }
    }

    public override void OnGradeUp(int newGrade)
    {
        _gameScript?.PlayAreaActivatedEffectsAt(effectPositions);
        if (_state == null || newGrade != _state.maxGrade) return;
        if (openedLockEffect != null && unOpenModel != null && unOpenModel.ActiveInHierarchy)
            SceneObject.Instantiate(openedLockEffect, unOpenModel.Transform.Parent, unOpenModel.Transform.Position, Quaternion.Identity);
        ShowOpened();
        StartCustomers();
    }

    void ShowOpened()
    {
        unOpenModel?.SetActive(false);
        completeModel?.SetActive(true);
        nextArea?.SetActive(true);
    }

    void StartCustomers()
    {
        if (WaitingPlace != null) _customerMoveScript?.SetCustomerMove(WaitingPlace);
    }
}
