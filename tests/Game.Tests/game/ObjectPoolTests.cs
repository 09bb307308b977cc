/*
 * Checks how ObjectPoolManager hands out copies and finds pools by name. InstObjInPool reuses an
 * inactive child made from the same prefab and otherwise adds a new one, so putting a copy back
 * means deactivating it. The list of pools is static and outlives scenes and worlds, so
 * GetObjectPool has to pass over entries that no longer belong to the running one.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class ObjectPoolTests
{
    static readonly Prefab Box = new("Box", () => new SceneObject("Box"));
    static readonly Prefab Ball = new("Ball", () => new SceneObject("Ball"));

    [Fact]
    public void An_inactive_copy_of_the_same_template_is_reused_at_the_new_place()
    {
        new TestHost();
        var pool = ObjectPoolManager.GetObjectPool("TestPool").Transform;
        var first = ObjectPoolManager.InstObjInPool(Box, pool, Vector3.Zero, Quaternion.Identity);
        var second = ObjectPoolManager.InstObjInPool(Box, pool, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal("Box(Clone)", first.Name);

        // Deactivating the copy is what frees it. The Ball request comes first to show that a free
        // Box is not given out for another template.
        first.SetActive(false);
        var ball = ObjectPoolManager.InstObjInPool(Ball, pool, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, ball);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var third = ObjectPoolManager.InstObjInPool(Box, pool, new Vector3(1, 2, 3), rotation);
        Assert.Same(first, third);
        Assert.True(third.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), third.Transform.Position);
        // Two boxes and one ball: the third Box request added nothing.
        Assert.Equal(3, pool.ChildCount);
    }

    [Fact]
    public void A_pool_is_made_once_per_name_and_again_after_a_scene_load_pruning_the_dead()
    {
        var host = new TestHost();
        host.Load(() => { }, "Empty");
        var before = ObjectPoolManager.GetObjectPool("CustomerPool");
        var other = ObjectPoolManager.GetObjectPool("EffectrPool");
        Assert.Same(before, ObjectPoolManager.GetObjectPool("CustomerPool"));
        Assert.Equal(Vector3.Zero, before.Transform.Position);
        Assert.Null(before.Transform.Parent);

        // The load destroys the pools of the previous scene. The next lookup makes a new one and
        // drops all dead entries, including EffectrPool, which nobody asked for again, so one
        // entry is left.
        host.Load(() => { }, "Empty");
        var after = ObjectPoolManager.GetObjectPool("CustomerPool");
        Assert.NotSame(before, after);
        Assert.DoesNotContain(before, ObjectPoolManager._objPoolsList);
        Assert.DoesNotContain(other, ObjectPoolManager._objPoolsList);
        Assert.Single(ObjectPoolManager._objPoolsList);
    }

    [Fact]
    public void A_pool_left_by_an_earlier_world_is_not_handed_out()
    {
        new TestHost();
        var old = ObjectPoolManager.GetObjectPool("CustomerPool");
        // Only the current world changes here, with no scene load to destroy the old pool, so the
        // lookup has to compare worlds as well as names.
        new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        var fresh = ObjectPoolManager.GetObjectPool("CustomerPool");
        Assert.NotSame(old, fresh);
        Assert.Same(World.Current, fresh.World);
    }
}
