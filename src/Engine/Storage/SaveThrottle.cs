namespace ShopYard.Engine.Storage;

/// <summary>
/// Lets a repeated save reach the disk at most once per <see cref="Interval"/> of game time. A save that comes on a
/// fixed schedule lands in whichever frame first passes its time, so two of them can be a frame short of the
/// interval apart; <see cref="Allowance"/> absorbs that, or every other write would slip by a whole period.
/// </summary>
public sealed class SaveThrottle
{
    public const double DefaultInterval = 2.0;
    public const double Allowance = 0.1;

    double _last;
    bool _wrote;

    public SaveThrottle(double interval = DefaultInterval) => Interval = interval;

    public double Interval { get; }

    /// <summary>True when no write has been let through yet, or the last one was at least the interval ago.</summary>
    public bool IsDue(double now) => !_wrote || now - _last >= Interval - Allowance;

    /// <summary>Takes a write at <paramref name="now"/> when one is due; false when it must wait.</summary>
    public bool TryTake(double now)
    {
        if (!IsDue(now)) return false;
        _wrote = true;
        _last = now;
        return true;
    }
}
