/*
 * Checks how a pass over the running tweens holds up when the code it calls throws, or starts,
 * kills or clears tweens itself. Each test starts its tweens through the static Tweens, which
 * works on the world made current by the TweenFixture constructor, then steps that world with Run
 * and looks at the values, the handles, Tweens.ActiveCount and the error log. Start order matters
 * in several tests, because it decides which tweens the pass has already stepped when a callback
 * interferes.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>Callbacks that fail, and callbacks that start and kill tweens during the pass.</summary>
public class TweenFailureTests : TweenFixture
{
    /// <summary>
    /// One second is four frames, so a callback reported on each call would leave up to four
    /// errors. The tween keeps its value course and still ends at 1.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_once_and_the_other_tweens_go_on()
    {
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("broken"));
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        Run(1f);
        Assert.Equal(1f, b);
        Assert.Equal(1f, a);
        Assert.Single(_log.Errors);
        Assert.Contains("broken", _log.Errors.Single());
    }

    /// <summary>
    /// Two frames run but only two errors are expected, one per failing tween: ending a tween at
    /// its first failure keeps the second frame from calling it again.
    /// </summary>
    [Fact]
    public void A_failing_getter_or_setter_ends_only_its_own_tween()
    {
        float good = 0f;
        var badGetter = Tweens.To(() => throw new InvalidOperationException("no getter"), _ => { }, 1f, 1f);
        var badSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("no setter"), 1f, 1f);
        var fine = Tweens.To(() => good, v => good = v, 1f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.False(badGetter.IsActive || badSetter.IsActive);
        Assert.True(fine.IsActive);
        Assert.Equal(0.5f, good);
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void A_world_that_rethrows_still_finishes_the_pass_first()
    {
        // Making this world current redirects Tweens away from the fixture's world, so the test
        // must step it with world.Frame, since Run would step _world.
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() }, RethrowExceptions = true }).MakeCurrent();
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => b, v => b = v, 1f, 0.25f);
        // Both tweens last exactly one frame. As b was started after a, b reaching 1 shows that
        // the exception left the pass only after the later tweens were stepped.
        var ex = Assert.Throws<InvalidOperationException>(() => world.Frame(0.25f));
        Assert.Equal("boom", ex.Message);
        Assert.Equal(1f, b);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_started_and_killed_from_callbacks_do_not_disturb_the_running_pass()
    {
        var values = new float[20];
        var started = new List<Tween>();
        float trigger = 0f;
        // Declared ahead of the callback that captures it. The callback reads the variable when it
        // runs, by which time the real handle has been assigned.
        Tween victim = default;
        Tweens.To(() => trigger, v => trigger = v, 1f, 0.25f).OnComplete(() =>
        {
            victim.Kill();
            for (int i = 0; i < values.Length; i++)
            {
                // A for loop has one variable for all its rounds, so lambdas capturing i would
                // later index with 20, past the end. The copy gives each tween its own index.
                int k = i;
                started.Add(Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f).SetEase(Ease.Linear));
            }
        });
        float v2 = 0f, v3 = 0f;
        victim = Tweens.To(() => v2, v => v2 = v, 1f, 1f);
        var survivor = Tweens.To(() => v3, v => v3 = v, 1f, 1f).SetEase(Ease.Linear);

        // The first frame completes the trigger, which kills the victim behind it and adds 20
        // tweens. The survivor still gets exactly one step (0.25), and the new tweens wait for the
        // next frame, so the values stay 0.
        Run(0.25f);
        Assert.False(victim.IsActive);
        Assert.Equal(0.25f, v3);
        Assert.All(values, v => Assert.Equal(0f, v));
        // First step of the new tweens: 0.25 s of 0.5 s on a linear curve gives 0.5.
        Run(0.25f);
        Assert.All(values, v => Assert.Equal(0.5f, v));
        Assert.Equal(0.5f, v3);
        Assert.All(started, t => Assert.True(t.IsActive));
    }

    /// <summary>
    /// In the first pass c kills d before its turn, so d is not recorded, and starts "late", which
    /// is first stepped in the second pass. The tween f sits in a's old storage yet runs after e,
    /// so order follows the start and not the slot.
    /// </summary>
    [Fact]
    public void Tweens_update_in_start_order_even_in_reused_storage_and_a_setter_may_end_the_next_one()
    {
        var order = new List<string>();
        Tween Track(string name) => Tweens.To(() => 0f, _ => order.Add(name), 1f, 10f);
        var a = Track("a");
        Track("b");
        Tween d = default, late = default;
        Tweens.To(() => 0f, _ =>
        {
            order.Add("c");
            d.Kill();
            // Starts it once only: in the second pass the handle is active, so no further tween is
            // added.
            if (!late.IsActive) late = Track("late");
        }, 1f, 10f);
        d = Track("d");
        Track("e");
        a.Kill();
        Track("f"); // takes the storage a had, the lowest of all

        Run(0.25f);
        Assert.Equal(new[] { "b", "c", "e", "f" }, order);
        order.Clear();
        Run(0.25f);
        Assert.Equal(new[] { "b", "c", "e", "f", "late" }, order);
    }

    /// <summary>
    /// Clears from a completion and from a setter, as these are different points within a tween's
    /// step. Both cases are timed to fire in the second frame, at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("callback")]
    [InlineData("setter")]
    public void Clearing_everything_from_inside_the_pass_ends_it_cleanly(string from)
    {
        var values = new float[40];
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            Tweens.To(() => values[k], v => values[k] = v, 1f, 2f).SetEase(Ease.Linear);
        }
        float fresh = 0f, clearer = 0f;
        bool cleared = false;
        void ClearAndStart()
        {
            if (cleared) return;
            cleared = true;
            Tweens.Clear();
            Tweens.To(() => fresh, v => fresh = v, 1f, 0.5f).SetEase(Ease.Linear);
        }
        if (from == "callback") Tweens.To(() => clearer, v => clearer = v, 1f, 0.5f).OnComplete(ClearAndStart);
        else Tweens.To(() => clearer, v => { clearer = v; if (v >= 0.5f) ClearAndStart(); }, 1f, 1f).SetEase(Ease.Linear);
        // These start after the clearer and write -1 over the same elements, as k runs from 40 to
        // 79 and wraps to 0 to 39. In the second frame the first group writes 0.25 (0.5 s of 2 s),
        // then the clear must stop this group from writing -1 again.
        for (int i = 0; i < values.Length; i++)
        {
            int k = i + values.Length;
            Tweens.To(() => 0f, v => values[k % values.Length] = -1f, 1f, 2f);
        }

        Run(0.5f);
        Assert.True(cleared);
        // Only the tween started after the clear remains. It belongs to the next pass, so it still
        // stands at 0 and needs two more frames to finish.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.All(values, v => Assert.Equal(0.25f, v)); // the ones after the clearer were never stepped
        Assert.Equal(0f, fresh);
        Run(0.5f);
        Assert.Equal(1f, fresh);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_setter_that_starts_a_crowd_of_tweens_leaves_the_ones_around_it_in_order_and_killable()
    {
        var calls = new Dictionary<string, int>();
        void Count(string name) => calls[name] = calls.GetValueOrDefault(name) + 1;
        var crowd = new List<Tween>();
        float sink = 0f;
        var gone = Tweens.To(() => 0f, _ => Count("gone"), 1f, 10f);
        var a = Tweens.To(() => 0f, _ =>
        {
            Count("a");
            // The third call falls in the frame after gone is killed, so the 1500 starts happen
            // once, in the middle of that pass.
            if (calls["a"] != 3) return;
            for (int i = 0; i < 1500; i++) crowd.Add(Tweens.To(() => sink, v => sink = v, 1f, 10f));
        }, 1f, 10f).SetLoops(-1, LoopType.Yoyo);
        var b = Tweens.To(() => 0f, _ => Count("b"), 1f, 10f);
        var c = Tweens.To(() => 0f, _ => Count("c"), 1f, 10f);
        Run(0.5f);
        gone.Kill(); // a hole in front, so the walk moves every entry behind it while the crowd arrives
        Run(0.25f);
        Assert.Equal(1500, crowd.Count);
        b.Kill();
        Run(0.5f);
        // Five frames ran in all: gone saw the first two, b was killed after the third, and a and
        // c were called once in each. A skipped or doubled step would change a count.
        Assert.Equal(new Dictionary<string, int> { ["gone"] = 2, ["a"] = 5, ["b"] = 3, ["c"] = 5 }, calls);
        Assert.True(a.IsActive && c.IsActive && !b.IsActive);
        c.Kill();
        a.Kill();
        // Kills through the handles given out during the pass; a handle pointing at the wrong
        // tween would leave ActiveCount above 0.
        crowd.ForEach(t => t.Kill());
        Assert.Equal(0, Tweens.ActiveCount);
        Run(0.25f);
        Assert.Equal(5, calls["c"]);
        Assert.Empty(_log.Errors);
    }
}
