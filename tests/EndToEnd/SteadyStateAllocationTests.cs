using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

/// <summary>Steady-state headless play allocates nothing on the main thread once every pool and list has grown.</summary>
[Collection(OneGameAtATime.Name)]
public class SteadyStateAllocationTests
{
    static long Allocated(AutoplayRun run, int frames, Action<int>? watch = null)
    {
        run.World.MakeCurrent();
        return ThreadAllocations.During(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                run.World.Frame(AutoplayRun.FrameTime);
                watch?.Invoke(i);
            }
        });
    }

    [Fact]
    public void Six_hundred_headless_frames_of_the_real_yard_allocate_nothing()
    {
        // A minute of the bot's play first fills the pools and opens an area; then the yard runs on by itself:
        // customers arrive, sit and wait, the periodic save looks for changes.
        using var run = new AutoplayRun(seed: 7);
        run.RunUntil(() => false, 60);
        run.World.InputSource = null;
        run.RunUntil(() => false, 10);
        long allocated = Allocated(run, 600);
        Assert.True(allocated == 0, $"600 headless frames allocated {allocated} B ({allocated / 600.0:F1} B a frame)");
    }

    // The grades of the areas, the factory and the character and the stage: they move only when something opens,
    // grows or clears, which builds or wakes objects for the first time (not the steady state).
    static int Milestones()
    {
        var store = PermanentStore.Instance;
        int sum = store.stageIndex * 1000 + store.player.grade * 100 + store.factoryShop.grade * 10;
        for (int i = 0; i < store.openConditions.Count; i++) sum += store.openConditions[i].grade;
        return sum;
    }

    /// <summary>
    /// Measures 600-frame windows one after another until one passes without a milestone (an area opening, a grade
    /// up, a stage clear) and returns what that one allocated; fails when none of <paramref name="windows"/> is free of them.
    /// </summary>
    static long AllocatedInSteadyWindow(AutoplayRun run, int windows, Action<int>? watch = null)
    {
        for (int w = 0; w < windows; w++)
        {
            int before = Milestones();
            long allocated = Allocated(run, 600, watch);
            if (Milestones() == before) return allocated;
        }
        Assert.Fail($"every one of {windows} windows of 600 frames had an area opening, a grade up or a stage clear");
        return -1;
    }

    [Fact]
    public void Six_hundred_headless_frames_of_the_bot_playing_the_first_stage_allocate_nothing()
    {
        // Serving, collecting at the cashier, selling, paying into areas: each exchange's feedback included.
        using var run = new AutoplayRun(seed: 7);
        run.RunUntil(() => false, 90);
        long allocated = AllocatedInSteadyWindow(run, 6);
        Assert.True(allocated == 0, $"600 frames of the bot's play allocated {allocated} B ({allocated / 600.0:F1} B a frame); the bot is at: {run.Bot.Doing}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Six_hundred_headless_frames_of_a_stage_reached_by_play_allocate_nothing(int stageNum)
    {
        // The bot clears the stages before and plays on: each reload builds the yard anew, and what the earlier stages
        // filled (pools, pop-ups, texts, see-through stack materials) must not be made again in the middle of this one.
        using var run = new AutoplayRun(seed: 7);
        Assert.True(run.RunUntil(() => run.Game is { } game && game.nowStageNum == stageNum && !game.StageIsCleared, 1200),
            $"the bot did not reach stage {stageNum} ({GameApp.StatusLine()}); it is at: {run.Bot.Doing}");
        // From the first seconds of the new stage on: its first steps, pick-ups, customers and payments.
        run.RunUntil(() => false, 3);
        long allocated = AllocatedInSteadyWindow(run, 8);
        Assert.True(allocated == 0, $"600 frames of stage {stageNum} allocated {allocated} B ({allocated / 600.0:F1} B a frame); {GameApp.StatusLine()}; the bot is at: {run.Bot.Doing}");
    }

    [Fact]
    public void Six_hundred_headless_frames_of_the_factory_stage_with_the_factory_running_and_the_chick_following_allocate_nothing()
    {
        // A returning player at the third stage (a release world: no development tools ticking).
        using var run = new AutoplayRun(seed: 7, savedProgress: "{\"stageIndex\":2}");
        run.RunUntil(() => false, 1.5);
        var factory = run.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<DonutsFactory>(includeInactive: true)).Single();
        var carried = PermanentStore.Instance.player.stock!;
        carried.money = FactoryArea.Lot.MoneyNum + factory.prices[1];
        Assert.True(run.RunUntil(() => factory.IsBuilt, 120), $"the bot did not build the factory; it is at: {run.Bot.Doing}");
        var stock = factory.State!.stock;
        Assert.True(run.RunUntil(() => stock.distributions > 0 || factory.ProductsWaiting > 0, 180), $"the factory made nothing; the bot is at: {run.Bot.Doing}");
        // Past the stage's first events (areas opening, the first stumbles, the pop-ups' pool growing to its most).
        run.RunUntil(() => false, 220);

        var chick = run.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<NavMeshControl>()).Single();
        var chickAt = new Vector3[600];
        var stockAt = new (int, int, int)[600];
        long allocated = AllocatedInSteadyWindow(run, 6, i =>
        {
            chickAt[i] = chick.Transform.Position;
            stockAt[i] = (stock.sources[0], stock.sources[1], stock.distributions);
        });
        Assert.True(allocated == 0, $"600 frames of the factory stage allocated {allocated} B ({allocated / 600.0:F1} B a frame); the bot is at: {run.Bot.Doing}");
        Assert.True(chickAt.Distinct().Count() > 10, "the chick stood still while measured");
        Assert.True(stockAt.Distinct().Count() > 2, $"the factory's stock stood still while measured at {stockAt[0]}");
    }
}
