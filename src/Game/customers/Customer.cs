/*
 * Walks one customer from the spawn point to a seat and out again, as a chain in which each step
 * starts the next. SetMovePositions must come first, then BeforeMove; its last leg ends in
 * SitDown, which reports to the waiting place. When that place calls AftorMove, two timers start
 * Pose and then WalkOut, whose last leg ends in ReachExit and asks the spawner for the place's
 * next customer. The running sequence is kept in _tween, so a bump can pause and resume it.
 * Objects are reused, so each walk-in resets what the last walk-out left.
 */
namespace ShopYard.Gameplay;

/// <summary>
/// One customer character, driven by one timed script: walk in and sit down, be served, pose, walk out past the
/// cashier and pay, vanish at the exit (back to the pool); bumped by the player, it stops and glares for a while.
/// </summary>
public class Customer : Behaviour
{
    /// <summary>
    /// Counted from the hand-over: the pose starts at 0.75 s and ends at 0.75 + 0.375 = 1.125 s,
    /// before the walk-out at waitTime (1.5 s). Keep that order, or two sequences would move the
    /// customer at once.
    /// </summary>
    const float POSE_DELAY = 0.75f;
    const float POSE_TIME = 0.375f;
    /// <summary>
    /// One and a half turns: from the zero angles set on sitting down, the customer ends up turned
    /// by 180 degrees.
    /// </summary>
    const float POSE_TURN_DEGREES = 540f;
    const float POSE_JUMP_HEIGHT = 1.0f;
    const float ANGRY_TIME = 2.0f;
    const int PAYMENT = 1;
    /// <summary>A collider coming back on waits until the player's body is this far off (centre to centre, on the ground).</summary>
    const float CLEAR_OF_PLAYER = 1.1f;

    Game? _gameScript;
    public HumanAnimation? beforeAnimation;
    public HumanAnimation? afterAnimation;
    public List<SceneObject> waitActiveObjects = new();
    public List<SceneObject> aftorActionObjects = new();
    public SceneObject? beforeHearWalk;
    public SceneObject? beforeHearSit;
    public List<SpringBone> afterHearBones = new();
    Collider? _collider;
    Tween _tween;
    Vector3 _recordingAngles;
    bool _isRecordingLook;
    Transform? _recordinglookTransform;
    BeforeMovePositions? _beforeMovePositions;
    AfterMovePositions? _afterMovePositions;
    WaitingPlace? _targetWaitingPlace;
    public ItemType targeItemType;
    /// <summary>
    /// Position of the wanted item in both item object lists; negative means there is none, so
    /// every use checks it first.
    /// </summary>
    int _targeItemTypeIndex = -1;
    /// <summary>
    /// Units per second; Leg divides distance by it, so a leg of 6 units takes 2 s.
    /// </summary>
    public const float speed = 3.0f;
    public const float waitTime = 1.5f;
    /// <summary>
    /// Both counts are taken in Start and stay 0 until then, so objects added to the lists later
    /// are not shown.
    /// </summary>
    int _waitActiveObjectsCount;
    int _aftorActionObjectsCount;
    Transform? _player;
    /// <summary>
    /// Set when the collider should be on but the player stands too near; Update tries again each
    /// frame.
    /// </summary>
    bool _colliderDue;

    // Made once per customer, so that starting a walk costs no allocation.
    Action? _leg1In, _leg2In, _leg3In, _leg4In, _sitDown;
    Action? _leg1Out, _leg2Out, _leg3Out, _leg4Out, _leg5Out, _leg6Out;
    Action? _pose, _walkOut;

    public CustomerMove? _customerMoveScript { get; set; }

    /// <summary>The movement sequence that runs now (walk-in, pose or walk-out).</summary>
    public Tween CurrentTween => _tween;
    public WaitingPlace? TargetWaitingPlace => _targetWaitingPlace;
    public bool IsLookingAngrily => _isRecordingLook;
    /// <summary>
    /// Looked up on demand, because the collider can be needed before Start has run.
    /// </summary>
    Collider? OwnCollider => _collider ??= GetComponent<Collider>();

