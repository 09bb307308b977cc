/*
 * Drives an endless scale tween from two places, enabling and SetInteractive; StartScalingMotion
 * and StopScalingMotion both kill the running sequence first, so that at most one loop writes the
 * scale.
 */
namespace ShopYard.Gameplay;

/// <summary>Makes its button pulse gently with a looping scale motion while it can be pressed.</summary>
public class ScalingButton : Behaviour
{
    /// <summary>
    /// Seconds for a whole pulse: 0.165 up, 0.33 down, 0.165 back. The middle leg covers twice the
    /// distance in twice the time, so the speed stays even.
    /// </summary>
    public const float LOOP_DURATION = 0.66f;
    public const float ORIGINAL_SCALE = 1.0f;
    public const float MAX_SCALE = 1.025f;
    public const float MIN_SCALE = 0.975f;

    Sequence _sequence;

    Button? Button => GetComponent<Button>();

    protected override void OnEnable()
    {
        if (Button?.Interactable ?? false) StartScalingMotion();
    }

    protected override void OnDisable() => StopScalingMotion();

    /// <summary>
    /// Change the state through this method: nothing here watches Button.Interactable, so setting
    /// it directly leaves the pulse as it was until the next enable.
    /// </summary>
    public void SetInteractive(bool isInteractive)
    {
        var button = Button;
        if (button != null) button.Interactable = isInteractive;
        if (isInteractive) StartScalingMotion();
        else StopScalingMotion();
    }

    void StartScalingMotion()
    {
        _sequence.Kill();
        // Only x and y breathe; the loop restarts from the original scale each time.
        Transform.LocalScale = new Vector3(ORIGINAL_SCALE, ORIGINAL_SCALE, 1f);
        _sequence = Tweens.Sequence()
            .Append(Transform.TweenScale(new Vector3(MAX_SCALE, MAX_SCALE, 1f), LOOP_DURATION / 4f).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(new Vector3(MIN_SCALE, MIN_SCALE, 1f), LOOP_DURATION / 2f).SetEase(Ease.Linear))
            .Append(Transform.TweenScale(new Vector3(ORIGINAL_SCALE, ORIGINAL_SCALE, 1f), LOOP_DURATION / 4f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
    }

    void StopScalingMotion()
    {
        _sequence.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
