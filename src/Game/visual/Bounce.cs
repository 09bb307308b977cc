namespace ShopYard.Gameplay;

/// <summary>A quick squash-and-stretch hop of the scale that settles back to <c>rest</c> (the one scale it is given, so
/// that hops that overlap never keep a squashed one).</summary>
public sealed class Bounce : ProgressPlay<Bounce>
{
    public const float TIME = 0.3f;

    Transform? _t;
    Vector3 _rest;
    float _amount;

    public static Tween Play(Transform t, Vector3 rest, float amount = 0.25f, float duration = TIME)
    {
        var hop = Take();
        hop._t = t;
        hop._rest = rest;
        hop._amount = amount;
        return hop.Run(t, duration);
    }

    protected override void Apply(float x)
    {
        float s = _amount * MathF.Sin(x * MathF.PI) * (1f - 0.5f * x);
        _t!.LocalScale = new Vector3(_rest.X * (1f - 0.4f * s), _rest.Y * (1f + s), _rest.Z * (1f - 0.4f * s));
    }

    protected override void Finish()
    {
        _t!.LocalScale = _rest;
        _t = null;
    }
}
