using ShopYard.Engine.Core;

namespace ShopYard.Engine.Animation;

/// <summary>
/// The simple animation component: clips by name, each with a state of its own, and one default clip that plays
/// from the start. Every frame, after Update, each playing state advances by game time × its speed and its clip
/// poses the objects.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    readonly List<AnimationState> _states = new();

    /// <summary>The clip played from the start; set it before the object's first frame.</summary>
    public AnimationClip? Clip { get; set; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            if (Clip != null && _states.Count == 0) AddClip(Clip);
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    public AnimationState AddClip(AnimationClip clip)
    {
        foreach (var s in _states) if (s.Name == clip.Name) return s;
        var state = new AnimationState(clip);
        _states.Add(state);
        return state;
    }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    protected internal override void LateUpdate()
    {
        if (!IsPlaying || Clip == null) return;
        var state = this[Clip.Name]!;
        if (state.Speed != 0f && Clip.Length > 0f)
        {
            float t = state.NormalizedTime + Time.DeltaTime * state.Speed / Clip.Length;
            if (Clip.Loop) t -= MathF.Floor(t);
            else t = Math.Clamp(t, 0f, 1f);
            state.NormalizedTime = t;
        }
        Clip.Sample(state.Time);
    }
}
