/*
 * Measures windows of allocation-free work with ThreadAllocations.During while a second thread
 * keeps forcing gen 2 collections, and fails if the highest reading is not zero.
 */
namespace ShopYard.Gameplay.Tests;

/// <summary>The allocation reading the zero-allocation tests rely on stays exact while other threads collect.</summary>
public class ThreadAllocationsTests
{
    [Fact]
    public void Work_that_allocates_nothing_reads_zero_while_another_thread_runs_background_collections()
    {
        // A large set of live objects gives each collection something to trace.
        var live = new object[100_000];
        for (int i = 0; i < live.Length; i++) live[i] = new byte[64];
        using var stop = new CancellationTokenSource();
        var collector = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        collector.Start();
        long sum = 0, worst = 0;
        try
        {
            int collectionsBefore = GC.CollectionCount(2);
            for (int w = 0; w < 300 && GC.CollectionCount(2) - collectionsBefore < 60; w++)
            {
                // The closure and delegate are allocated before During is entered, so they stay
                // outside the measured window.
                long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 100_000; i++) sum += i ^ w; });
                worst = Math.Max(worst, allocated);
            }
            // Without enough collections during the windows, a zero reading would prove nothing.
            Assert.True(GC.CollectionCount(2) - collectionsBefore > 5, "too few collections ran to tell");
        }
        finally
        {
            stop.Cancel();
            // Joined before the method ends, because the thread still reads the token source that
            // is disposed there.
            collector.Join();
        }
        Assert.True(worst == 0, $"a window that allocates nothing read {worst} B ({sum})");
        GC.KeepAlive(live);
    }
}
