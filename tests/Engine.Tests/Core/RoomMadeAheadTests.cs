using System.Collections;
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

/// <summary>
/// Things play reaches only after a while (a long record, a burst of items in flight, every balloon shown at once, a
/// routine that keeps waiting, a heap of colliders met at once): the room they need is made when the world or the
/// scene is, so reaching them later allocates nothing.
/// </summary>
public class RoomMadeAheadTests
{
    static World NewWorld() => new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();

    sealed class Waiter : Behaviour
    {
        public int Rounds;

        public IEnumerator WaitOverAndOver()
        {
            while (true)
            {
                yield return WaitForSeconds.Of(0.05f);
                Rounds++;
            }
        }
    }

    // Each case builds its world and returns the work to measure: the first time play reaches it.
    static Action Vibrations()
    {
        var world = NewWorld();
        // Past the record's size, so that every later request replaces the oldest.
        return () => { for (int i = 0; i < Audio.Haptics.RecordLimit * 3; i++) world.Haptics.Vibrate(i % 7); };
    }

    static Action ItemsLeavingForTheRoot()
    {
        var world = NewWorld();
        var parent = new SceneObject("Pool");
        world.Scenes.Register("Yard", () =>
        {
            parent = new SceneObject("Pool");
            for (int i = 0; i < 40; i++) new SceneObject("Scenery" + i);
            for (int i = 0; i < 100; i++) new SceneObject("Item" + i).Transform.SetParent(parent.Transform, false);
        });
        world.Scenes.LoadNow("Yard");
        world.Frame(1f / 60f);
        var items = parent.Transform.Children.ToArray();
        // One there and back first: the runtime makes the comparer for the root lookup once per process.
        items[0].SetParent(null, true);
        items[0].SetParent(parent.Transform, true);
        // Out of their pool into the air (roots) and back, as paid items and factory sources do by the dozen.
        return () =>
        {
            foreach (var t in items) t.SetParent(null, true);
            foreach (var t in items) t.SetParent(parent.Transform, true);
        };
    }

    static Action APressAmongManyCanvases()
    {
        // Balloons and panels, all up with the scene; headless, nothing sorts them before the first press.
        var f = new UiFixture();
        for (int i = 0; i < 40; i++)
        {
            var c = f.Overlay("Balloon" + i, sortingOrder: i);
            UiFixture.Image(c.SceneObject, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        }
        f.World.Frame(1f / 60f);
        return () =>
        {
            f.Pointer(new Vector2(270, 480), held: true);
            f.Pointer(new Vector2(270, 480), held: false);
        };
    }

    static Action ARoutineWaitingOverAndOver()
    {
        var world = NewWorld();
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        world.Frame(1f / 60f);
        waiter.StartCoroutine(waiter.WaitOverAndOver());
        // Started and through its first wait: what is left is waiting again and again.
        for (int i = 0; i < 10; i++) world.Frame(1f / 60f);
        return () =>
        {
            int before = waiter.Rounds;
            for (int i = 0; i < 120; i++) world.Frame(1f / 60f);
            Assert.True(waiter.Rounds - before > 20, "the routine did not keep waiting");
        };
    }

    static Action AHeapOfCratesWalkedInto()
    {
        var world = NewWorld();
        // One crate on the way first, so the body has met a crate before; then a heap of them in one spot.
        PhysicsFixture.Box(new Vector3(0f, 0.5f, -2f), Vector3.One, name: "Crate");
        for (int i = 0; i < 40; i++) PhysicsFixture.Box(new Vector3(0f, 0.5f, 3f), Vector3.One, yaw: i * 9f, name: "Heap" + i);
        var (_, _, driver) = PhysicsFixture.Body(Vector3.Zero, new Vector3(0f, 0f, -3f));
        PhysicsFixture.Steps(world, 50);
        driver.Target = new Vector3(0f, 0f, 3f);
        return () =>
        {
            PhysicsFixture.Steps(world, 100);
            float z = driver.Transform.Position.Z;
            if (z is < 1.5f or > 2.2f) Assert.Fail($"the body is at z {z}, not against the heap");
        };
    }

    static Action AWalkwayGridRebuiltWithMoreSolids()
    {
        var world = NewWorld();
        // Posts at the corners hold the grid's extent; the crates inside are put out later, as an opening does.
        foreach (var (x, z) in new[] { (-6f, -6f), (6f, -6f), (-6f, 6f), (6f, 6f) }) PhysicsFixture.Box(new Vector3(x, 0.5f, z), new Vector3(0.4f, 1f, 0.4f), name: "Post");
        var crates = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var crate = PhysicsFixture.Box(new Vector3(-5f + i * 0.12f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), name: "Crate" + i);
            crate.SetActive(false);
            crates.Add(crate);
        }
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(1.5f, 0f, -4f);
        var agent = o.AddComponent<Navigation.NavigationAgent>();
        var target = new Vector3(1.5f, 0f, 4f);
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                agent.SetDestination(target);
                world.Frame(1f / 60f);
            }
        }
        Walk(10);
        // One crate out first: the grid has been rebuilt in play before.
        crates[0].SetActive(true);
        Walk(90);
        o.Transform.Position = new Vector3(1.5f, 0f, -4f);
        Walk(1);
        return () =>
        {
            foreach (var crate in crates) crate.SetActive(true);
            Walk(90);
            Assert.True(agent.Corners.Count >= 2, "the walker does not go around the crates");
        };
    }

    public static TheoryData<string> Cases => new() { nameof(Vibrations), nameof(ItemsLeavingForTheRoot), nameof(APressAmongManyCanvases), nameof(ARoutineWaitingOverAndOver), nameof(AHeapOfCratesWalkedInto), nameof(AWalkwayGridRebuiltWithMoreSolids) };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reaching_it_in_play_allocates_nothing(string name)
    {
        Func<Action> setUp = name switch
        {
            nameof(Vibrations) => Vibrations,
            nameof(ItemsLeavingForTheRoot) => ItemsLeavingForTheRoot,
            nameof(APressAmongManyCanvases) => APressAmongManyCanvases,
            nameof(AHeapOfCratesWalkedInto) => AHeapOfCratesWalkedInto,
            nameof(AWalkwayGridRebuiltWithMoreSolids) => AWalkwayGridRebuiltWithMoreSolids,
            _ => ARoutineWaitingOverAndOver,
        };
        var work = setUp();
        Assert.Equal(0, ThreadAllocations.During(work));
    }

    [Fact]
    public void A_wait_of_one_length_is_shared_and_keeps_its_length()
    {
        Assert.Same(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.25f));
        Assert.NotSame(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.5f));
        Assert.Equal(0.5f, WaitForSeconds.Of(0.5f).Seconds);
    }
}
