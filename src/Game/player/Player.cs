namespace ShopYard.Gameplay;

/// <summary>
/// The player character's link to the yard: its backpack (Player.Backpack.cs), its reactions to the trigger volumes
/// it meets (Player.Triggers.cs), the stumble over customers (Player.Stumble.cs) and the per-frame pose, effects and
/// footfalls here. The neighbours' side of each exchange lives in their own partial files (Player.Hooks.cs).
/// </summary>
public partial class Player : Behaviour
{
    const float IDLE_SPEED = 1f;
    const float TURN_KEEP_PER_CENTISECOND = 0.8f;
    const float FOOTFALL_DELAY = 0.15f;
    const float FOOTFALL_INTERVAL = 0.5f;

    // Backpack (set in the scene).
    public PlayerMove? playerMove;
    public HumanAnimation? modelNormal1;
    public SceneObject? backpackContainer;
    public Transform? backpackContainerGrade1Parent;
    public Transform? backpackContainerGrade2Parent;
    public Transform? backpackContainerGrade3Parent;
    public Transform? backpackContainerGrade4Parent;
    public Transform? backpackreRecordingParent;
    public Vector3 backpackContainerLocalPositionGrade1;
    public Vector3 backpackContainerLocalPositionGrade2;
    public Vector3 backpackContainerLocalPositionGrade3;
    public Vector3 backpackContainerLocalPositionGrade4;
    public Transform? backpackLockedRotationAnchor;
    Game? _gameScript;
    PlayerState _state = new();
    HumanAnimation? _activeModel;
    readonly List<(ItemType itemType, Collectable item)> _backpack = new();

    // Interactions (set in the scene, apart from the timers).
    public Prefab<AddMoneyEffect>? addMoneyEffect;
    public ParticleSystem? pickEffectMoney;
    float _effectTimeoutMoney;
    public ParticleSystem? mowingEffect;
    float _effectTimeoutMowingWheat;
    float _motionTimeoutMowing;
    TimerHandle _stumble;
    Action? _getup;
    bool _isPlayingFootfall;
    public int stumbleNum;
    public float DropTime1 = 0.6f;
    public float DropTime2 = 0.35f;
    public float DropTime3 = 1.1f;

    internal bool IsStumbling => _stumble.IsPending;

    protected override void Start()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        playerMove ??= GetComponent<PlayerMove>();
        _state = PermanentStore.Instance.player;
        int grade = _state.grade;
        if (GradeCount > 0 && (grade < 0 || grade >= GradeCount))
        {
            // A save from another set of tables: start from the nearest grade there is rather than fail.
            int fixedGrade = Math.Clamp(grade, 0, Math.Max(0, GradeCount - 1));
            Log.Warning($"Player grade {grade} is outside the grade table; using {fixedGrade}.");
            grade = fixedGrade;
        }
        if (GradeCount > 0) UpdatePlayerGrade(grade);
        PrepareStumble();
        PrepareFootfall();
        if (_gameScript != null) ReserveMoneyPopUps(MoneyPopUpsAtOnce(_gameScript));
        modelNormal1?.SceneObject.SetActive(false);
        UpdatePlayerModel();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var move = playerMove;
        var m = move != null ? move.GetMoveVector() : Vector3.Zero;

        if (move != null) UpdateFacing(move, m, dt);
        _activeModel?.SetSqrSpeed(m.LengthSquared());
        _motionTimeoutMowing -= dt;
        _activeModel?.SetIsMowing(_motionTimeoutMowing > 0f);
        _activeModel?.SetIsClimb(move != null && move.Climbing);
        _activeModel?.SetIsJump(move != null && move.Jump);

        _effectTimeoutMoney -= dt;
        DriveEffect(pickEffectMoney, _effectTimeoutMoney);
        _effectTimeoutMowingWheat -= dt;
        DriveEffect(mowingEffect, _effectTimeoutMowingWheat);

        bool idle = IsIdle;
        if (!_isPlayingFootfall && !idle)
        {
            _isPlayingFootfall = true;
            InvokeRepeating(nameof(PlayFootfall), FOOTFALL_DELAY, FOOTFALL_INTERVAL);
        }
        else if (_isPlayingFootfall && idle)
        {
            _isPlayingFootfall = false;
            CancelInvoke(nameof(PlayFootfall));
        }
    }

    /// <summary>Standing (nearly) still: neither the body nor the joystick asks for more than 1 unit per second.</summary>
    internal bool IsIdle => playerMove == null || playerMove.IsSlowerThan(IDLE_SPEED);

    void UpdateFacing(PlayerMove move, Vector3 m, float dt)
    {
        if (m.LengthSquared() > 0.0001f)
        {
            if (move.Climbing)
            {
                Transform.LocalEulerAngles = move.ClimbingAngles;
                if (m.Z > 0f) _activeModel?.SetClimbSpeed(1f);
                else if (m.Z < 0f) _activeModel?.SetClimbSpeed(-1f);
            }
            else
            {
                float t = 1f - MathF.Pow(TURN_KEEP_PER_CENTISECOND, dt / 0.01f);
                var forward = Mathf.Slerp(Transform.Forward, m, t);
                forward.Y = 0f;
                if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
            }
        }
        else if (move.Climbing)
        {
            _activeModel?.SetClimbSpeed(0f);
        }
    }

    static void DriveEffect(ParticleSystem? effect, float timeout)
    {
        if (effect == null || effect.IsDestroyed) return;
        if (timeout > 0f && !effect.IsEmitting) effect.Play();
        else if (timeout <= 0f && effect.IsEmitting) effect.Stop();
    }

    void PlayFootfall() => Sound.PlaySE(SE.Walk);

    // The repeated call is made once with the scene and stopped at once: the first steps come in the middle of play.
    void PrepareFootfall()
    {
        InvokeRepeating(nameof(PlayFootfall), FOOTFALL_DELAY, FOOTFALL_INTERVAL);
        CancelInvoke(nameof(PlayFootfall));
    }

    /// <summary>Called by the goal once for each unit it takes from the player.</summary>
    public void OnSellItemToGoal(ItemType itemType)
    {
        int index = itemType.GetItemIndex();
        var sold = _state.soldItems;
        if (index < 0)
        {
            Log.Warning($"OnSellItemToGoal: {itemType} has no item index.");
            return;
        }
        while (sold.Count <= index) sold.Add(0);
        sold[index] += 1;
        _gameScript?.UpdateDisplayCounts();
        _effectTimeoutMoney = 0.2f;
    }

    /// <summary>Shows "+money" rising above the character (the cashier's exchange calls it).</summary>
    internal void CreateAddMoneyEffect(int money)
    {
        if (addMoneyEffect == null) return;
        var effect = FreeMoneyPopUp();
        effect.SetInit(Transform.Position + new Vector3(0f, 2f, 0f), AddMoneyEffect.Label(money));
    }
}
