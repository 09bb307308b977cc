using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// Where the main thread's share of a windowed frame goes: the simulation, handing the scene and the UI to the
/// driver (on software GL the vertex stage, clipping and binning run inside those calls), and the swap (waiting
/// for the rasteriser's threads and copying the picture out). Wall and main-thread CPU time of each, per frame.
/// With <c>finish</c> a glFinish before the swap splits the rasteriser's wait from the copy; <c>flush3d</c> and
/// <c>finish3d</c> hand the scene to the rasteriser (or wait for it) before the UI; <c>batches</c> lists the mesh
/// batches heaviest first; <c>handover=N</c> sets the vertices after which the scene is handed over part way, and
/// <c>instanced</c> draws every batch instanced instead of through the CPU stream.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- driver [finish] stage1</c>
/// </summary>
public static class DriverRun
{
    public static int Run(string[] args)
    {
        bool finish = args.Contains("finish"), flush3d = args.Contains("flush3d"), finish3d = args.Contains("finish3d"), batches = args.Contains("batches");
        // handover=N: vertices after which the scene is handed to the driver part way (0: only at the swap);
        // instanced: every batch drawn instanced, none through the CPU stream.
        int? handOver = args.Where(a => a.StartsWith("handover=", StringComparison.Ordinal)).Select(a => (int?)int.Parse(a[9..], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        bool instanced = args.Contains("instanced");
        var names = args.Where(a => a is not ("finish" or "flush3d" or "finish3d" or "batches" or "instanced") && !a.StartsWith("handover=", StringComparison.Ordinal)).ToArray();
        using var window = RaylibWindow.Open("ShopYard driver", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        if (handOver != null) window.Scene.HandOverVertices = handOver.Value;
        window.Scene.StreamOpaque = !instanced;
        Console.WriteLine($"// GL: {window.GlRendererName}, load {FrameRatioRun.Load()}, mesa_glthread={Environment.GetEnvironmentVariable("mesa_glthread") ?? "-"}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "-"}");
        var floor = FrameRatioRun.MeasureFloor(window, 300);
        Console.WriteLine($"floor   {floor.Summary()}");
        foreach (var name in names.Length > 0 ? names : ["stage1"])
        {
            var world = name.StartsWith("cubes", StringComparison.Ordinal) ? Cubes(name) : FrameScenarios.Build(name);
            var parts = new[] { "frame", "sim", "scene", "ui", "finish", "swap" }.ToDictionary(p => p, _ => (Wall: new FrameTimes(), Cpu: new FrameTimes()));
            for (int i = 0; i < 660; i++)
            {
                bool keep = i >= 60;
                long w0 = Stopwatch.GetTimestamp();
                double c0 = ThreadCpuMs();
                double drawWall = 0, drawCpu = 0;
                world.Frame(1f / 60f, () =>
                {
                    long d0 = Stopwatch.GetTimestamp();
                    double dc0 = ThreadCpuMs();
                    BeginDrawing();
                    window.Scene.Draw(world, window.Width, window.Height);
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    if (flush3d) glFlush();
                    if (finish3d) glFinish();
                    long s1 = Stopwatch.GetTimestamp(); double sc1 = ThreadCpuMs();
                    window.Ui.Draw(world.Ui, window.Height);
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    long s2 = Stopwatch.GetTimestamp(); double sc2 = ThreadCpuMs();
                    if (finish) glFinish();
                    long s3 = Stopwatch.GetTimestamp(); double sc3 = ThreadCpuMs();
                    EndDrawing();
                    long s4 = Stopwatch.GetTimestamp(); double sc4 = ThreadCpuMs();
                    if (!keep) return;
                    Add(parts["scene"], Ms(d0, s1), sc1 - dc0);
                    Add(parts["ui"], Ms(s1, s2), sc2 - sc1);
                    Add(parts["finish"], Ms(s2, s3), sc3 - sc2);
                    Add(parts["swap"], Ms(s3, s4), sc4 - sc3);
                    drawWall = Ms(d0, s4); drawCpu = sc4 - dc0;
                });
                if (!keep) continue;
                double wall = Stopwatch.GetElapsedTime(w0).TotalMilliseconds, cpu = ThreadCpuMs() - c0;
                Add(parts["frame"], wall, cpu);
                Add(parts["sim"], wall - drawWall, cpu - drawCpu);
            }
            Console.WriteLine($"{name}: {window.Scene.LastDrawn} drawn, {window.Scene.LastDrawCalls} calls, {window.Scene.LastVertices} vertices, load {FrameRatioRun.Load()}");
            foreach (var (part, t) in parts)
            {
                if (part == "finish" && !finish) continue;
                Console.WriteLine($"  {part,-7} wall p50 {t.Wall.Percentile(50),6:F2} mean {t.Wall.Mean,6:F2} p95 {t.Wall.Percentile(95),6:F2} ms | main-thread cpu p50 {t.Cpu.Percentile(50),6:F2} mean {t.Cpu.Mean,6:F2} ms");
            }
            Console.WriteLine($"  frame p95 / floor p95 = {parts["frame"].Wall.Percentile(95) / floor.Percentile(95):F2}");
            if (batches) Console.WriteLine(window.Scene.DescribeBatches());
        }
        return 0;
    }

    /// <summary>
    /// 400 small cubes in a grid, drawn as 400 instances (<c>cubes</c>) or as one mesh of the same 9,600 vertices
    /// (<c>cubes-merged</c>): the difference is what an instance costs the driver beyond its vertices.
    /// </summary>
    static World Cubes(string name)
    {
        var world = new World(new WorldOptions { ScreenWidth = FrameScenarios.Width, ScreenHeight = FrameScenarios.Height, Audio = new NullAudioBackend(record: false) }).MakeCurrent();
        var camObj = new SceneObject(world, "Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 9f;
        camObj.Transform.Position = new Vector3(0f, 20f, -20f);
        camObj.Transform.LookAt(Vector3.Zero);
        world.MainCamera = cam;
        var mat = new Material("Cube", Color.FromHex("#8EC5FF"));
        var cube = Primitives.Cube();
        var spots = new List<Vector3>();
        for (int x = 0; x < 20; x++) for (int z = 0; z < 20; z++) spots.Add(new Vector3(-7f + x * 0.7f, 0f, -7f + z * 0.7f));
        if (name == "cubes-merged")
        {
            var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
            foreach (var at in spots)
            {
                int first = v.Count;
                v.AddRange(cube.Vertices.Select(p => p * 0.4f + at));
                n.AddRange(cube.Normals);
                t.AddRange(cube.Triangles.Select(i => i + first));
            }
            MeshObject.Create("Merged", new Mesh("Merged") { Vertices = v.ToArray(), Normals = n.ToArray(), Triangles = t.ToArray() }, mat, null, Vector3.Zero, Vector3.One);
        }
        else foreach (var at in spots) MeshObject.Create("Cube", cube, mat, null, at, new Vector3(0.4f));
        world.Frame(1f / 60f);
        return world;
    }

    static void Add((FrameTimes Wall, FrameTimes Cpu) t, double wall, double cpu) { t.Wall.Add(wall); t.Cpu.Add(cpu); }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    const int ThreadCpuClock = 3;

    static double ThreadCpuMs()
    {
        clock_gettime(ThreadCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    [DllImport("libc")] static extern int clock_gettime(int clock, out TimeSpec time);
    [DllImport("libGL.so.1")] static extern void glFinish();
    [DllImport("libGL.so.1")] static extern void glFlush();
}
