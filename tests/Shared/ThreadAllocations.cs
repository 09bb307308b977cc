namespace ShopYard.Tests;

/// <summary>
/// What the calling thread allocates while it runs some work, read so that other threads cannot add to the figure.
/// </summary>
/// <remarks>
/// The runtime counts a thread's allocations by the buffer it hands the thread, less the part still unused. A
/// background collection that another thread starts (tests running in parallel) writes that unused part off as
/// allocated: up to about 8 KB that the thread never asked for, now and then, only under load. A collection just
/// before the work leaves the thread without a buffer, so work that allocates nothing reads exactly 0, and work that
/// allocates reads at least what it did.
/// </remarks>
static class ThreadAllocations
{
    public static long During(Action work)
    {
        Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The least of <paramref name="tries"/> readings of work that allocates the same each time, each taken after a
    /// collection: a write-off can only make a reading too high, so the least is the work's own figure unless every
    /// try met one. <paramref name="measure"/> runs the work and returns its figure (a frame's own count, say).
    /// </summary>
    public static long Fewest(int tries, Func<long> measure)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries; i++)
        {
            Settle();
            least = Math.Min(least, measure());
        }
        return least;
    }

    /// <summary>Takes the calling thread's allocation buffer away, so that what comes next starts from none.</summary>
    public static void Settle() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);
}
