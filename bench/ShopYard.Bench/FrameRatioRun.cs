using System.Diagnostics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.UI;

namespace ShopYard.Bench;

/// <summary>
/// The frame budget, side by side in one window and one run: rounds of the floor (clear and one text), then each
/// scenario, then the floor again, so that a machine shared with others slows floor and game alike. Prints
/// percentiles of single frames and each scenario's p95 as a ratio of the floor's p95.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- frames [rounds] [frames] [copy=MODE] [scenario...]</c>;
/// <c>copy=</c> names how the static layer goes into the frame (<see cref="StaticLayerCopy"/>: auto, the default, or
/// shader, tested, blit, colorquad); under auto each scenario's line says which copy the chooser was on at its end.
/// </summary>
public static class FrameRatioRun
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        var copy = args.Where(a => a.StartsWith("copy=", StringComparison.Ordinal)).Select(a => (StaticLayerCopy?)Enum.Parse<StaticLayerCopy>(a[5..], ignoreCase: true)).LastOrDefault();
        var names = args.Skip(2).Where(a => !int.TryParse(a, out _) && !a.StartsWith("copy=", StringComparison.Ordinal)).ToArray();
        if (names.Length == 0) names = ["busiest", "stage1", "stage5"];

        using var window = RaylibWindow.Open("ShopYard frame bench", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        ZoomCopyArg.Apply(window.Scene);
        if (copy != null) window.Scene.LayerCopy = copy.Value;
        Console.WriteLine($"// {window.Width}×{window.Height}, GL: {window.GlRendererName}, {rounds} rounds of {frames} frames, layer copy {window.Scene.LayerCopy}, load: {Load()}");

        var floor = new FrameTimes();
        var all = names.ToDictionary(n => n, _ => new FrameTimes());
        for (int round = 1; round <= rounds; round++)
        {
            var roundFloor = MeasureFloor(window, frames / 2);
            var roundP95 = new Dictionary<string, double>();
            foreach (var name in names)
            {
                var world = FrameScenarios.Build(name);
                var overlay = Overlay(window, name);
                var times = MeasureWorld(window, world, overlay, frames);
                roundFloor.AddRange(MeasureFloor(window, frames / 2));
                all[name].AddRange(times);
                roundP95[name] = times.Percentile(95);
                Console.WriteLine($"round {round} {name,-8} {times.Summary()}  renderers {world.Renderables.Renderers.Count}, drawn {window.Scene.LastDrawn}, calls {window.Scene.LastDrawCalls}, vertices {window.Scene.LastVertices}{AutoCopy(window.Scene)}");
            }
            double fp = roundFloor.Percentile(95);
            Console.WriteLine($"round {round} floor    {roundFloor.Summary()}");
            foreach (var name in names)
                Console.WriteLine($"round {round} {name,-8} p95 / floor p95 = {roundP95[name] / fp:F2}");
            floor.AddRange(roundFloor);
        }

        Console.WriteLine();
        Console.WriteLine($"// all rounds, load: {Load()}");
        Console.WriteLine($"floor    {floor.Summary()}");
        double floorP95 = floor.Percentile(95);
        foreach (var name in names)
        {
            var t = all[name];
            Console.WriteLine($"{name,-8} {t.Summary()}  p95 ratio {t.Percentile(95) / floorP95:F2}");
        }
        if (window.Scene.LayerCopy == StaticLayerCopy.Auto) Console.WriteLine($"// layer copy at the end{AutoCopy(window.Scene)}");
        return 0;
    }

    /// <summary>Where the copy chooser stands: the copy kept, its trials and switches, the last trial's figures.</summary>
    public static string AutoCopy(SceneRenderer scene)
    {
        if (scene.LayerCopy != StaticLayerCopy.Auto) return "";
        var c = scene.CopyChooser;
        string refused = c.TestedRefused ? ", the colour alone refused" : "";
        return $", copy auto: on {c.Kept} after {c.Trials} trials, {c.Switches} switches (last trial {c.LastFigures.Kept:F2} ms kept vs {c.LastFigures.Other:F2} ms other){refused}";
    }

    /// <summary>Frames of the game world, each timed on its own from the start of the frame to the end of the swap.</summary>
    public static FrameTimes MeasureWorld(RaylibWindow window, World world, Action<int, int>? overlay, int frames, int warmUp = 60)
    {
        var times = new FrameTimes();
        Action draw = overlay == null ? () => window.Present(world) : () => window.Present(world, overlay);
        for (int i = 0; i < warmUp + frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            world.Frame(1f / 60f, draw);
            if (i >= warmUp) times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return times;
    }

    public static FrameTimes MeasureFloor(RaylibWindow window, int frames, int warmUp = 30)
    {
        var times = new FrameTimes();
        for (int i = 0; i < warmUp + frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            window.PresentFloor();
            if (i >= warmUp) times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>The fixture's own UI commands, as the executable's <c>--dev --fixture</c> draws them.</summary>
    public static Action<int, int>? Overlay(RaylibWindow window, string scenario)
    {
        if (scenario != "fixture") return null;
        List<UiDrawCommand> ui = FixtureScene.UiCommands();
        return (_, height) => window.Ui.Draw(ui, height);
    }

    public static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }
}
