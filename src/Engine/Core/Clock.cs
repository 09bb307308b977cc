namespace ShopYard.Engine.Core;

/// <summary>The world's one clock. The host feeds it real frame times; everything timed in the game reads it.</summary>
public sealed class Clock
{
    double _accumulator;

    /// <summary>Game time in seconds (scaled). Inside a fixed step it is the fixed step's time.</summary>
    public double Now => InFixedStep ? FixedNow : FrameNow;
    public double FrameNow { get; private set; }
    public double FixedNow { get; private set; }
    public double UnscaledNow { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    /// <summary>Game seconds since the last frame; the fixed step inside FixedUpdate and physics.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    internal void Advance(float realDeltaTime)
    {
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime)) realDeltaTime = 0f;
        RealtimeSinceStartup += realDeltaTime;
        float dt = MathF.Min(realDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledNow += dt;
        FrameDeltaTime = dt * MathF.Max(0f, TimeScale);
        FrameNow += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        FrameCount++;
    }

    internal bool TakeFixedStep()
    {
        // A hair of tolerance so that 0.02 s frames take exactly one step despite rounding.
        if (_accumulator + 1e-7 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        FixedNow += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
