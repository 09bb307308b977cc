using System.Diagnostics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// Scene reloads of the first stage, headless, one after another (as a stage clear does them): the median, best and
/// p95 wall time of a reload and its first frame, the process's CPU time per reload (the collector's threads
/// included), and what one reload allocates and leaves. Between reloads the stage runs until its pools are full, as
/// it would in play, so each reload tears down a whole stage; the slowest of those frames is printed too.
/// <c>reload [count]</c>.
/// </summary>
static class ReloadRun
{
    // A bound on the frames after a reload, should the pools never report full (a build that fills them at once).
    const int SettleFrames = 120;

    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int count) && count > 0 ? count : 100;
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(world);
        world.Frame(1f / 60f);
        for (int i = 0; i < 20; i++) { Reload(world); Settle(world); }

        var times = new double[n];
        double worstSettle = 0;
        int settleFrames = 0;
        var fillFrames = new List<double>();
        int[] gcs = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var cpuSettle = TimeSpan.Zero;
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Reload(world);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            var c = Process.GetCurrentProcess().TotalProcessorTime;
            var (frames, worst) = Settle(world, fillFrames);
            cpuSettle += Process.GetCurrentProcess().TotalProcessorTime - c;
            settleFrames = Math.Max(settleFrames, frames);
            worstSettle = Math.Max(worstSettle, worst);
        }
        for (int g = 0; g < gcs.Length; g++) gcs[g] = GC.CollectionCount(g) - gcs[g];
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu - cpuSettle).TotalMilliseconds / n;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Reload(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int objectsFirstFrame = world.LiveObjectCount;
        Settle(world);
        long allocatedWithFill = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"reload over {n}: median {times[n / 2]:F1} ms, best {times[0]:F1} ms, p95 {times[(int)(n * 0.95)]:F1} ms, " +
            $"process CPU {cpuMs:F1} ms; {allocated / 1e6:F1} MB allocated, {objectsFirstFrame} objects after the first frame");
        fillFrames.Sort();
        string fillMedian = fillFrames.Count > 0 ? $"{fillFrames[fillFrames.Count / 2]:F1}" : "-";
        Console.WriteLine($"then the pools fill in {settleFrames} frames, median {fillMedian} ms, the slowest {worstSettle:F1} ms; " +
            $"{allocatedWithFill / 1e6:F1} MB allocated and {world.LiveObjectCount} objects with them; " +
            $"collections over the {n} reloads and fills: gen0 {gcs[0]}, gen1 {gcs[1]}, gen2 {gcs[2]}");
        return 0;
    }

    static void Reload(World world)
    {
        world.Scenes.LoadNow(GameApp.SceneName);
        world.Frame(1f / 60f);
    }

    static (int frames, double worstMs) Settle(World world, List<double>? times = null)
    {
        double worst = 0;
        int frames = 0;
        while (frames < SettleFrames && !PoolsFilled(world))
        {
            long t = Stopwatch.GetTimestamp();
            world.Frame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            times?.Add(ms);
            worst = Math.Max(worst, ms);
            frames++;
        }
        return (frames, worst);
    }

    static bool PoolsFilled(World world) =>
        SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>() is not { } game || game.PoolsFilled;
}
