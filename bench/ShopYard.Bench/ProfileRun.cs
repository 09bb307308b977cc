using System.Diagnostics;
using ShopYard.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// Where a windowed frame goes, by hand: each scenario drawn whole, 3D only, UI only and neither (the clear and the
/// swap), then its mesh batches heaviest first.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- profile busiest stage1</c>
/// </summary>
public static class ProfileRun
{
    public static int Run(string[] args)
    {
        using var window = RaylibWindow.Open("ShopYard profile", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        ZoomCopyArg.Apply(window.Scene);
        // "--runs a,b,c" picks the runs (and repeats them, as often as they are named).
        string[] runs = ["both", "scene", "ui", "none", "-opaque", "-shadows", "-transparent", "-sprites", "-particles", "-outlines",
            "both/whole", "scene/whole", "-opaque/whole", "scene/blit", "scene/quad", "copy", "copy/whole", "copy/blit", "copy/quad"];
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length)
        {
            runs = args[at + 1].Split(',');
            args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        }
        // "copy=MODE": the copy of runs that name none (auto by default).
        var named = args.LastOrDefault(a => a.StartsWith("copy=", StringComparison.Ordinal));
        if (named != null) window.Scene.LayerCopy = Enum.Parse<StaticLayerCopy>(named[5..], ignoreCase: true);
        args = args.Where(a => !a.StartsWith("copy=", StringComparison.Ordinal)).ToArray();
        var copyDefault = window.Scene.LayerCopy;
        foreach (var name in args.Length > 0 ? args : ["busiest"])
        {
            var world = FrameScenarios.Build(name);
            foreach (var run in runs)
            {
                // "-pass": the scene alone without that pass; "/whole": every frame drawn whole, without the static
                // layer; "/shader", "/tested", "/quad", "/blit", "/auto": the layer copied by a shader, its colour only
                // (the live passes testing its depth), by a depth blit and a colour quad, by blits, or as timed frames choose.
                var mode = run.Split('/')[0];
                // "ui~text~fringes": the UI without those parts.
                var parts = mode.Split('~');
                mode = parts[0];
                var leftOut = default(UiParts);
                foreach (var p in parts.Skip(1)) leftOut |= Enum.Parse<UiParts>(p, true);
                window.Ui.LeftOut = leftOut;
                window.Ui.ShapesAsGeometry = run.EndsWith("/geometry", StringComparison.Ordinal);
                window.Ui.DefaultShader = run.EndsWith("/default", StringComparison.Ordinal);
                window.Scene.StaticCache = !run.EndsWith("/whole", StringComparison.Ordinal);
                window.Scene.LayerCopy = run.EndsWith("/shader", StringComparison.Ordinal) ? StaticLayerCopy.Shader
                    : run.EndsWith("/tested", StringComparison.Ordinal) ? StaticLayerCopy.Tested
                    : run.EndsWith("/quad", StringComparison.Ordinal) ? StaticLayerCopy.ColorQuad : run.EndsWith("/blit", StringComparison.Ordinal) ? StaticLayerCopy.Blit
                    : run.EndsWith("/auto", StringComparison.Ordinal) ? StaticLayerCopy.Auto : copyDefault;
                // "copy": no pass at all, only the start of the frame (the layer's copy, or the clear).
                window.Scene.Passes = mode == "copy" ? ScenePasses.None : mode[0] == '-' ? ScenePasses.All & ~Enum.Parse<ScenePasses>(mode[1..], true) : ScenePasses.All;
                int builds = window.Scene.LayerBuilds;
                double slowestBuild = 0;
                int fromLayer = 0, zoomed = 0, wholeBlending = 0, wholeBuilding = 0;
                var total = new FrameTimes();
                var cpu = TimeSpan.Zero;
                double raster = 0;
                long pixels = 0;
                for (int i = 0; i < 400; i++)
                {
                    if (i == 100) { cpu = Process.GetCurrentProcess().TotalProcessorTime; raster = RasterThreadsMs(); }
                    long t0 = Stopwatch.GetTimestamp();
                    world.Frame(1f / 60f, () =>
                    {
                        BeginDrawing();
                        ClearBackground(Raylib_cs.Color.White);
                        bool count = i == 399;
                        if (count) Samples.Begin();
                        if (mode is "both" or "scene" or "copy" || mode[0] == '-') window.Scene.Draw(world, window.Width, window.Height);
                        if (mode is "both" or "ui") window.Ui.Draw(world.Ui, window.Height);
                        if (count) pixels = Samples.End();
                        EndDrawing();
                    });
                    if (i >= 100) total.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (window.Scene.LastUsedLayer) fromLayer++;
                    if (window.Scene.LastZoomedLayer) zoomed++;
                    if (window.Scene.StaticCache && !window.Scene.LastUsedLayer && world.Cameras.IsBlending) wholeBlending++;
                    if (window.Scene.StaticCache && !window.Scene.LastUsedLayer && window.Scene.LayerBuildInProgress) wholeBuilding++;
                    if (window.Scene.LayerBuilds != builds) slowestBuild = Math.Max(slowestBuild, window.Scene.LastLayerBuildMilliseconds);
                }
                // CPU time of every thread (the rasteriser's too) per frame: work done, which a loaded machine slows less than it stretches wall time.
                double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / 300;
                double rasterPerFrame = (RasterThreadsMs() - raster) / 300;
                Console.WriteLine($"{name} {run,-18} {total.Summary()}{FrameRatioRun.AutoCopy(window.Scene)}, cpu {cpuPerFrame,6:F2} ms a frame ({rasterPerFrame:F2} on the rasteriser's threads), {pixels / 1000}k pixels written, layer builds {window.Scene.LayerBuilds - builds} (slowest strip {slowestBuild:F1} ms), frames from the layer {fromLayer} of 400 ({zoomed} scaled from another lens size; drawn whole mid-blend {wholeBlending}, while a layer was drawn {wholeBuilding})");
            }
            window.Scene.Passes = ScenePasses.All;
            window.Scene.StaticCache = true;
            window.Scene.LayerCopy = copyDefault;
            var (lw, lh) = window.Scene.LayerSize;
            Console.WriteLine($"{name}: static layer {lw} × {lh}, {window.Scene.LayerCount} renderers, {window.Scene.LastFromLayer} of them in the picture, {window.Scene.LayerBuilds} builds ({string.Join(", ", window.Scene.LayerBuildReasons.Select(kv => $"{kv.Key} {kv.Value}"))}), the last in {window.Scene.LastLayerBuildStrips} strips, pictures ready for lens sizes {string.Join(", ", window.Scene.LayerSizesReady.Select(z => z.ToString("F2")))}");
            Console.WriteLine($"{name}: {window.Scene.LastDrawn} drawn, {window.Scene.LastDrawCalls} calls, {window.Scene.LastVertices} vertices, load {FrameRatioRun.Load()}");
            Console.WriteLine(window.Scene.DescribeBatches());
        }
        return 0;
    }

    /// <summary>Pixels that pass the depth test and are written (shaded, or blended when blending is on), by an occlusion query.</summary>
    static class Samples
    {
        const uint SamplesPassed = 0x8914, QueryResult = 0x8866;
        static uint _query;

        public static void Begin()
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (_query == 0) glGenQueries(1, out _query);
            glBeginQuery(SamplesPassed, _query);
        }

        public static long End()
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glEndQuery(SamplesPassed);
            glGetQueryObjectuiv(_query, QueryResult, out uint n);
            return n;
        }

        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glGenQueries(int n, out uint id);
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glBeginQuery(uint target, uint id);
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glEndQuery(uint target);
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glGetQueryObjectuiv(uint id, uint name, out uint value);
    }

    // llvmpipe names its tile threads "llvmpipe-N"; their CPU time is the per-pixel work, the rest is ours and the vertex stage.
    static double RasterThreadsMs()
    {
        double ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(dir, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(fields[11]) + double.Parse(fields[12]); // utime, stime
            }
            catch (IOException) { }
        }
        return ticks * 10.0; // clock ticks of 10 ms
    }
}
