namespace ShopYard.Gameplay;

/// <summary>A quick side-to-side rock that dies away, for a body thrown off balance; its rotation comes back after.</summary>
public static class Wobble
{
    public const float DEGREES = 16f;
    public const float TIME = 0.35f;
    const float SWINGS = 2.5f;

    public static Tween Play(Transform t, float degrees = DEGREES, float duration = TIME)
    {
        var rest = t.LocalRotation;
        float progress = 0f;
        return Tweens.To(() => progress, x =>
            {
                progress = x;
                float angle = degrees * MathF.Sin(x * SWINGS * 2f * MathF.PI) * (1f - x);
                t.LocalRotation = rest * Mathf.Euler(0f, 0f, angle);
            }, 1f, duration)
            .SetEase(Ease.Linear)
            .SetLink(t.SceneObject)
            .OnComplete(() => t.LocalRotation = rest);
    }
}
