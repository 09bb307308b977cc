namespace ShopYard.Gameplay;

/// <summary>The tutorial's marker on the floor: its circle breathes and its arrow bobs above it while it is shown.</summary>
public class InstructionMarker : Behaviour
{
    const float PULSE_SCALE = 1.25f;
    const float PULSE_TIME = 0.6f;
    const float BOB_HEIGHT = 0.5f;
    const float BOB_TIME = 0.4f;

    public Transform? circle;
    public Transform? arrow;
    Vector3 _circleScale = Vector3.One;
    Vector3 _arrowPosition;
    bool _kept;

    protected override void OnEnable()
    {
        if (!_kept)
        {
            // The resting pose as built; each showing starts from it.
            _circleScale = circle?.LocalScale ?? Vector3.One;
            _arrowPosition = arrow?.LocalPosition ?? Vector3.Zero;
            _kept = true;
        }
        if (circle != null)
        {
            circle.LocalScale = _circleScale;
            circle.TweenScale(_circleScale * PULSE_SCALE, PULSE_TIME).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
        }
        if (arrow != null)
        {
            arrow.LocalPosition = _arrowPosition;
            arrow.TweenLocalMove(_arrowPosition + new Vector3(0f, BOB_HEIGHT, 0f), BOB_TIME).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
        }
    }

    protected override void OnDisable()
    {
        circle?.KillTweens();
        arrow?.KillTweens();
    }
}
