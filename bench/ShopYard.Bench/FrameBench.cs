using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// One windowed frame (simulation and drawing) of the fixture yard at 540×960, about 600 objects.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- --filter *FrameBench*</c>.
/// The budget is a 95th-percentile frame under 16.7 ms.
/// </summary>
[Config(typeof(Percentiles))]
public class FrameBench
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() { AddColumn(StatisticColumn.P95, StatisticColumn.Max); }
    }

    RaylibWindow? _window;
    World? _world;

    [Params(0, 115)]
    public int Stacks { get; set; }

    /// <summary>Items as 12-segment shapes (true) or the primitives' default 24 segments (false).</summary>
    [Params(true, false)]
    public bool LowPolyItems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _window = RaylibWindow.Open("ShopYard bench", 540, 960) ?? throw new InvalidOperationException("no window: run under xvfb-run");
        _world = new World(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 }).MakeCurrent();
        FixtureScene.Build(_world, Stacks, LowPolyItems);
        Console.WriteLine($"// objects drawn: {_world.Renderables.Renderers.Count}, multisampled: {_window.Multisampled}, GL: {_window.GlRendererName}");
    }

    [Benchmark]
    public void Frame()
    {
        var world = _world!;
        var window = _window!;
        world.Frame(1f / 60f, () => window.Present(world));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// draw calls per frame: {_window?.Scene.LastDrawCalls}");
        _window?.Dispose();
    }
}
