namespace ShopYard.Engine.Core;

/// <summary>
/// A handle to a scheduled timer: a small versioned struct over pooled storage, like a tween's handle. Once the timer
/// has fired, been cancelled or lost its owner the handle is stale: it reports nothing pending and cancelling it does
/// nothing, even after its storage has been reused for another timer.
/// </summary>
public readonly struct TimerHandle : IEquatable<TimerHandle>
{
    internal readonly TimerScheduler? Scheduler;
    internal readonly int Slot;
    internal readonly int Version;

    internal TimerHandle(TimerScheduler scheduler, int slot, int version)
    {
        Scheduler = scheduler;
        Slot = slot;
        Version = version;
    }

    /// <summary>A handle to nothing: never pending.</summary>
    public static TimerHandle None => default;

    /// <summary>Still to fire: neither fired nor cancelled, and its owner still lives and stays active.</summary>
    public bool IsPending => Scheduler != null && Scheduler.IsPending(this);

    /// <summary>
    /// Seconds until it is due, on its own clock from the current time (inside a physics step, the step's time); 0 once
    /// due, even before the frame's timer pass has run it, and when not pending. A wait polled from a physics step reads this.
    /// </summary>
    public float Remaining => Scheduler?.Remaining(this) ?? 0f;

    /// <summary>Stops the timer; its callback never runs. Safe on a stale handle and from inside any timer's callback.</summary>
    public void Cancel() => Scheduler?.Cancel(this);

    public bool Equals(TimerHandle other) => Scheduler == other.Scheduler && Slot == other.Slot && Version == other.Version;
    public override bool Equals(object? obj) => obj is TimerHandle t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Slot, Version);
    public static bool operator ==(TimerHandle a, TimerHandle b) => a.Equals(b);
    public static bool operator !=(TimerHandle a, TimerHandle b) => !a.Equals(b);
}
