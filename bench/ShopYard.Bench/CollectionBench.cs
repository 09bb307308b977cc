using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// The scene pass's own work on the main thread before anything reaches the driver, headless: the static layer's
/// scan and the collection of the busiest yard's visible renderers into batches, with the layer holding the scenery
/// as in play. <c>Frame</c> steps the world alone (its customers' idle poses move a few hundred transforms), so the
/// difference between it and <c>FrameScanCollect</c> is what the pass costs a frame of play; <c>ScanCollect</c> is the
/// pass over a world that stood still.
/// <c>dotnet run -c Release --project bench/ShopYard.Bench -- --filter '*CollectionBench*'</c>
/// </summary>
[MemoryDiagnoser]
public class CollectionBench
{
    const int Width = 540, Height = 960;

    World _world = null!;
    StaticLayer _layer = null!;
    FrameCollection _collection = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = BusiestYard.Build(Width, Height);
        _layer = new StaticLayer();
        _collection = new FrameCollection();
        for (int i = 0; i <= 2 * StaticLayer.StillFrames; i++) Step();
        _layer.Commit();
        for (int i = 0; i < 60; i++) Step();
        Console.WriteLine($"// {_world.Renderables.VisibleMeshes.Count} visible mesh renderers, {_layer.Count} in the layer, {_collection.Drawn} drawn live");
    }

    void Step()
    {
        _world.Frame(1f / 60f);
        ScanCollect();
    }

    [Benchmark]
    public void Frame() => _world.Frame(1f / 60f);

    [Benchmark]
    public void FrameScanCollect() => Step();

    [Benchmark]
    public void ScanCollect()
    {
        var cam = _world.MainCamera!;
        _layer.Scan(_world, ++_frame);
        _collection.Collect(_world, new ViewCull(cam, Width, Height), null, _layer);
    }
}
