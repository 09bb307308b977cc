namespace ShopYard.Gameplay;

/// <summary>Animates its object's uniform scale. A new call starts from the scale reached so far, so the last call wins.</summary>
public class SmoothScaler : Behaviour
{
    const float SCALE_TIME = 0.2f;

    Tween _scaleTween;

    public void ScaleTo(float scaleRatio)
    {
        // Killed where it stands, not completed: completing would jump to the old target first.
        _scaleTween.Kill();
        _scaleTween = Transform.TweenScale(new Vector3(scaleRatio), SCALE_TIME).SetEase(Ease.InOutSine).SetLink(SceneObject);
    }
}
