namespace ShopYard.Gameplay;

/// <summary>
/// The padlock badge of an area that needs a player grade. As soon as the player has the grade the padlock opens and
/// the badge pulses, so the player knows to walk in; what the balloon shows is still decided by the balloon.
/// </summary>
public class RequiredGradeBadge : Behaviour
{
    const float PULSE_TIME = 0.7f;
    const float PULSE_SCALE = 1.12f;
    static readonly Vector2 OpenLift = new(14f, 16f);
    const float OPEN_TILT = -28f;

    public int requiredGrade;
    public RectTransform? padlock;
    public Image? badge;
    public Color openColor = Color.FromHex("#ffb627");
    Color _lockedColor;
    Vector2 _lockedPosition;
    bool _open;
    bool _taken;
    Sequence _pulse;

    public bool IsOpen => _open;

    protected override void OnEnable()
    {
        Take();
        Apply(Reached);
    }

    protected override void OnDisable()
    {
        _pulse.Kill();
        Transform.LocalScale = Vector3.One;
        _open = false;
    }

    protected override void Update()
    {
        bool reached = Reached;
        if (reached != _open) Apply(reached);
    }

    bool Reached => PermanentStore.Instance.player.grade >= requiredGrade;

    void Take()
    {
        if (_taken) return;
        _taken = true;
        if (badge != null) _lockedColor = badge.Color;
        if (padlock != null) _lockedPosition = padlock.AnchoredPosition;
    }

    void Apply(bool open)
    {
        _open = open;
        _pulse.Kill();
        Transform.LocalScale = Vector3.One;
        if (badge != null) badge.Color = open ? openColor : _lockedColor;
        if (padlock != null)
        {
            padlock.AnchoredPosition = open ? _lockedPosition + OpenLift : _lockedPosition;
            padlock.Transform.LocalEulerAngles = new Vector3(0f, 0f, open ? OPEN_TILT : 0f);
        }
        if (!open) return;
        var t = Transform;
        _pulse = Tweens.Sequence()
            .Append(t.TweenScale(new Vector3(PULSE_SCALE, PULSE_SCALE, 1f), PULSE_TIME / 2f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(Vector3.One, PULSE_TIME / 2f).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
    }
}
