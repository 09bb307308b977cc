/*
 * Checks that a tween stepped the short way behaves like one that takes the full step. The twin
 * tests build two equal tweens, give one an empty per-frame callback to force the full step, do
 * the same things to both and compare them after each frame without tolerance. The other two tests
 * look after the running list beneath: its order when a setter throws or a tween is killed, and
 * its allocations under heavy starting and ending. The world, tween runner and log come from the
 * fixture, and time moves only when a test advances it.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>
/// A tween left alone for a while is stepped the short way; its twin with a per-frame callback always takes the full
/// step. Whatever is done to both mid-way, they must give the same values, clocks and endings, frame by frame.
/// </summary>
public class TweenTwinTests : TweenFixture
{
    /// <summary>
    /// Each name picks a branch of the switch in the test below; "none" has no branch, so that pair
    /// simply runs on untouched.
    /// </summary>
    public static TheoryData<string> Actions => new()
    {
        "none", "ease", "pause", "loops", "incremental", "restart", "unscaled", "complete", "kill-complete", "link", "delay",
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_float_left_alone_and_its_fully_stepped_twin_agree_whatever_is_done_mid_way(string action)
    {
        // Each twin reads and writes its own variable, so a difference between the two can only
        // come from how it was stepped.
        float plain = 0f, full = 0f;
        var events = new List<string>();
        var owner = new SceneObject("owner");
        Tween Make(string name, Func<float> get, Action<float> set) =>
            Tweens.To(get, set, 8f, 0.5f).SetLoops(-1, LoopType.Yoyo)
                .OnComplete(() => events.Add(name + " complete")).OnKill(() => events.Add(name + " kill"));
        var a = Make("a", () => plain, v => plain = v);
        // The callback does nothing, but having one is what keeps this twin on the full step.
        var b = Make("b", () => full, v => full = v).OnUpdate(() => { });

        void Both(Action<Tween> act) { act(a); act(b); }
        // Comparing after each frame, not just at the end, catches a twin that drifts and later
        // recovers. The full-step twin is the expected side.
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                _world.Frame(0.1f);
                Assert.Equal(full, plain);
                Assert.Equal(b.Elapsed, a.Elapsed);
                Assert.Equal(b.IsActive, a.IsActive);
                Assert.Equal(b.IsPlaying, a.IsPlaying);
            }
        }

        // Seven frames are 0.7 s of a 0.5 s loop, so the action lands 0.2 s into the way back,
        // when the tweens have been left alone for some frames.
        Frames(7); // past the first turn of the yoyo
        switch (action)
        {
            case "ease": Both(t => t.SetEase(Ease.InCubic)); break;
            case "pause": Both(t => t.Pause()); Frames(3); Both(t => t.Play()); break;
            case "loops": Both(t => t.SetLoops(3, LoopType.Restart)); break;
            case "incremental": Both(t => t.SetLoops(-1, LoopType.Incremental)); break;
            case "restart": Both(t => t.Restart()); break;
            // The two frames at half speed run on scaled time first; after the switch the same
            // pair has to ignore the time scale, which stays at 0.5 during the frames that follow.
            case "unscaled": Time.TimeScale = 0.5f; Frames(2); Both(t => t.SetUpdate(true)); break;
            case "complete": Both(t => t.Complete()); break;
            case "kill-complete": Both(t => t.Kill(complete: true)); break;
            case "link": Both(t => t.SetLink(owner)); Frames(2); SceneObject.Destroy(owner); break;
            case "delay": Both(t => t.SetDelay(1f)); break; // too late to wait: does nothing to either
        }
        // Checked before another frame runs, since complete, kill and restart may change the value
        // or clock at once, and a following frame could hide a difference.
        Assert.Equal(full, plain);
        Assert.Equal(b.Elapsed, a.Elapsed);
        // Two seconds are enough for the "loops" case to finish its three loops of 0.5 s, so its
        // ending is compared too.
        Frames(20);
        Time.TimeScale = 1f;
        // Cutting off the leading letter leaves " complete" and " kill", so the twins must report
        // the same endings in the same order. How the events of one interleave with those of the
        // other is not compared.
        Assert.Equal(events.Where(e => e.StartsWith('b')).Select(e => e[1..]), events.Where(e => e.StartsWith('a')).Select(e => e[1..]));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_move_left_alone_and_its_fully_stepped_twin_agree_until_their_objects_go()
    {
        var plain = NewTransform("plain");
        var full = NewTransform("full");
        var a = plain.TweenMove(new Vector3(4f, 2f, -6f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Incremental);
        var b = full.TweenMove(new Vector3(4f, 2f, -6f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Incremental).OnUpdate(() => { });
        // Three seconds pass four loop ends of 0.7 s, so the offset that an incremental loop adds
        // each time is compared as well.
        for (int i = 0; i < 30; i++)
        {
            _world.Frame(0.1f);
            Assert.Equal(full.Position, plain.Position);
        }
        SceneObject.Destroy(plain.SceneObject);
        SceneObject.Destroy(full.SceneObject);
        _world.Frame(0.1f);
        _world.Frame(0.1f);
        Assert.False(a.IsActive || b.IsActive);
        // Looks at all entries, not only errors: losing its target must end a tween without a word
        // in the log.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_setter_that_fails_after_a_while_ends_its_tween_and_the_others_keep_their_order()
    {
        var order = new List<string>();
        int calls = 0;
        Tween Track(string name) => Tweens.To(() => 0f, _ => order.Add(name), 1f, 10f);
        var first = Track("a");
        Track("b");
        var failing = Tweens.To(() => 0f, _ =>
        {
            // The count goes up before the test, so the third call throws and leaves no "c" in the
            // list. Run(0.5f) makes two updates, which puts the failure in the single update of
            // Run(0.25f).
            if (++calls == 3) throw new InvalidOperationException("worn out");
            order.Add("c");
        }, 1f, 10f);
        Track("d");
        Run(0.5f);
        first.Kill(); // a hole before the failing one, closed by the walk that meets the failure
        order.Clear();
        Run(0.25f);
        Assert.False(failing.IsActive);
        // "d" comes after the failing tween, so its presence shows that the walk went on past the
        // exception and skipped nobody while closing the gap.
        Assert.Equal(new[] { "b", "d" }, order);
        // Started after the gaps were made, "e" must still join at the end and not slip into a
        // freed place ahead of "d".
        Track("e");
        order.Clear();
        Run(0.5f);
        Assert.Equal(new[] { "b", "d", "e", "b", "d", "e" }, order);
        Assert.Single(_log.Errors);
        Assert.Equal(3, Tweens.ActiveCount);
    }

    [Fact]
    public void Starting_and_ending_tweens_around_many_running_ones_allocates_nothing_once_warm()
    {
        var values = new float[2000];
        for (int i = 0; i < values.Length; i++)
        {
            // A for loop has one variable for all its rounds, and these lambdas run after it ends;
            // without the copy they would all index with 2000.
            int k = i;
            Tweens.To(() => values[k], v => values[k] = v, 1f, 5f + i % 3).SetLoops(-1, LoopType.Yoyo);
        }
        float sink = 0f;
        // The delegates are made once and reused, so that Churn itself creates no closures that
        // would count as allocations.
        Func<float> get = () => sink;
        Action<float> set = v => sink = v;
        var started = new Tween[500];
        void Churn()
        {
            // Ends out of start order leave holes in the running list for starts and the update to deal with.
            for (int i = 0; i < started.Length; i++) started[i] = Tweens.To(get, set, 1f, 1f);
            for (int i = 0; i < started.Length; i += 2) started[i].Kill();
            _world.Frame(0.1f);
            for (int i = 1; i < started.Length; i += 2) started[i].Kill();
            for (int i = 0; i < 50; i++) Tweens.To(get, set, 1f, 1f).Kill();
        }
        // The warm-up lets lists grow to their working size before anything is measured. It ends
        // after 2 s, so the first turns of the 5 s and 6 s yoyos fall inside the measured rounds.
        for (int i = 0; i < 20; i++) Churn();
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 50; i++) Churn();
        }));
        // Churn kills each tween it starts, so just the 2000 background ones may remain.
        Assert.Equal(values.Length, Tweens.ActiveCount);
    }
}
