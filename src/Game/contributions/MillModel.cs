namespace ShopYard.Gameplay;

/// <summary>The animated mill of a factory: its shaker and the turning of its default clip.</summary>
public class MillModel : Behaviour
{
    public Vibrator? vibrator;
    public ClipAnimation? animation;

    public Vibrator? Vibrator => vibrator;

    public float AnimationNormalizedTime
    {
        get => State?.NormalizedTime ?? 0f;
        set { if (State is { } s) s.NormalizedTime = value; }
    }

    public float AnimationSpeed
    {
        get => State?.Speed ?? 0f;
        set { if (State is { } s) s.Speed = value; }
    }

    AnimationState? State => animation?.Clip is { } clip ? animation[clip.Name] : null;
}
