/*
 * Checks the wake order when an Awake instantiates a prefab while the rest of its scene is still
 * waiting to wake. Each Order behaviour logs its object's name into a static list, which the test
 * clears first because it outlives any one world.
 */
using System.Collections;
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tests;

public class NestedBatchTests
{
    sealed class Order : Behaviour
    {
        public static readonly List<string> Log = new();
        public Prefab? SpawnInAwake;
        protected internal override void Awake()
        {
            // Logged before spawning, so the spawner's name comes ahead of its copy's.
            Log.Add(SceneObject.Name);
            if (SpawnInAwake != null) SceneObject.Instantiate(SpawnInAwake);
        }
    }

    [Fact]
    public void An_instantiate_inside_awake_wakes_only_its_own_copy_before_the_rest_of_the_scene()
    {
        var w = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        Order.Log.Clear();
        var inner = new Prefab("inner", () => { var o = new SceneObject("inner"); o.AddComponent<Order>(); return o; });
        w.Scenes.Register("S", () =>
        {
            // The field can still be set after AddComponent because the scene load holds Awake
            // back until the builder has run.
            new SceneObject("first").AddComponent<Order>().SpawnInAwake = inner;
            new SceneObject("second").AddComponent<Order>();
            new SceneObject("third").AddComponent<Order>();
        });
        w.Scenes.LoadNow("S");
        Assert.Equal(new[] { "first", "inner(Clone)", "second", "third" }, Order.Log);
    }
}
