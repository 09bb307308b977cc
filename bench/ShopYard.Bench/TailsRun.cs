/*
 * Plays chosen game scenarios frame by frame in a real window and explains their slowest frames.
 * Run opens the window, then measures bare presented frames (the floor) before the first scenario
 * and after each one, with MeasureWorld in between. MeasureWorld fills one Sample per frame from
 * timestamps, thread clocks and allocation counters, and sets Mark flags for what happened. Report
 * sorts the samples by wall time, takes the median frame as the yardstick and groups the slowest
 * twentieth by the text Cause returns. The clocks are Linux ones, and measuring must stay on the
 * thread that built ThreadClocks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.UI;
using ShopYard.Gameplay;
using static Raylib_cs.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// What the slow frames of a run did. The same frames as <c>frames</c> (after the same warm-up, the floor before
/// and after), each recorded on its own: wall time and its parts (simulation, scene, UI, swap), the main thread's CPU
/// and its time waiting for a core, the rasteriser threads' CPU and wait, and what the frame did (the static
/// layer copied, a strip of it drawn, the frame drawn whole or scaled mid-blend, a camera blend, UI commands and
/// glyph sizes baked, a collection, objects made, pools grown, bytes allocated). Prints the slowest 5 % grouped
/// by what marked them, each group's count and mean extra milliseconds over the median frame, and where the extra went.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- tails [frames] [strip=ROWS] [scenario...]</c>
/// </summary>
public static class TailsRun
{
    /// <summary>
    /// Bits, since one frame can carry several marks. Their numeric order also fixes the order of
    /// names in a joined cause, so the same set of marks gives the same group key.
    /// </summary>
    [Flags]
    enum Mark
    {
        None = 0,
        /// <summary>
        /// A measured scenario frame carries either this or Whole, never both.
        /// </summary>
        Copy = 1,
        Strip = 2,
        Whole = 4,
        Scaled = 8,
        Blend = 16,
        NewText = 32,
        Collection = 64,
        /// <summary>
        /// Set on a net rise of the object count: three made and three destroyed in one frame leave
        /// it unset.
        /// </summary>
        Spawned = 128,
        PoolGrew = 256,
        Allocated = 512,
    }

    /// <summary>One frame's figures, in milliseconds (bytes and counts as they are).</summary>
    struct Sample
    {
        /// <summary>
        /// Sim, Scene, Ui and Swap add up to Wall. MainWait covers the whole frame, not one part of
        /// it, and the raster figures are sums over several threads, so RasterCpu can exceed Wall.
        /// </summary>
        public double Wall, Sim, Scene, Ui, Swap, Cpu, SceneCpu, UiCpu, SwapCpu, MainWait, RasterCpu, RasterWait, StripMs;
        public int Index, StripRows, UiCommands;
        public long Allocated, SceneBytes, UiBytes;
        public Mark Marks;
    }

    /// <summary>
    /// Returns 0 after a full run and 1 when no window opens. Reports are printed between
    /// measurements, so console output stays outside the timed frames.
    /// </summary>
    public static int Run(string[] args)
    {
        // The frame count is read from the first argument alone; anything there that is not a
        // whole number leaves 600.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        // The cast to int? keeps "not given" (null) apart from strip=0. The last strip= wins, and
        // a value that is no integer throws.
        int? strip = args.Where(a => a.StartsWith("strip=", StringComparison.Ordinal)).Select(a => (int?)int.Parse(a[6..], CultureInfo.InvariantCulture)).LastOrDefault();
        bool list = args.Contains("list");
        using var types = args.Contains("types") ? new AllocationTypes() : null;
        // Whatever is not a number, a strip= or one of the two switches is taken as a scenario
        // name.
        var names = args.Where(a => !int.TryParse(a, out _) && !a.StartsWith("strip=", StringComparison.Ordinal) && a is not ("list" or "types")).ToArray();
        if (names.Length == 0) names = ["busiest", "stage1", "stage5"];

        using var window = RaylibWindow.Open("ShopYard tails", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        ZoomCopyArg.Apply(window.Scene);
        if (strip != null) window.Scene.LayerStripRows = strip.Value;
        Console.WriteLine($"// {window.Width}×{window.Height}, GL: {window.GlRendererName}, {frames} frames a scenario, strips of {window.Scene.LayerStripRows} rows, load: {FrameRatioRun.Load()}");

        // Built after the window, because the rasteriser threads are looked up once, in the
        // constructor, and must already exist by then.
        using var threads = new ThreadClocks();
        var floor = new List<Sample>();
        // Half the frame count per floor run: 600 frames and three scenarios give 4 × 300 = 1,200
        // floor samples, spread over the run so that a drift of the machine shows in them.
        floor.AddRange(MeasureFloor(window, threads, frames / 2));
        foreach (var name in names)
        {
            var world = FrameScenarios.Build(name);
            // A copy of the running totals, so that the builds of this scenario can be had by
            // subtraction afterwards.
            var reasons = window.Scene.LayerBuildReasons.ToDictionary(kv => kv.Key, kv => kv.Value);
            var samples = MeasureWorld(window, world, threads, frames, types);
            var builds = window.Scene.LayerBuildReasons.Select(kv => (kv.Key, n: kv.Value - reasons.GetValueOrDefault(kv.Key))).Where(x => x.n > 0);
            floor.AddRange(MeasureFloor(window, threads, frames / 2));
            Report(name, samples, list);
            Console.WriteLine("  layers finished in the measured frames: " + string.Join(", ", builds.Select(x => $"{x.Key} {x.n}")));
        }
        Report("floor", floor.ToArray(), list: false);
        Console.WriteLine($"// load: {FrameRatioRun.Load()}");
        return 0;
    }

    /// <summary>
    /// Runs warmUp + frames frames and returns samples for the later ones only. The Draw callback
    /// runs inside world.Frame and leaves its readings in captured locals, which the loop turns
    /// into a Sample once the frame is over.
    /// </summary>
    static Sample[] MeasureWorld(RaylibWindow window, World world, ThreadClocks threads, int frames, AllocationTypes? types, int warmUp = 60)
    {
        var samples = new Sample[frames];
        var commands = new List<UiDrawCommand>(1024);
        int bakes = window.Ui.GlyphBakes;
        var scene = window.Scene;
        int objects = world.LastFrameStats.SceneObjects, pooled = Pooled();
        // One struct is reused for all frames and copied into the array. A field added to Sample
        // must be assigned in the loop below, or it keeps the value of the frame before.
        Sample s = default;
        long d0 = 0, d1 = 0, d2 = 0, d3 = 0, b0 = 0, b1 = 0, b2 = 0;
        double c1 = 0, c2 = 0, c3 = 0, c4 = 0;
        void Draw()
        {
            b0 = GC.GetAllocatedBytesForCurrentThread();
            d0 = Stopwatch.GetTimestamp(); c1 = ThreadCpuMs();
            BeginDrawing();
            scene.Draw(world, window.Width, window.Height);
            // Flushes raylib's pending batch, so that drawing queued by the scene is submitted
            // within the scene's time and not the UI's.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            d1 = Stopwatch.GetTimestamp(); c2 = ThreadCpuMs();
            b1 = GC.GetAllocatedBytesForCurrentThread();
            // Recorded after d1 is taken, so the cost of this call lands in the UI part, as that
            // of RecordUi lands in the swap.
            world.RecordDraw(d1 - d0, scene.LastDrawCalls);
            window.Ui.Prepare(world.Ui);
            world.Ui.BuildDrawList(commands);
            window.Ui.Draw(commands, window.Height);
            d2 = Stopwatch.GetTimestamp(); c3 = ThreadCpuMs();
            b2 = GC.GetAllocatedBytesForCurrentThread();
            world.RecordUi(d2 - d1, commands.Count);
            // EndDrawing submits what is still batched and swaps the buffers, so the swap part
            // holds the last of the UI's drawing too.
            EndDrawing();
            d3 = Stopwatch.GetTimestamp(); c4 = ThreadCpuMs();
        }
        // Made once: passing the local function straight to world.Frame would create a delegate
        // per frame and show up in the bytes being measured.
        Action draw = Draw;
        for (int i = 0; i < warmUp + frames; i++)
        {
            // Collections of higher generations count here as well, so a change across the frame
            // catches them all.
            int gc = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // This print allocates after the byte baseline was read, which does no harm while
            // frame 1 belongs to the warm-up.
            if (i == 1) Console.WriteLine($"  text sizes baked at load: {window.Ui.Ahead.LastBaked} in {window.Ui.Ahead.LastMilliseconds:F1} ms, {window.Ui.Ahead.LastBytes / 1e6:F2} MB, {window.Ui.GlyphBakes} bakes in {window.Ui.GlyphPageCount} glyph pages; lighter mesh levels built at load {window.Scene.LastDetailLevelsBuilt} in {window.Scene.LastDetailMilliseconds:F1} ms, {window.Scene.LastDetailBytes / 1e6:F2} MB");
            // Read before t0 and again after t1, so that the reading itself stays out of the wall
            // time.
            var (mainWait0, rasterCpu0, rasterWait0) = threads.Read();
            // Warm-up frames get negative numbers, from -60 up to -1 with the default warm-up, and
            // measured ones start at 0.
            if (types != null) types.Frame = i - warmUp;
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadCpuMs();
            world.Frame(1f / 60f, draw);
            double cpu = ThreadCpuMs() - c0;
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var (mainWait1, rasterCpu1, rasterWait1) = threads.Read();
            // A glyph bake made in the frame: a text size the bakes at load did not foresee.
            bool newText = window.Ui.GlyphBakes != bakes;
            bakes = window.Ui.GlyphBakes;
            // Warm-up frames still move the baselines on, so the first measured frame is compared
            // with the last warm-up frame and not with the start.
            if (i < warmUp)
            {
                objects = world.LastFrameStats.SceneObjects;
                pooled = Pooled();
                continue;
            }
            s.Wall = Ms(t0, t1);
            s.Scene = Ms(d0, d1);
            s.Ui = Ms(d1, d2);
            s.Swap = Ms(d2, d3);
            // The simulation is what remains of the frame outside the callback: a wall time of 10
            // ms with 8 ms between d0 and d3 gives 2 ms.
            s.Sim = s.Wall - Ms(d0, d3);
            s.Cpu = cpu;
            s.SceneCpu = c2 - c1;
            s.UiCpu = c3 - c2;
            s.SwapCpu = c4 - c3;
            s.MainWait = mainWait1 - mainWait0;
            s.RasterCpu = rasterCpu1 - rasterCpu0;
            s.RasterWait = rasterWait1 - rasterWait0;
            s.StripRows = scene.LastStripRows;
            // Zero without a strip, so that the last strip's time is not counted again.
            s.StripMs = scene.LastStripRows > 0 ? scene.LastStripMilliseconds : 0;
            s.UiCommands = commands.Count;
            s.Allocated = allocated;
            s.SceneBytes = b1 - b0;
            s.UiBytes = b2 - b1;
            var m = Mark.None;
            if (newText) m |= Mark.NewText;
            if (scene.LastUsedLayer) m |= Mark.Copy;
            else m |= Mark.Whole;
            if (scene.LastZoomedLayer) m |= Mark.Scaled;
            if (scene.LastStripRows > 0) m |= Mark.Strip;
            if (world.Cameras.IsBlending) m |= Mark.Blend;
            if (GC.CollectionCount(0) != gc) m |= Mark.Collection;
            if (allocated > 0) m |= Mark.Allocated;
            int nowObjects = world.LastFrameStats.SceneObjects, nowPooled = Pooled();
            if (nowObjects > objects) m |= Mark.Spawned;
            if (nowPooled > pooled) m |= Mark.PoolGrew;
            (objects, pooled) = (nowObjects, nowPooled);
            s.Marks = m;
            s.Index = i - warmUp;
            samples[i - warmUp] = s;
        }
        if (types != null)
        {
            // Stops the recording before the grouping and printing below, whose own allocations
            // would otherwise be queued.
            types.Frame = int.MinValue;
            foreach (var g in types.Take().GroupBy(x => x.Frame).OrderBy(g => g.Key))
                Console.WriteLine($"  frame {g.Key}: " + string.Join(", ", g.GroupBy(x => x.Type).Select(t => $"{t.Key} ×{t.Count()}")));
        }
        return samples;
    }

    /// <summary>The runtime's allocation ticks (one about every 100 KB allocated) with the type that crossed it and the frame it fell in.</summary>
    sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// A concurrent queue and a volatile frame number, because events may be delivered on
        /// another thread than the one running the frames.
        /// </summary>
        readonly System.Collections.Concurrent.ConcurrentQueue<(int Frame, string Type)> _ticks = new();
        /// <summary>
        /// The frame that ticks are filed under; int.MinValue means that nothing is recorded.
        /// </summary>
        public volatile int Frame = int.MinValue;

        /// <summary>
        /// The base constructor may call this for sources that already exist. That works because
        /// field initialisers run before it, so the queue is there.
        /// </summary>
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            // Allocation ticks are sent only at the verbose level, under the runtime's GC keyword
            // (0x1).
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // Compared by prefix, since the runtime appends a version suffix to the event name.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || Frame == int.MinValue) return;
            // The field is looked up by name, as its position depends on the event's version; a
            // missing name or value is filed as "?".
            int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            _ticks.Enqueue((Frame, at >= 0 ? e.Payload![at]?.ToString() ?? "?" : "?"));
        }

        /// <summary>
        /// Empties the queue, so a second call returns only what arrived in between.
        /// </summary>
        public List<(int Frame, string Type)> Take()
        {
            var all = new List<(int, string)>();
            while (_ticks.TryDequeue(out var t)) all.Add(t);
            return all;
        }
    }

    /// <summary>
    /// The cost of presenting with no game work. The whole time is booked as Swap and the other
    /// parts stay zero, so slow floor frames are put down to the swap in the report.
    /// </summary>
    static List<Sample> MeasureFloor(RaylibWindow window, ThreadClocks threads, int frames, int warmUp = 30)
    {
        var samples = new List<Sample>(frames);
        for (int i = 0; i < warmUp + frames; i++)
        {
            var (w0, rc0, rw0) = threads.Read();
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadCpuMs();
            window.PresentFloor();
            double cpu = ThreadCpuMs() - c0;
            long t1 = Stopwatch.GetTimestamp();
            var (w1, rc1, rw1) = threads.Read();
            if (i < warmUp) continue;
            samples.Add(new Sample { Wall = Ms(t0, t1), Swap = Ms(t0, t1), Cpu = cpu, SwapCpu = cpu, MainWait = w1 - w0, RasterCpu = rc1 - rc0, RasterWait = rw1 - rw0 });
        }
        return samples;
    }

    // Copies lying in the game's pools, active or not: a pool grows when it makes one more.
    static int Pooled()
    {
        // Counts the children of the pools that still exist; MeasureWorld compares the sum from
        // frame to frame.
        int n = 0;
        foreach (var pool in ObjectPoolManager._objPoolsList)
            if (!pool.IsDestroyed) n += pool.Transform.ChildCount;
        return n;
    }

    static void Report(string name, Sample[] samples, bool list)
    {
        if (samples.Length == 0) return;
        var byWall = samples.OrderBy(x => x.Wall).ToArray();
        // A real frame, not a median of each part, so its parts belong together and add up.
        var median = byWall[byWall.Length / 2];
        // Nearest rank: 600 frames give ceil(570) - 1 = index 569, the last one before the 30 that
        // form the tail.
        double p95 = byWall[Math.Min(byWall.Length - 1, (int)Math.Ceiling(0.95 * byWall.Length) - 1)].Wall;
        // At least one frame, so a run of fewer than 20 still has a tail.
        int tailCount = Math.Max(1, byWall.Length / 20);
        var tail = byWall[^tailCount..];
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"{name}: {samples.Length} frames, p50 {median.Wall:F2} p95 {p95:F2} p99 {byWall[Math.Min(byWall.Length - 1, (int)Math.Ceiling(0.99 * byWall.Length) - 1)].Wall:F2} max {byWall[^1].Wall:F2} ms");
        sb.AppendLine("  median frame:           " + Parts(median));
        sb.AppendLine("  mean of the slowest 5 %: " + Parts(Mean(tail)));
        // Marks overlap, so these counts can add up to more than the number of frames.
        sb.AppendLine("  marks over all frames: " + string.Join(", ", Enum.GetValues<Mark>().Where(m => m != Mark.None)
            .Select(m => (m, n: samples.Count(x => (x.Marks & m) != 0), t: tail.Count(x => (x.Marks & m) != 0)))
            .Where(x => x.n > 0).Select(x => $"{Name(x.m)} {x.n} ({x.t} slow)")));
        if (samples.Any(x => x.StripRows > 0))
        {
            var strips = samples.Where(x => x.StripRows > 0).ToArray();
            sb.AppendLine(CultureInfo.InvariantCulture, $"  strips: {strips.Length}, rows {strips.Min(x => x.StripRows)}–{strips.Max(x => x.StripRows)}, strip itself p50 {Percentile(strips.Select(x => x.StripMs), 50):F2} max {strips.Max(x => x.StripMs):F2} ms, frame p50 {Percentile(strips.Select(x => x.Wall), 50):F2} ms");
        }
        if (samples.Any(x => (x.Marks & Mark.Scaled) != 0))
        {
            // Frames of a size blend from a picture at another lens against the other frames from the layer.
            var scaled = samples.Where(x => (x.Marks & Mark.Scaled) != 0 && x.StripRows == 0).ToArray();
            // Strip frames are left out of both groups, since drawing the strip would blur the
            // comparison.
            var plain = samples.Where(x => (x.Marks & (Mark.Scaled | Mark.Blend)) == 0 && x.StripRows == 0).ToArray();
            if (scaled.Length > 0 && plain.Length > 0)
                sb.AppendLine(CultureInfo.InvariantCulture, $"  scaled without a strip: {scaled.Length}, p50 wall {Percentile(scaled.Select(x => x.Wall), 50):F2} ms, raster cpu {Percentile(scaled.Select(x => x.RasterCpu), 50):F2} ms; frames of no blend {Percentile(plain.Select(x => x.Wall), 50):F2} ms, {Percentile(plain.Select(x => x.RasterCpu), 50):F2} ms");
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"  slowest {tailCount} by cause (count, mean extra ms over the median, where it went):");
        // Each tail frame has exactly one cause text, so the group counts add up to tailCount.
        foreach (var g in tail.GroupBy(x => Cause(x, median)).OrderByDescending(g => g.Count()))
        {
            var mean = Mean(g.ToArray());
            sb.AppendLine(CultureInfo.InvariantCulture, $"    {g.Key,-34} {g.Count(),4}  +{mean.Wall - median.Wall,5:F2} ms  {Extra(mean, median)}");
        }
        if (list)
            sb.AppendLine("  frames that allocated (B: all, scene, ui): " + string.Join(", ", samples.Where(x => x.Allocated > 0).Select(x => $"#{x.Index} {x.Allocated}/{x.SceneBytes}/{x.UiBytes}")));
        if (list)
            foreach (var x in tail.OrderBy(x => x.Index))
                sb.AppendLine(CultureInfo.InvariantCulture, $"    #{x.Index,3} {Cause(x, median),-34} {Parts(x)}{(x.StripRows > 0 ? $" | strip {x.StripRows} rows {x.StripMs:F2} ms" : "")}{(x.Allocated > 0 ? $" | {x.Allocated} B (scene {x.SceneBytes}, ui {x.UiBytes})" : "")}");
        Console.Write(sb.ToString());
    }

    // The marks that make work a frame does not always do, else where the extra time lay.
    static string Cause(in Sample s, in Sample median)
    {
        // Copy is dropped because using the layer is no extra work. Whole stays and counts as a
        // cause.
        var work = s.Marks & ~(Mark.Copy | Mark.Allocated);
        // Allocation is named only if nothing else accounts for it: Blend with Allocated gives
        // "blend+allocated", while Spawned with Allocated gives just "objects made".
        if ((s.Marks & Mark.Allocated) != 0 && (work & (Mark.Spawned | Mark.PoolGrew | Mark.NewText | Mark.Collection)) == 0) work |= Mark.Allocated;
        var names = string.Join("+", Enum.GetValues<Mark>().Where(m => m != Mark.None && (work & m) != 0).Select(Name));
        if (names.Length > 0) return names;
        // Nothing marked: which part of the frame grew most.
        var parts = new (string Name, double Extra)[]
        {
            ("sim", s.Sim - median.Sim), ("scene", s.Scene - median.Scene), ("ui", s.Ui - median.Ui), ("swap", s.Swap - median.Swap),
        };
        // On a tie the first in the list wins.
        var top = parts.MaxBy(p => p.Extra);
        // CPU growth of that same part. The simulation has no reading of its own, so it gets the
        // thread's total less the other three.
        double cpuExtra = top.Name switch
        {
            "scene" => s.SceneCpu - median.SceneCpu,
            "ui" => s.UiCpu - median.UiCpu,
            "swap" => s.SwapCpu - median.SwapCpu,
            _ => (s.Cpu - s.SceneCpu - s.UiCpu - s.SwapCpu) - (median.Cpu - median.SceneCpu - median.UiCpu - median.SwapCpu),
        };
        // The main thread waiting for a core, or busier, or (in the swap) waiting for the rasteriser.
        string why = s.MainWait - median.MainWait > 0.5 * top.Extra ? "no core" : cpuExtra > 0.5 * top.Extra ? "more cpu" : top.Name == "swap" ? "rasteriser" : "waited";
        // The reasons are tried in order, each needing over half of the part's growth. If the swap
        // grew by 4 ms, 2.5 ms more waiting gives "no core"; failing that, 2.5 ms more CPU gives
        // "more cpu"; otherwise it is "rasteriser".
        return $"unmarked, {top.Name} ({why})";
    }

    /// <summary>
    /// A mark without a case here is printed under its enum name.
    /// </summary>
    static string Name(Mark m) => m switch
    {
        Mark.Copy => "copied",
        Mark.Strip => "strip",
        Mark.Whole => "whole",
        Mark.Scaled => "scaled",
        Mark.Blend => "blend",
        Mark.NewText => "new text size",
        Mark.Collection => "gc",
        Mark.Spawned => "objects made",
        Mark.PoolGrew => "pool grew",
        Mark.Allocated => "allocated",
        _ => m.ToString(),
    };

    static string Parts(in Sample s) => string.Create(CultureInfo.InvariantCulture,
        $"wall {s.Wall,5:F2} = sim {s.Sim:F2} + scene {s.Scene:F2} + ui {s.Ui:F2} + swap {s.Swap:F2} | main cpu {s.Cpu:F2} (scene {s.SceneCpu:F2}), no core {s.MainWait:F2} | raster cpu {s.RasterCpu:F2}, no core {s.RasterWait:F2} | ui cmds {s.UiCommands}");

    /// <summary>
    /// Signed differences from the median frame m, as in +1.50 or -0.20. Strip time and bytes at
    /// the end are plain values of s, not differences.
    /// </summary>
    static string Extra(in Sample s, in Sample m) => string.Create(CultureInfo.InvariantCulture,
        $"sim {s.Sim - m.Sim:+0.00;-0.00} scene {s.Scene - m.Scene:+0.00;-0.00} ui {s.Ui - m.Ui:+0.00;-0.00} swap {s.Swap - m.Swap:+0.00;-0.00} | cpu {s.Cpu - m.Cpu:+0.00;-0.00} (scene {s.SceneCpu - m.SceneCpu:+0.00;-0.00}) no core {s.MainWait - m.MainWait:+0.00;-0.00} | raster cpu {s.RasterCpu - m.RasterCpu:+0.00;-0.00} no core {s.RasterWait - m.RasterWait:+0.00;-0.00}{(s.StripRows > 0 ? $" | strip {s.StripMs:F2} ms" : "")}{(s.Allocated > 0 ? $" | {s.Allocated} B" : "")}");

    /// <summary>
    /// Averages field by field; an empty array gives zeros. Index, Marks, SceneBytes and UiBytes
    /// are not averaged and stay zero, so the result suits Parts and Extra but not Cause.
    /// </summary>
    static Sample Mean(Sample[] xs)
    {
        Sample m = default;
        if (xs.Length == 0) return m;
        double n = xs.Length;
        m.Wall = xs.Average(x => x.Wall); m.Sim = xs.Average(x => x.Sim); m.Scene = xs.Average(x => x.Scene);
        m.Ui = xs.Average(x => x.Ui); m.Swap = xs.Average(x => x.Swap); m.Cpu = xs.Average(x => x.Cpu);
        m.SceneCpu = xs.Average(x => x.SceneCpu); m.UiCpu = xs.Average(x => x.UiCpu); m.SwapCpu = xs.Average(x => x.SwapCpu);
        m.MainWait = xs.Average(x => x.MainWait); m.RasterCpu = xs.Average(x => x.RasterCpu); m.RasterWait = xs.Average(x => x.RasterWait);
        m.StripMs = xs.Average(x => x.StripMs); m.StripRows = (int)Math.Round(xs.Average(x => x.StripRows));
        m.UiCommands = (int)Math.Round(xs.Average(x => x.UiCommands)); m.Allocated = (long)(xs.Sum(x => x.Allocated) / n);
        return m;
    }

    /// <summary>
    /// Nearest rank, NaN for no values. Of four values the 50th percentile is the second (ceil(2) -
    /// 1 = index 1), whereas Report's median frame takes the third. The clamp keeps p = 0 at the
    /// first value.
    /// </summary>
    static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Must match the C timespec field for field: two 64-bit integers on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>
    /// CPU time the calling thread has used so far. Time spent asleep or waiting is not in it, so
    /// wall time well above its growth means that the thread was held up.
    /// </summary>
    static double ThreadCpuMs()
    {
        clock_gettime(3, out var t); // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    [DllImport("libc")] static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>
    /// The scheduler's figures of the main thread and llvmpipe's rasteriser threads (schedstat: time run, time
    /// waiting for a core), read through handles opened once and a fixed buffer, so that a frame's reading allocates nothing.
    /// </summary>
    sealed class ThreadClocks : IDisposable
    {
        /// <summary>
        /// Bound to the thread that runs the constructor, since thread-self is resolved when the
        /// file is opened.
        /// </summary>
        readonly SafeFileHandle _main;
        readonly List<SafeFileHandle> _raster = new();
        /// <summary>
        /// Shared by all reads, so Read must not run on two threads at once.
        /// </summary>
        readonly byte[] _buffer = new byte[128];

        public ThreadClocks()
        {
            _main = File.OpenHandle("/proc/thread-self/schedstat");
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                // A thread may end between the listing and the reading; it is then skipped.
                try
                {
                    if (File.ReadAllText(Path.Combine(dir, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                        _raster.Add(File.OpenHandle(Path.Combine(dir, "schedstat")));
                }
                catch (IOException) { }
            }
        }

        /// <summary>The main thread's wait for a core, and the rasteriser threads' run time and wait, in milliseconds so far.</summary>
        public (double MainWait, double RasterCpu, double RasterWait) Read()
        {
            // The run time is dropped here, as the main thread's CPU comes from ThreadCpuMs.
            var (_, mainWait) = ReadOne(_main);
            // Sums over the rasteriser threads: four of them busy for 3 ms each add 12 ms.
            double cpu = 0, wait = 0;
            foreach (var h in _raster)
            {
                var (run, w) = ReadOne(h);
                cpu += run;
                wait += w;
            }
            return (mainWait, cpu, wait);
        }

        (double Run, double Wait) ReadOne(SafeFileHandle h)
        {
            int n;
            // Reading from offset 0 each time fetches fresh figures through the same handle. A
            // failed read counts as zeros and does not end the run.
            try { n = RandomAccess.Read(h, _buffer, 0); }
            catch (IOException) { return (0, 0); }
            int at = 0;
            // The order matters, as each call moves the position on: "1234567 890123 42" gives
            // 1.234567 ms run and 0.890123 ms wait, from nanoseconds, and the third number is left
            // unread.
            long run = Number(ref at, n), wait = Number(ref at, n);
            return (run / 1e6, wait / 1e6);
        }

        /// <summary>
        /// Parses one unsigned number from the buffer without making a string, leaving the position
        /// just after it. With no digit before n it returns 0.
        /// </summary>
        long Number(ref int at, int n)
        {
            while (at < n && _buffer[at] == (byte)' ') at++;
            long v = 0;
            while (at < n && _buffer[at] >= (byte)'0' && _buffer[at] <= (byte)'9') v = v * 10 + (_buffer[at++] - '0');
            return v;
        }

        public void Dispose()
        {
            _main.Dispose();
            foreach (var h in _raster) h.Dispose();
        }
    }
}
