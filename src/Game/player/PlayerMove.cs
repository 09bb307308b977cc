/*
 * Turns a pointer drag or the steering keys into a wanted ground velocity and drives the rigidbody
 * toward it. Update opens and closes the drag; FixedUpdate samples the pointer, reads
 * GetMoveVector and blends the velocity. Keys are written into the same two drag points, so the
 * movement code treats both inputs alike. Trigger contacts set the bridge layer or start a climb,
 * in which tweens carry the player from step to step while the body's own velocity is damped to
 * zero. Start has to run before Update and FixedUpdate, since it supplies the rigidbody.
 */
namespace ShopYard.Gameplay;

/// <summary>Steers the player with the on-screen joystick (or the steering keys), climbs stairs and jumps.</summary>
public class PlayerMove : Behaviour
{
    const float FALL_SPEED = 1.5f;
    const float CLIMB_PUSH = 0.1f;
    const float CLIMB_STEP_TIME = 0.2f;
    const int WALK_LAYER = 10;
    const int BRIDGE_LAYER = 11;

    public float speed = 4f;
    // Drag length at full speed, in fractions of the screen's shorter side.
    public float maxSwipeDistance = 0.12f;
    public Joystick? joystick;

    Transform _transform = null!;
    Rigidbody _rigidbody = null!;
    Camera? _camera;
    Vector2 _dragStartMousePosition;
    Vector2 _mousePosition;
    bool _dragging;
    Climb? _climbScript;
    public bool Climbing { get; private set; }
    public bool Jump { get; private set; }
    /// <summary>
    /// True while a tween toward one step runs; FixedUpdate starts no further step until the
    /// arrival clears it.
    /// </summary>
    bool _nowClimbing;
    int _climbstep;
    public Vector3 ClimbingAngles { get; private set; }
    /// <summary>
    /// Steering switch: when false, GetMoveVector gives zero at once, and the next Update ends the
    /// drag.
    /// </summary>
    internal bool _enabled = true;
    Vector3 _forward = Vector3.UnitZ;

    // The keys steer like a drag of full length; they never show the joystick.
    bool _keySteering;
    bool _pressOnUi;

    // A climb moves step by step, each step's arrival one of these two, made once rather than per step.
    Action? _arrivedUp, _arrivedDown;

