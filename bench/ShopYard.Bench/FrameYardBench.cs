using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// One windowed frame (simulation and drawing) of the real yard with every area open and busy (see
/// <see cref="FrameYard"/>), at 540×960. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- --filter *FrameYardBench*</c>.
/// The budget is a 95th-percentile frame under 16.7 ms.
/// </summary>
[Config(typeof(Percentiles))]
public class FrameYardBench
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() { AddColumn(StatisticColumn.P95, StatisticColumn.Max); }
    }

    RaylibWindow? _window;
    World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _window = RaylibWindow.Open("ShopYard bench", 540, 960) ?? throw new InvalidOperationException("no window: run under xvfb-run");
        _world = FrameYard.Build(540, 960);
        Console.WriteLine($"// renderers: {_world.Renderables.Renderers.Count}, GL: {_window.GlRendererName}");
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
        Console.WriteLine($"// draw calls per frame: {_window?.Scene.LastDrawCalls}, vertices: {_window?.Scene.LastVertices}");
        _window?.Dispose();
    }
}
