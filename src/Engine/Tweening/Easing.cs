/*
 * Evaluate maps linear progress to eased progress by picking the formula for the given Ease. It
 * keeps no state and leaves the four-piece bounce to OutBounce. t is not clamped, so the caller
 * keeps it within 0 to 1.
 */
namespace ShopYard.Engine.Tweening;

/// <summary>The easing curves: progress in [0, 1] to eased progress (Back curves overshoot).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float u = 2f * t - 2f; return 0.5f * u * u * u + 1f; }
            // At t = 0.5, u is -0.5 and the result about 1.088, past the end before it settles at
            // 1.
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBounce: return OutBounce(t);
            // Unset lands here and gets the OutQuad curve.
            default: return t * (2f - t);
        }
    }

    static float OutBounce(float t)
    {
        // n is d squared, so neighbouring parabolas meet at 1: at t = 1/d the first gives 1 and
        // the second 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
