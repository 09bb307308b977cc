using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// One windowed frame (simulation and drawing) at 540×960 of the world a subclass builds. BenchmarkDotNet's
/// percentiles are of iteration means, which hide slow frames, so the setup also times 600 single frames between
/// two runs of the floor (clear and one text) and prints their percentiles and the ratio; <c>frames</c> (see
/// <see cref="FrameRatioRun"/>) is the side-by-side run of the budget. Needs a display (run under xvfb-run).
/// </summary>
[Config(typeof(Percentiles))]
public abstract class WindowedFrameBench
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() { AddColumn(StatisticColumn.P95, StatisticColumn.Max); }
    }

    RaylibWindow? _window;
    World? _world;

    protected abstract World BuildWorld();

    [GlobalSetup]
    public void Setup()
    {
        _window = RaylibWindow.Open("ShopYard bench", 540, 960) ?? throw new InvalidOperationException("no window: run under xvfb-run");
        _world = BuildWorld();
        Console.WriteLine($"// renderers: {_world.Renderables.Renderers.Count}, multisampled: {_window.Multisampled}, GL: {_window.GlRendererName}");
        var floor = FrameRatioRun.MeasureFloor(_window, 300);
        var frames = FrameRatioRun.MeasureWorld(_window, _world, null, 600);
        floor.AddRange(FrameRatioRun.MeasureFloor(_window, 300));
        Console.WriteLine($"// single frames: {frames.Summary()}; floor: {floor.Summary()}; p95 ratio {frames.Percentile(95) / floor.Percentile(95):F2}; load {FrameRatioRun.Load()}");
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
