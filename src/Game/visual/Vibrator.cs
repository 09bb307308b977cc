namespace ShopYard.Gameplay;

/// <summary>Shakes its object back and forth along a horizontal axis while enabled; disabling puts it back where it was made.</summary>
public class Vibrator : Behaviour
{
    /// <summary>Seconds for one back-and-forth.</summary>
    public float interval = 0.2f;
    /// <summary>World units from one end of the shake to the other.</summary>
    public float distance = 0.08f;
    /// <summary>Degrees; 20 shakes along x.</summary>
    public float moveAngleOffset;
    Tween _vibrationTween;
    Vector3 _initialPosition;

    protected override void Awake() => _initialPosition = Transform.LocalPosition;

    protected override void OnEnable()
    {
        float theta = (moveAngleOffset - 20f) * MathF.PI / 180f;
        var axis = new Vector3(MathF.Cos(theta), 0f, -MathF.Sin(theta));
        _vibrationTween.Kill();
        _vibrationTween = Tweens.Sequence()
            .Append(Transform.TweenLocalMove(_initialPosition + axis * (distance * 0.5f), interval * 0.5f).SetEase(Ease.InOutSine))
            .Append(Transform.TweenLocalMove(_initialPosition + axis * (distance * -0.5f), interval * 0.5f).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
        _vibrationTween.Play();
    }

    protected override void OnDisable()
    {
        _vibrationTween.Kill();
        Transform.LocalPosition = _initialPosition;
    }
}
