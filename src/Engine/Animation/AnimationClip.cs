namespace ShopYard.Engine.Animation;

/// <summary>A named motion of a given length: <see cref="Sample"/> poses the objects for a time from 0 to <see cref="Length"/>.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<float> sample)
    {
        Name = name;
        Length = length;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public Action<float> Sample { get; }
    /// <summary>Loops from the end back to the start; otherwise the clip holds its last pose.</summary>
    public bool Loop { get; init; } = true;
}
