using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;
using ShopYard.Engine.Navigation;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// One path query on the real yard's walkable grid, from the entrance to the far side of the cashier counter, the
/// grid already built (as it is for every query but the first after a collider change). Goal: under 0.2 ms, 0 B.
/// <see cref="Rebuild"/> is two builds of the grid, each as when an area opens.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    World _world = null!;
    NavigationGrid _grid = null!;
    readonly List<Vector3> _corners = new();
    Vector3 _from, _to;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(_world);
        _world.Frame(0.02f);
        _grid = new NavigationGrid(_world.Physics, 0.3f, 1f);
        _grid.Refresh(0f);
        _from = new Vector3((YardLayout.EntranceMinX + YardLayout.EntranceMaxX) / 2f, 0f, YardLayout.MinZ + 0.5f);
        _to = YardLayout.CashierCounter + new Vector3(0f, 0f, YardLayout.CashierCounterSize.Z / 2f + 0.6f);
        PathAcrossTheYard();
    }

    [Benchmark]
    public int PathAcrossTheYard()
    {
        _grid.FindPath(_from, _to, _corners, out _);
        return _corners.Count;
    }

    [Benchmark]
    public int Rebuild()
    {
        _grid.Refresh(0.5f);
        _grid.Refresh(0f);
        return _grid.Builds;
    }
}
