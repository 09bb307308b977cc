using ShopYard.Engine.Core;

namespace ShopYard.Engine.Audio;

/// <summary>
/// The vibrator stand-in: a desktop has no motor, so a vibration nudges the picture by a pixel or two for its
/// duration and is logged; tests read <see cref="Requests"/>.
/// </summary>
public sealed class Haptics
{
    readonly List<long> _requests = new();

    public bool HasVibrator { get; set; } = true;
    public IReadOnlyList<long> Requests => _requests;
    /// <summary>Seconds of nudge left; the renderer offsets the picture while it is above 0.</summary>
    public float NudgeRemaining { get; private set; }
    public int HandheldCount { get; private set; }

    public void Vibrate(long milliseconds)
    {
        _requests.Add(milliseconds);
        NudgeRemaining = MathF.Max(NudgeRemaining, milliseconds / 1000f);
    }

    /// <summary>The platform's built-in long buzz.</summary>
    public void Handheld() { HandheldCount++; NudgeRemaining = MathF.Max(NudgeRemaining, 0.4f); }

    internal void Update(float unscaledDeltaTime) => NudgeRemaining = MathF.Max(0f, NudgeRemaining - unscaledDeltaTime);
}
