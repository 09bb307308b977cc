using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ShopYard.Autoplay;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// Crease-angle normals on a 10,000-triangle mesh, and one headless frame of stage 3 with the factory built and fed
/// by the bot while the chick follows the player (budget: under 0.5 ms p95, nothing allocated a frame).
/// <c>dotnet run -c Release --project bench/ShopYard.Bench -- --filter *FactoryBenchmarks*</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FactoryBenchmarks
{
    Mesh _mesh = null!;
    World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, IsDevelopmentBuild = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        _mesh = Primitives.Sphere(100, 50);
        Console.WriteLine($"// normals mesh: {_mesh.IndexCount / 3} triangles, {_mesh.Vertices.Length} vertices");

        GameApp.StartStageIndex = 2;
        GameApp.Start(_world);
        AutoplayBot.Attach(_world);
        // Long enough for the bot to open the lot, build the factory and keep it fed.
        for (int i = 0; i < 60 * 240; i++) _world.Frame(1f / 60f);
        var factory = _world.RootObjects.Select(r => r.GetComponentInChildren<DonutsFactory>()).First(f => f != null)!;

        var frames = new double[3600];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            _world.Frame(1f / 60f);
            frames[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(frames);
        Console.WriteLine($"// stage 3 with the factory (built {factory.IsBuilt}, stock {string.Join(",", factory.State?.stock.sources ?? new())}) over {frames.Length} frames: median {frames[frames.Length / 2]:F3} ms, p95 {frames[(int)(frames.Length * 0.95)]:F3} ms, max {frames[^1]:F3} ms, {allocated / (double)frames.Length:F0} B a frame ({GameApp.StatusLine()})");
    }

    [Benchmark]
    public int RecalculateNormals10kTriangles()
    {
        NormalSolver.RecalculateNormals(_mesh, 60f);
        return _mesh.Normals.Length;
    }

    [Benchmark]
    public void FactoryYardFrame() => _world!.Frame(1f / 60f);
}
