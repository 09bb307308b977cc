/*
 * Drives a world one frame at a time and checks the figures it leaves in LastFrameStats: object
 * and tween counts, allocated bytes, and time and draw figures. Each test first makes a fresh
 * world current, so the objects and tweens it creates next belong to that world. The figures are
 * read after Frame returns and describe that frame alone.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests.Core;

public class FrameStatsTests
{
    sealed class Allocator : Behaviour
    {
        public int Bytes;
        public object? Kept;
        /// <summary>
        /// Storing the array in a field makes it outlive the call, so the bytes really come from
        /// the heap; zero Bytes keeps the frame quiet.
        /// </summary>
        protected internal override void Update() { if (Bytes > 0) Kept = new byte[Bytes]; }
    }

    static World NewWorld() => new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();

    [Fact]
    public void A_frame_reports_its_live_objects_and_running_tweens()
    {
        var world = NewWorld();
        var a = new SceneObject("A");
        var child = new SceneObject("Child");
        child.Transform.SetParent(a.Transform, false);
        var b = new SceneObject("B");
        b.SetActive(false);
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 10f);
        world.Frame(1f / 60f);
        // The child and the inactive B both count, which makes three.
        Assert.Equal(3, world.LastFrameStats.SceneObjects);
        Assert.Equal(1, world.LastFrameStats.RunningTweens);

        // Destroying A takes its child along, so 3 - 2 leaves B.
        SceneObject.Destroy(a);
        world.Frame(1f / 60f);
        Assert.Equal(1, world.LiveObjectCount);
        Assert.Equal(1, world.LastFrameStats.SceneObjects);
    }

    [Fact]
    public void The_bytes_a_frame_allocates_are_counted_and_a_quiet_frame_counts_none()
    {
        var world = NewWorld();
        var alloc = new SceneObject("A").AddComponent<Allocator>();
        world.Frame(1f / 60f);
        ThreadAllocations.Settle();
        world.Frame(1f / 60f);
        Assert.Equal(0, world.LastFrameStats.AllocatedBytes);

        alloc.Bytes = 100_000;
        long counted = ThreadAllocations.Fewest(3, () =>
        {
            world.Frame(1f / 60f);
            return world.LastFrameStats.AllocatedBytes;
        });
        // The array's own overhead puts the count a little above 100,000, hence the 1,000 bytes of
        // slack.
        Assert.InRange(counted, 100_000, 101_000);
    }

    [Fact]
    public void What_a_renderer_records_in_the_draw_step_lands_in_that_frame_and_leaves_the_update_share()
    {
        var world = NewWorld();
        world.Frame(1f / 60f, () =>
        {
            world.RecordDraw(1234, 7);
            world.RecordUi(55, 20);
        });
        var s = world.LastFrameStats;
        Assert.Equal(1234, s.DrawTicks);
        Assert.Equal(55, s.UiTicks);
        Assert.Equal(7, s.DrawCalls);
        Assert.Equal(20, s.UiCommands);
        // The first frame has no earlier frame start to measure from.
        Assert.Equal(0, s.FrameTicks);
        Assert.True(s.UpdateTicks >= 0 && s.UpdateTicks + s.PhysicsTicks <= s.WorkTicks, "update and physics fit inside the frame's work");

        // With no draw callback the draw count must fall back to zero rather than carry over.
        world.Frame(1f / 60f);
        Assert.Equal(0, world.LastFrameStats.DrawCalls);
        Assert.True(world.LastFrameStats.FrameTicks > 0, "the second frame measures the time since the first began");
    }
}
