using System.Diagnostics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// Scene reloads of the first stage, headless, one after another (as a stage clear does them): the median and best
/// wall time of a reload and its first frame, the process's CPU time per reload (the collector's threads included),
/// and what one reload allocates and leaves. <c>reload [count]</c>.
/// </summary>
static class ReloadRun
{
    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int count) && count > 0 ? count : 100;
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(world);
        world.Frame(1f / 60f);
        for (int i = 0; i < 20; i++) Reload(world);

        var times = new double[n];
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Reload(world);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / n;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Reload(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"reload over {n}: median {times[n / 2]:F1} ms, best {times[0]:F1} ms, p95 {times[(int)(n * 0.95)]:F1} ms, " +
            $"process CPU {cpuMs:F1} ms; {allocated / 1e6:F1} MB allocated, {world.LastFrameStats.SceneObjects} objects");
        return 0;
    }

    static void Reload(World world)
    {
        world.Scenes.LoadNow(GameApp.SceneName);
        world.Frame(1f / 60f);
    }
}
