using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Bench;

/// <summary>
/// The real yard with the character standing on the first item server's spot. <see cref="WaitAtServer"/> runs the
/// 49 frames of 0.02 s between two pick-ups at grade 0 (the gauge filling, the player's per-frame work, the
/// trigger stay); its allocation divided by 49 is the per-frame figure, goal 0 B. <see cref="PickUpCycle"/> runs a
/// whole second: one pick-up (a pooled copy stacked, its sound) and one hand-over back to the pool. Measured here:
/// 0 B per waiting frame; about 0.5 KB per pick-up (completion callbacks, the sound routine).
/// </summary>
[MemoryDiagnoser]
public class CarryBenchmarks
{
    const float Step = 0.02f;
    World _world = null!;
    Player _player = null!;
    Collectable _source = null!;
    Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.Start(_world);
        _world.Frame(Step);
        _game = SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!;
        _player = SceneObject.FindWithTag(Tags.Player)!.GetComponent<Player>()!;
        _source = _game.itemServers[0].Transform.Find("Source")!.SceneObject.GetComponent<Collectable>()!;
        // The repeated save (1.8 KB a second of JSON) belongs to the store; it is measured apart from carrying.
        _game.CancelInvoke();
        var body = _player.SceneObject;
        body.Transform.Position = _source.Transform.Position;
        // Warm up: a few pick-ups and hand-overs, so pools, tweens and routines have their storage.
        for (int i = 0; i < 300; i++) { _world.Frame(Step); HandOver(); }
    }

    void HandOver()
    {
        if (!_player.CanPopItem(ItemType.FieldItem1, 1)) return;
        var item = _player.PopItem(ItemType.FieldItem1);
        if (item == null) return;
        item.SceneObject.SetActive(false);
        item.Transform.SetParent(_game.CollectableItemPool, true);
    }

    [Benchmark(OperationsPerInvoke = 49)]
    public void WaitAtServer()
    {
        _world.MakeCurrent();
        _source.ResetCoolTime();
        for (int i = 0; i < 49; i++) _world.Frame(Step);
    }

    [Benchmark]
    public void PickUpCycle()
    {
        _world.MakeCurrent();
        for (int i = 0; i < 50; i++) _world.Frame(Step);
        HandOver();
    }
}
