using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Audio;

/// <summary>
/// The vibrator stand-in: a desktop has no motor, so a vibration nudges the picture by a pixel or two for its
/// duration; tests read <see cref="Requests"/>, the most recent ones (the game asks many times a second while items
/// fly, so the record is bounded) and <see cref="RequestCount"/>, all of them.
/// </summary>
public sealed class Haptics
{
    // A small shake that never drifts: each step moves back towards the centre.
    static readonly Vector2[] Pattern = { new(1, 0), new(-1, 1), new(0, -1), new(-1, 0), new(1, 1), new(0, -2) };

    public const int RecordLimit = 256;

    // Full size from the start: the record fills up within the first minutes of play and would grow step by step then.
    readonly Queue<long> _requests = new(RecordLimit);
    int _step;

    public bool HasVibrator { get; set; } = true;
    /// <summary>The last <see cref="RecordLimit"/> durations asked for, oldest first.</summary>
    public IReadOnlyCollection<long> Requests => _requests;
    public long RequestCount { get; private set; }
    /// <summary>Seconds of nudge left; the renderer offsets the picture while it is above 0.</summary>
    public float NudgeRemaining { get; private set; }
    public int HandheldCount { get; private set; }

    /// <summary>Pixels to shift the picture by this frame: a shake of a pixel or two while a vibration lasts, else zero.</summary>
    public Vector2 NudgeOffset => NudgeRemaining > 0f ? Pattern[_step % Pattern.Length] : Vector2.Zero;

    public void Vibrate(long milliseconds)
    {
        if (_requests.Count == RecordLimit) _requests.Dequeue();
        _requests.Enqueue(milliseconds);
        RequestCount++;
        // Pulses of a few milliseconds would end before the next frame is drawn; hold them long enough to be seen.
        NudgeRemaining = MathF.Max(NudgeRemaining, MathF.Max(milliseconds, 50) / 1000f);
    }

    /// <summary>The platform's built-in long buzz.</summary>
    public void Handheld() { HandheldCount++; NudgeRemaining = MathF.Max(NudgeRemaining, 0.4f); }

    internal void Update(float unscaledDeltaTime)
    {
        if (NudgeRemaining > 0f) _step++;
        NudgeRemaining = MathF.Max(0f, NudgeRemaining - unscaledDeltaTime);
    }
}
