namespace ShopYard.Gameplay;

/// <summary>A quick side-to-side rock that dies away, for a body thrown off balance; its rotation comes back after.</summary>
public sealed class Wobble : ProgressPlay<Wobble>
{
    public const float DEGREES = 16f;
    public const float TIME = 0.35f;
    const float SWINGS = 2.5f;

    Transform? _t;
    Quaternion _rest;
    float _degrees;

    public static Tween Play(Transform t, float degrees = DEGREES, float duration = TIME)
    {
        var rock = Take();
        rock._t = t;
        rock._rest = t.LocalRotation;
        rock._degrees = degrees;
        return rock.Run(t, duration);
    }

    protected override void Apply(float x)
    {
        float angle = _degrees * MathF.Sin(x * SWINGS * 2f * MathF.PI) * (1f - x);
        _t!.LocalRotation = _rest * Mathf.Euler(0f, 0f, angle);
    }

    protected override void Finish()
    {
        _t!.LocalRotation = _rest;
        _t = null;
    }
}
