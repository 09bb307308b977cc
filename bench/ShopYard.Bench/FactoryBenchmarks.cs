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
        var meter = new MeteredInput(AutoplayBot.Attach(_world));
        _world.InputSource = meter;
        // Until the bot has opened the lot, built the factory and fed it for a minute (at most twenty minutes).
        var factory = _world.RootObjects.Select(r => r.GetComponentInChildren<DonutsFactory>(includeInactive: true)).First(f => f != null)!;
        int frame = 0, builtAt = -1;
        for (; frame < 60 * 1200 && (builtAt < 0 || frame < builtAt + 60 * 60); frame++)
        {
            _world.Frame(1f / 60f);
            if (builtAt < 0 && factory.IsBuilt) builtAt = frame;
        }
        var mill = factory.mill!.GetComponent<Vibrator>()!;
        var chick = _world.RootObjects.First(o => o.Name == "Chick").Transform;

        var frames = new double[3600];
        int milling = 0;
        float chickWalked = 0f;
        var chickWas = chick.Position;
        meter.Allocated = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            _world.Frame(1f / 60f);
            frames[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (mill.Enabled) milling++;
            chickWalked += System.Numerics.Vector3.Distance(chickWas, chick.Position);
            chickWas = chick.Position;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(frames);
        Console.WriteLine($"// stage 3, factory built at {builtAt / 60f:F0} s, measured from {frame / 60f:F0} s over {frames.Length} frames (mill working {milling} of them, chick walked {chickWalked:F0} m, stock {string.Join(",", factory.State?.stock.sources ?? new())}): " +
            $"median {frames[frames.Length / 2]:F3} ms, p95 {frames[(int)(frames.Length * 0.95)]:F3} ms, max {frames[^1]:F3} ms, " +
            $"{allocated / (double)frames.Length:F0} B a frame, {(allocated - meter.Allocated) / (double)frames.Length:F0} B without the bot's own ({GameApp.StatusLine()})");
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
