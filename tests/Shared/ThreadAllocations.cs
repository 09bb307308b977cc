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
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
