using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using ShopYard.Autoplay;
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// One headless frame of the real yard while the bot plays (customers cycling, items flying, areas opening).
/// <c>dotnet run -c Release --project bench/ShopYard.Bench -- --filter *SimulationBench*</c>.
/// The budget: under 0.5 ms a frame on one core and no allocation per frame in steady state.
/// </summary>
[Config(typeof(Percentiles))]
[MemoryDiagnoser]
public class SimulationBench
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() { AddColumn(StatisticColumn.P95, StatisticColumn.Max); }
    }

    World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(_world);
        var meter = new MeteredInput(AutoplayBot.Attach(_world));
        _world.InputSource = meter;
        // Four minutes of play first: the yard is busy, every pool and list has grown, and the first stage change
        // (a scene load, not steady state) lies behind.
        for (int i = 0; i < 60 * 240; i++) _world.Frame(1f / 60f);

        var frames = new double[3600];
        long before = GC.GetAllocatedBytesForCurrentThread();
        meter.Allocated = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            _world.Frame(1f / 60f);
            frames[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(frames);
        Console.WriteLine($"// simulation over {frames.Length} frames: median {frames[frames.Length / 2]:F3} ms, p95 {frames[(int)(frames.Length * 0.95)]:F3} ms, max {frames[^1]:F3} ms, {allocated / (double)frames.Length:F0} B a frame, {(allocated - meter.Allocated) / (double)frames.Length:F0} B without the bot's own ({GameApp.StatusLine()})");
    }

    [Benchmark]
    public void Frame() => _world!.Frame(1f / 60f);
}