    protected override void Start()
    {
        _arrivedUp = ArrivedUp;
        _arrivedDown = ArrivedDown;
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        _camera = Camera.Main;
        var f = _camera != null ? _camera.Transform.Forward : Vector3.UnitZ;
        f.Y = 0f;
        // The heading is taken once and flattened to the ground, so a later camera turn does not
        // change the steering. A camera looking straight down leaves no heading, hence the
        // fallback to +Z.
        _forward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    public Vector3 GetMoveVector()
    {
        if (!_dragging || !_enabled) return Vector3.Zero;
        var d = DragVector;
        float a = SignedAngleFromUp(d);
        // A counter-clockwise screen angle turns about the downward axis: a drag to the left goes to the camera's left.
        var direction = Vector3.Transform(_forward, Mathf.Euler(0f, -a, 0f));
        // With the default 0.12 and a shorter side of 1000 pixels, a 60 pixel drag gives 0.5, so 2
        // units per second at speed 4; 120 pixels or more gives full speed.
        float deflection = maxSwipeDistance > 0f ? MathF.Min(1f, d.Length() / maxSwipeDistance) : 1f;
        var m = direction * deflection * speed;
        m.Y = 0f;
        return m;
    }

    public Vector3 GetVelocity() => _rigidbody != null ? _rigidbody.Velocity : Vector3.Zero;

    public void SetSpeed(float value) => speed = value;

    public void SetEnabled(bool isEnabled) => _enabled = isEnabled;

    public bool IsEnabled => _enabled;

    public bool IsSlowerThan(float threshold)
    {
        float t2 = threshold * threshold;
        if (GetVelocity().LengthSquared() > t2) return false;
        // The body's real speed and the wanted speed must both be within the threshold, so a
        // player who has only just begun to push already counts as fast.
        return GetMoveVector().LengthSquared() <= t2;
    }

    public bool IsFasterThan(float threshold) => !IsSlowerThan(threshold);

    public void EscapeJump(Vector3 jumppPosition, Action? onComplete)
    {
        Jump = true;
        Transform.TweenJump(jumppPosition, 2f, 1, 1f).SetLink(SceneObject).OnComplete(() =>
        {
            // The callback runs before the flag drops, so it still sees Jump as true.
            onComplete?.Invoke();
            Jump = false;
        });
    }

    // The drag is kept in viewport fractions, but read in one length for both axes (the screen's shorter side), so
    // that a drag's direction and reach on the glass are what the hand did, whatever the window's shape.
    Vector2 DragVector => ViewportToDragUnits(_mousePosition - _dragStartMousePosition);

    static float ShortSide => MathF.Max(1f, MathF.Min(Screen.Width, Screen.Height));

    /// <summary>
    /// In a 1920 by 1080 window a viewport step of 0.1 is 192 pixels across, about 0.178 here, but
    /// 108 pixels up, which stays 0.1.
    /// </summary>
    internal static Vector2 ViewportToDragUnits(Vector2 v) => new(v.X * Screen.Width / ShortSide, v.Y * Screen.Height / ShortSide);

    static Vector2 DragUnitsToViewport(Vector2 v) =>
        new(v.X * ShortSide / MathF.Max(1f, Screen.Width), v.Y * ShortSide / MathF.Max(1f, Screen.Height));

    internal static float SignedAngleFromUp(Vector2 d)
    {
        if (d.LengthSquared() < 1e-12f) return 0f;
        // Angle of d measured from (0, 1), counter-clockwise positive.
        return MathF.Atan2(-d.X, d.Y) * Mathf.Rad2Deg;
    }

    static Vector2 PointerViewport()
    {
        var p = Input.PointerPosition;
        return new Vector2(p.X / Screen.Width, p.Y / Screen.Height);
    }

    protected override void Update()
    {
        // A press that lands on a button or panel belongs to the UI for as long as it is held.
        if (Input.PointerDown) _pressOnUi = SceneObject.World.Ui.PointerOverUi;
        if (Input.PointerDown && !_pressOnUi)
        {
            _keySteering = false;
            _dragging = true;
            _rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
            _dragStartMousePosition = PointerViewport();
            _mousePosition = _dragStartMousePosition;
            if (joystick != null)
            {
                joystick.SetVisible(true);
                joystick.SetOuterPosition(_dragStartMousePosition);
            }
        }
        if (Input.PointerHeld && !_pressOnUi && !_keySteering && joystick != null) joystick.SetVisible(_enabled);

        // Ending the drag comes before the keys are read, so held keys can take over in the same
        // frame as a release.
        if ((Input.PointerUp && !_keySteering) || !_enabled) EndDrag();

        UpdateKeySteering();

        if (joystick != null && !_keySteering)
        {
            var d = DragVector;
            var dir = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
            // Wanted speed over top speed gives the deflection back, from 0 to 1, and 0 while
            // steering is off.
            float k = speed > 0f ? GetMoveVector().Length() / speed : 0f;
            joystick.SetInnerPosition(dir * k);
        }
    }

    void EndDrag()
    {
        _dragging = false;
        _keySteering = false;
        // Without a drag the height is frozen, so the constant downward target in FixedUpdate
        // cannot lower a resting player; starting a drag frees it again.
        if (_rigidbody != null) _rigidbody.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        joystick?.SetVisible(false);
    }

    void UpdateKeySteering()
    {
        if (!_enabled || (_dragging && !_keySteering)) return;
        var axis = Input.KeyAxis;
        if (axis.LengthSquared() > 1e-6f)
        {
            _keySteering = true;
            _dragging = true;
            _rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
            _dragStartMousePosition = Vector2.Zero;
            // A drag of exactly the full swipe distance gives deflection 1 whatever the axis
            // length. The small floor keeps a direction readable when the swipe distance is zero.
            _mousePosition = DragUnitsToViewport(Vector2.Normalize(axis) * MathF.Max(maxSwipeDistance, 1e-3f));
        }
        else if (_keySteering)
        {
            EndDrag();
        }
    }

    protected override void FixedUpdate()
    {
        // Skipped for keys, as the real pointer would overwrite the drag end they have set.
        if (Input.PointerHeld && !_keySteering) _mousePosition = PointerViewport();
        var m = GetMoveVector();
        var target = Climbing ? Vector3.Zero : new Vector3(m.X, -FALL_SPEED, m.Z);
        float dt = Time.FixedDeltaTime;
        // The share of the gap closed depends on the step length, so the response stays the same
        // at other fixed rates: a 0.01 s step closes 40%, and a 0.02 s step 64%, the same as two
        // short ones.
        float t = Mathf.Clamp01(1f - MathF.Pow(0.6f, dt / 0.01f));
        var v = _rigidbody.Velocity;
        _rigidbody.Velocity = v + t * (target - v);

        if (Climbing && _dragging && _enabled && !_nowClimbing)
        {
            if (m.Z >= CLIMB_PUSH) ClimbingUp();
            else if (m.Z <= -CLIMB_PUSH) ClimbingDown();
        }
    }

    protected override void OnTriggerEnter(Collider other) => EnterTrigger(other);

    protected override void OnTriggerExit(Collider other) => ExitTrigger(other);

    internal void EnterTrigger(Collider other)
    {
        if (other.CompareTag(Tags.Bridge))
        {
            SceneObject.Layer = BRIDGE_LAYER;
            return;
        }
        if (!other.CompareTag(Tags.Climb) || Climbing) return;
        var climb = other.GetComponent<Climb>();
        if (climb == null) return;
        _climbScript = climb;
        ClimbingAngles = climb.ParentAngles;
        Climbing = true;
        if (climb.isClimb)
        {
            _climbstep = 0;
            ClimbingUp();
        }
        else
        {
            // Each direction starts at its own end, and the first call moves one step on. With
            // four steps, going up visits 1, 2, 3 and going down visits 2, 1, 0.
            _climbstep = climb.steps.Count - 1;
            ClimbingDown();
        }
    }

    internal void ExitTrigger(Collider other)
    {
        if (other.CompareTag(Tags.Bridge)) SceneObject.Layer = WALK_LAYER;
    }

    void ClimbingUp()
    {
        _nowClimbing = true;
        _climbstep += 1;
        MoveToStep(_arrivedUp ??= ArrivedUp);
    }

    void ArrivedUp()
    {
        _nowClimbing = false;
        if (_climbScript != null && _climbstep == _climbScript.steps.Count - 1) Climbing = false;
    }

    void ClimbingDown()
    {
        _nowClimbing = true;
        _climbstep -= 1;
        MoveToStep(_arrivedDown ??= ArrivedDown);
    }

    void ArrivedDown()
    {
        _nowClimbing = false;
        if (_climbstep == 0) Climbing = false;
    }

    void MoveToStep(Action onArrived)
    {
        var steps = _climbScript!.steps;
        if (_climbstep < 0 || _climbstep >= steps.Count)
        {
            // A stair with fewer than two steps: leave the climb rather than address a step that is not there.
            Log.Warning($"Climb '{_climbScript.Name}' has too few steps ({steps.Count}).");
            // No tween will run to report an arrival, so both flags must drop here, or the player
            // would stay held in the climb.
            _climbstep = Mathf.Clamp(_climbstep, 0, Math.Max(0, steps.Count - 1));
            _nowClimbing = false;
            Climbing = false;
            return;
        }
        Transform.TweenLocalMove(steps[_climbstep].Position, CLIMB_STEP_TIME).SetEase(Ease.InSine).SetLink(SceneObject).OnComplete(onArrived);
    }

    internal int ClimbStep => _climbstep;
    internal bool Dragging => _dragging;
}
