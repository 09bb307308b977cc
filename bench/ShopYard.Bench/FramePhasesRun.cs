using System.Diagnostics;
using ShopYard.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// Where the main thread spends a windowed frame and whether it waits before the swap: each scenario's frames from the
/// first one drawn, in windows of 100, split into the scene's submission, the UI's and the swap (which waits for
/// llvmpipe's threads to rasterise the frame, then shows it), with the CPU time of the main thread and of the
/// rasteriser's threads a frame. A UI pass far slower than its usual half a millisecond while the swap grows shorter
/// is a wait in the middle of the frame: the rasteriser made to finish the scene before the UI could go on.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- phases stage1 busiest</c>
/// </summary>
public static class FramePhasesRun
{
    const int Window = 100, Windows = 5;

    public static int Run(string[] args)
    {
        using var window = RaylibWindow.Open("ShopYard phases", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        foreach (var name in args.Length > 0 ? args : ["stage1", "busiest"])
        {
            var world = FrameScenarios.Build(name);
            for (int w = 0; w < Windows; w++)
            {
                var (frame, scene, ui, swap) = (new FrameTimes(), new FrameTimes(), new FrameTimes(), new FrameTimes());
                var before = Cpu();
                for (int i = 0; i < Window; i++)
                {
                    long t0 = Stopwatch.GetTimestamp(), t1 = 0, t2 = 0;
                    world.Frame(1f / 60f, () =>
                    {
                        BeginDrawing();
                        window.Scene.Draw(world, window.Width, window.Height);
                        Raylib_cs.Rlgl.DrawRenderBatchActive();
                        t1 = Stopwatch.GetTimestamp();
                        window.Ui.Draw(world.Ui, window.Height);
                        t2 = Stopwatch.GetTimestamp();
                        EndDrawing();
                        swap.Add(Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
                    });
                    frame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    scene.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    ui.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                }
                var after = Cpu();
                Console.WriteLine($"{name,-8} frames {w * Window,3}-{(w + 1) * Window - 1,3}: frame p50 {frame.Percentile(50),5:F2} p95 {frame.Percentile(95),5:F2} ms"
                                  + $" | scene {scene.Percentile(50),5:F2} | ui {ui.Percentile(50),5:F2} (p95 {ui.Percentile(95),5:F2}) | swap {swap.Percentile(50),5:F2}"
                                  + $" | cpu main {(after.Main - before.Main) / Window,5:F2}, rasteriser {(after.Raster - before.Raster) / Window,5:F2} ms a frame");
            }
        }
        Console.WriteLine($"load {FrameRatioRun.Load()}");
        return 0;
    }

    // CPU time so far of the main thread and of llvmpipe's rasteriser threads, in milliseconds (nanosecond counters).
    static (double Main, double Raster) Cpu()
    {
        double main = 0, raster = 0;
        string self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                double ns = double.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                if (File.ReadAllText(Path.Combine(dir, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ns;
                else if (Path.GetFileName(dir) == self) main += ns;
            }
            catch (IOException) { }
        }
        return (main / 1e6, raster / 1e6);
    }
}
