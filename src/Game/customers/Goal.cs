namespace ShopYard.Gameplay;

/// <summary>
/// The sales point: while the player stands still in its trigger it takes money, ten units a pass, each unit counting as
/// one sold toward the stage's sales goal. It also starts the goal's display and grows the goal balloon while the
/// player is inside.
/// </summary>
public class Goal : Behaviour
{
    const int UNITS_PER_PASS = 10;

    Game? _gameScript;
    Player? _player;
    SalesGoalBalloon? _salesGoalBalloon;
    TimerHandle _receivePause;
    bool _startedWorking;
    PermanentStore? _permanentStore;

    protected override void Start()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _player = SceneObject.FindWithTag(Tags.Player)?.GetComponent<Player>();
        _permanentStore = PermanentStore.Instance;
        _salesGoalBalloon = _gameScript?.SalesGoalBalloon;
        Invoke(nameof(AfterStart), 0f);
    }

    public void AfterStart() => UpdateWorkingStatus();

    /// <summary>Sets the goal's display up once, by whichever of the first frame and the deferred call comes first.</summary>
    public void UpdateWorkingStatus()
    {
        if (_startedWorking) return;
        _gameScript?.InitializeSalesGoalBalloon();
        _startedWorking = true;
    }

    protected override void Update()
    {
        UpdateWorkingStatus();
    }

    public bool IsWorking() => _startedWorking;

    /// <summary>One pass of taking money from the player; the player calls it each physics step it stands still inside.</summary>
    // Sized for every item index, so the first sale of a stage does not grow it.
    readonly List<(int itemIndex, float percent)> _progress = new(8);

    public void OnPlayerStay()
    {
        if (!_startedWorking) return;
        if (_receivePause.Remaining > 0f) return;
        // Shrinks from 0.01 s to next to nothing within a second of game time, so later passes come every step.
        _receivePause = StartTimer(0.01f * MathF.Pow(100f, -Time.Now));
        if (_gameScript == null || _player == null || !Component.Exists(_player)) return;

        // Read once: a pass that starts short of the goal runs its ten tries even if it overshoots.
        var progress = _progress;
        _gameScript.GetGoalProgress(progress);
        var itemType = Game.ItemTypes[0];
        for (int i = 0; i < UNITS_PER_PASS; i++)
        {
            if (itemType == ItemType.Money && IsComplete(progress, 0)) return;
            if (!_player.CanPopItem(itemType, 1)) continue;
            _player.PopBackpack(itemType);
            _player.AddStock(itemType, -1);
            _player.OnSellItemToGoal(itemType);
        }
    }

    static bool IsComplete(List<(int itemIndex, float percent)> progress, int itemIndex)
    {
        foreach (var (index, percent) in progress)
            if (index == itemIndex && percent == 100f) return true;
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(Tags.Player)) _salesGoalBalloon?.Expand();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && other.CompareTag(Tags.Player)) _salesGoalBalloon?.Shrink();
    }
}
