using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// The game scene's start-up, headless: build the yard, wake it (the game controller's set-up; its pools fill over
/// the frames after) and run the first frame. The first load of the process (JIT, static tables) happens in the
/// global set-up; the goal is under 50 ms per load after that, and under 15 ms for a reload.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(_world);
        _world.Frame(1f / 60f);
    }

    // The stage's pools fill over its first frames; a reload in play tears down a stage whose pools are full.
    [IterationSetup(Target = nameof(ReloadGameScene))]
    public void FillPools()
    {
        _world.MakeCurrent();
        for (int i = 0; i < 120 && SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>() is { PoolsFilled: false }; i++)
            _world.Frame(1f / 60f);
    }

    /// <summary>A scene reload as a stage clear does it: everything is destroyed and the yard built and started again (with its first frame).</summary>
    [Benchmark]
    public void ReloadGameScene()
    {
        _world.MakeCurrent();
        _world.Scenes.LoadNow(GameApp.SceneName);
        _world.Frame(1f / 60f);
    }

    /// <summary>A fresh world started the way the executable starts (master tables read, scene registered and loaded).</summary>
    [Benchmark]
    public void StartInFreshWorld()
    {
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(world);
        world.Frame(1f / 60f);
    }
}
