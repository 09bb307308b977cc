namespace ShopYard.Engine.Animation;

/// <summary>The playback of one clip: where it stands (normalized, 1 = one length) and how fast it runs.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) { Clip = clip; }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Speed { get; set; } = 1f;
    public float NormalizedTime { get; set; }
    public float Time
    {
        get => NormalizedTime * Clip.Length;
        set => NormalizedTime = Clip.Length > 0f ? value / Clip.Length : 0f;
    }
}
