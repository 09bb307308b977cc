namespace ShopYard.Gameplay;

/// <summary>A quick squash-and-stretch hop of the scale that settles back to <c>rest</c> (the one scale it is given, so
/// that hops that overlap never keep a squashed one).</summary>
public static class Bounce
{
    public const float TIME = 0.3f;

    public static Tween Play(Transform t, Vector3 rest, float amount = 0.25f, float duration = TIME)
    {
        float progress = 0f;
        return Tweens.To(() => progress, x =>
            {
                progress = x;
                float s = amount * MathF.Sin(x * MathF.PI) * (1f - 0.5f * x);
                t.LocalScale = new Vector3(rest.X * (1f - 0.4f * s), rest.Y * (1f + s), rest.Z * (1f - 0.4f * s));
            }, 1f, duration)
            .SetEase(Ease.Linear)
            .SetLink(t.SceneObject)
            .OnComplete(() => t.LocalScale = rest);
    }
}
