namespace ShopYard.EndToEnd.Tests;

/// <summary>Steady-state headless play allocates nothing on the main thread once every pool and list has grown.</summary>
[Collection(OneGameAtATime.Name)]
public class SteadyStateAllocationTests
{
    [Fact]
    public void Six_hundred_headless_frames_of_the_real_yard_allocate_nothing()
    {
        // A minute of the bot's play first fills the pools and opens an area; then the yard runs on by itself:
        // customers arrive, sit and wait, the periodic save looks for changes.
        using var run = new AutoplayRun(seed: 7);
        run.RunUntil(() => false, 60);
        run.World.InputSource = null;
        run.RunUntil(() => false, 10);
        run.World.MakeCurrent();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) run.World.Frame(AutoplayRun.FrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"600 headless frames allocated {allocated} B ({allocated / 600.0:F1} B a frame)");
    }
}