    // The pool makes its customers and puts them away in the same frame, before any of them starts.
    protected override void Awake() => MakeCallbacks();

    protected override void Start()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _customerMoveScript = SceneObject.FindWithTag(Tags.CustomerMove)?.GetComponent<CustomerMove>();
        _collider = GetComponent<Collider>();
        _player = SceneObject.FindWithTag(Tags.Player)?.Transform;
        _waitActiveObjectsCount = waitActiveObjects.Count;
        _aftorActionObjectsCount = aftorActionObjects.Count;
        MakeCallbacks();
    }

    // On waking, not at first use: a pooled customer's first walk then costs nothing either.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_leg1In), nameof(_leg2In), nameof(_leg3In), nameof(_leg4In), nameof(_sitDown),
        nameof(_leg1Out), nameof(_leg2Out), nameof(_leg3Out), nameof(_leg4Out), nameof(_leg5Out), nameof(_leg6Out), nameof(_pose), nameof(_walkOut))]
    void MakeCallbacks()
    {
        // Each callback runs at the end of its leg and turns the customer toward the end of the
        // following one: leg 1 ends at pos2, so it faces pos3. The path fields are read when the
        // callback runs, so the same callbacks serve every path set later.
        _leg1In ??= () => Face(_beforeMovePositions!.pos3);
        _leg2In ??= () => Face(_beforeMovePositions!.pos4);
        _leg3In ??= () => Face(_beforeMovePositions!.pos5);
        _leg4In ??= () =>
        {
            // Off for the last leg to the seat and while seated; the end of the first walk-out leg
            // turns it on again.
            SetColliderOn(false);
            Face(_beforeMovePositions!.pos6);
        };
        _sitDown ??= SitDown;
        _leg1Out ??= () =>
        {
            Face(_afterMovePositions!.pos2);
            SetColliderOn(true);
        };
        _leg2Out ??= () => Face(_afterMovePositions!.pos3);
        _leg3Out ??= () =>
        {
            // The third leg ends at the cashier point, so each walk-out pays once, here.
            _gameScript?.Cashier?.AddMoney(PAYMENT);
            Face(_afterMovePositions!.pos4);
        };
        _leg4Out ??= () => Face(_afterMovePositions!.pos5);
        _leg5Out ??= () => Face(_afterMovePositions!.pos6);
        _leg6Out ??= ReachExit;
        _pose ??= Pose;
        _walkOut ??= WalkOut;
    }

    protected override void Update()
    {
        if (_colliderDue && ClearOfPlayer()) SetColliderOn(true);
        if (_isRecordingLook && _recordinglookTransform != null && !_recordinglookTransform.IsDestroyed)
            Transform.LookAt(_recordinglookTransform.Position);
    }

    /// <summary>
    /// Call before BeforeMove, which does nothing but set up the models when place or path is
    /// missing. Hides every item object, since an earlier use may have left one showing.
    /// </summary>
    public void SetMovePositions(BeforeMovePositions beforeMovePositions, AfterMovePositions afterMovePositions, WaitingPlace waitingPlace, ItemType itemtype)
    {
        _beforeMovePositions = beforeMovePositions;
        _afterMovePositions = afterMovePositions;
        _targetWaitingPlace = waitingPlace;
        targeItemType = itemtype;
        _targeItemTypeIndex = itemtype.GetFieldItemIndex();
        foreach (var o in waitActiveObjects) o?.SetActive(false);
        foreach (var o in aftorActionObjects) o?.SetActive(false);
    }

    // ---- Walk-in ---------------------------------------------------------------------------------------

    public void BeforeMove()
    {
        // Undoes the model swap that Pose made during an earlier use.
        beforeHearWalk?.SetActive(true);
        beforeHearSit?.SetActive(false);
        beforeAnimation?.SceneObject.SetActive(true);
        afterAnimation?.SceneObject.SetActive(false);
        beforeAnimation?.SetIsBeforeCustomer(true);
        var path = _beforeMovePositions;
        if (_targetWaitingPlace == null || path == null) return;

        beforeAnimation?.SetSqrSpeed(1.0f);
        // The callbacks only turn the customer at later corners, so the first heading is set here.
        Face(path.pos2);
        MakeCallbacks();
        // Leg durations come from the path points, so the customer must already stand at pos1; the
        // spawner puts it there.
        _tween = Tweens.Sequence()
            .Append(Leg(path.pos1, path.pos2, _leg1In))
            .Append(Leg(path.pos2, path.pos3, _leg2In))
            .Append(Leg(path.pos3, path.pos4, _leg3In))
            .Append(Leg(path.pos4, path.pos5, _leg4In))
            .Append(Leg(path.pos5, path.pos6, _sitDown));
    }

    void SitDown()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        beforeAnimation?.SetSqrSpeed(0f);
        beforeAnimation?.SetIsSit(true);
        beforeHearWalk?.SetActive(false);
        beforeHearSit?.SetActive(true);
        int i = _targeItemTypeIndex;
        if (i >= 0 && _waitActiveObjectsCount >= i + 1) waitActiveObjects[i]?.SetActive(true);
        // From here on the place knows whom to serve; its Passitem leads to AftorMove.
        _targetWaitingPlace?.WaitForItem(this);
    }

    // ---- Served ----------------------------------------------------------------------------------------

    public void AftorMove()
    {
        if (_targetWaitingPlace == null || _beforeMovePositions == null || _afterMovePositions == null) return;
        int i = _targeItemTypeIndex;
        if (i >= 0 && _waitActiveObjectsCount >= i + 1) waitActiveObjects[i]?.SetActive(false);
        if (i >= 0 && _aftorActionObjectsCount >= i + 1) aftorActionObjects[i]?.SetActive(true);
        // Frame time, not a physics step's: a hand-over arrives from a trigger call. The timers die with the object
        // when it goes back to its pool.
        double now = SceneObject.World.Clock.FrameNow;
        MakeCallbacks();
        // Both timers count from the same moment, so the walk-out does not depend on the pose
        // sequence finishing.
        StartTimerAt(now + POSE_DELAY, _pose);
        StartTimerAt(now + waitTime, _walkOut);
    }

    void Pose()
    {
        int i = _targeItemTypeIndex;
        if (i >= 0 && _aftorActionObjectsCount >= i + 1) aftorActionObjects[i]?.SetActive(false);
        beforeAnimation?.SetIsSit(false);
        beforeAnimation?.SceneObject.SetActive(false);
        afterAnimation?.SceneObject.SetActive(true);
        _gameScript?.PlayCustomerEffectAt(Transform.Position);
        afterAnimation?.SetIsAfterCustome(true);
        afterAnimation?.SetIsPose(true);
        foreach (var bone in afterHearBones) if (bone != null) bone.Enabled = true;
        var spin = Transform.TweenRotate(new Vector3(0f, POSE_TURN_DEGREES, 0f), POSE_TIME, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Spin and jump last equally long and run together, ending at pos7, where the walk-out
        // begins.
        var jump = Transform.TweenJump(_beforeMovePositions!.pos7, POSE_JUMP_HEIGHT, 1, POSE_TIME).SetEase(Ease.Linear);
        _tween = Tweens.Sequence().Append(spin).Join(jump);
    }

    // ---- Walk-out --------------------------------------------------------------------------------------

    void WalkOut()
    {
        afterAnimation?.SetIsPose(false);
        foreach (var bone in afterHearBones) if (bone != null) bone.Enabled = false;
        afterAnimation?.SetSqrSpeed(1.0f);
        var path = _afterMovePositions!;
        Face(path.pos2);
        MakeCallbacks();
        // The first leg is measured from where the customer stands, since the pose has moved it
        // off the seat.
        _tween = Tweens.Sequence()
            .Append(Leg(Transform.Position, path.pos1, _leg1Out))
            .Append(Leg(path.pos1, path.pos2, _leg2Out))
            .Append(Leg(path.pos2, path.pos3, _leg3Out))
            .Append(Leg(path.pos3, path.pos4, _leg4Out))
            .Append(Leg(path.pos4, path.pos5, _leg5Out))
            .Append(Leg(path.pos5, path.pos6, _leg6Out));
    }

    void ReachExit()
    {
        afterAnimation?.SetSqrSpeed(0f);
        // Goes inactive before the spawner is asked, so this customer is already put away when the
        // next one is drawn.
        SceneObject.SetActive(false);
        var place = _targetWaitingPlace;
        if (place != null) _customerMoveScript?.SetCustomerMove(place);
    }

    // ---- Bumped by the player --------------------------------------------------------------------------

    public void Angry(Transform lookTransform)
    {
        TweenPause();
        // Legs set the heading only at their start, so without this record the customer would walk
        // on facing the player until the next corner.
        _recordingAngles = Transform.LocalEulerAngles;
        _recordinglookTransform = lookTransform;
        _isRecordingLook = true;
        SetModelMood(beforeAnimation, 0f, true);
        SetModelMood(afterAnimation, 0f, true);
        // A pending switch-on must be dropped too, or Update would enable the collider during the
        // glare. ResumeMove leaves it off.
        _colliderDue = false;
        if (OwnCollider != null) OwnCollider.Enabled = false;
        Invoke(nameof(ResumeMove), ANGRY_TIME);
    }

    void ResumeMove()
    {
        SetModelMood(beforeAnimation, 1.0f, false);
        SetModelMood(afterAnimation, 1.0f, false);
        _isRecordingLook = false;
        Transform.LocalEulerAngles = _recordingAngles;
        TweenPlay();
    }

    static void SetModelMood(HumanAnimation? model, float sqrSpeed, bool angry)
    {
        // Callers pass both models; only the one now showing is changed.
        if (model == null || !model.SceneObject.ActiveSelf) return;
        model.SetSqrSpeed(sqrSpeed);
        model.SetIsAngry(angry);
    }

    public void TweenPause() => _tween.Pause();
    public void TweenPlay() => _tween.Play();
    public void TweenKill() => _tween.Kill();

    public void DisableCollider()
    {
        // Without this, Update could turn the collider back on.
        _colliderDue = false;
        var c = GetComponent<Collider>();
        if (c != null) c.Enabled = false;
    }

    /// <summary>Whether the collider waits to come back on until the player is out of its way.</summary>
    public bool ColliderIsDue => _colliderDue;

    // Coming back on beside the player would trip it at once, through nothing it did: the collider waits until the
    // player's body is clear.
    void SetColliderOn(bool on)
    {
        // With the player 1.0 away, switching on only marks the collider as due; at 1.1 or more it
        // comes on at once. Switching off also clears the mark.
        _colliderDue = on && !ClearOfPlayer();
        if (OwnCollider != null) OwnCollider.Enabled = on && !_colliderDue;
    }

    bool ClearOfPlayer()
    {
        if (_player == null || _player.IsDestroyed) return true;
        var d = _player.Position - Transform.Position;
        // Compares squares and ignores height: an offset of 0.6 and 0.8 gives 1.0, below 1.21, so
        // not clear.
        return d.X * d.X + d.Z * d.Z >= CLEAR_OF_PLAYER * CLEAR_OF_PLAYER;
    }

    // ---- Helpers ---------------------------------------------------------------------------------------

    Tween Leg(Vector3 from, Vector3 to, Action onComplete) =>
        Transform.TweenMove(to, Vector3.Distance(from, to) / speed).SetEase(Ease.Linear).OnComplete(onComplete);

    void Face(Vector3 point) => Transform.LookAt(point, Vector3.UnitY);
}
