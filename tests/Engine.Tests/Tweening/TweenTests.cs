/*
 * Exercises the tween engine through its public calls: curves, loops, sequences, capture of start
 * values, rotations and jumps, pausing, killing, and callbacks that fail or interfere. The
 * constructor makes a new world current, the static Tweens and the transform extensions then start
 * tweens in it, and Run steps it frame by frame; a few tests call _world.Tweens.Update instead to
 * pass one large step. Checks use times at which the expected value is easy to work out by hand,
 * and the log sink shows whether anything failed on the way.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>
/// xUnit creates one instance per test, so tests do not share a world, a log or running tweens.
/// </summary>
public class TweenTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the sink exists when the world is
    /// given it.
    /// </summary>
    readonly MemoryLogSink _log = new();
    readonly World _world;

    /// <summary>
    /// MakeCurrent must come before any use of Tweens, whose calls take no world and act on the
    /// current one.
    /// </summary>
    public TweenTests()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { _log } }).MakeCurrent();
    }

    /// <summary>
    /// Steps the world through whole frames and not one jump, so tweens started or killed in one
    /// frame show their effect in the next.
    /// </summary>
    void Run(float seconds, float step = 0.25f)
    {
        // Rounds the quotient because a division such as 0.3 / 0.1 may land just beside a whole
        // number. A time of half a step rounds to 0 frames, so a caller wanting 0.125 s must also
        // pass a step of 0.125.
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) _world.Frame(step);
    }

    static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    static void Near(float expected, float actual, string what, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Bounds the length of the difference and not each component, so small errors in several axes
    /// add up against the one tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle between them, and its
    /// sign is dropped as q and -q are the same rotation. The limit 0.9999 allows about 1.6
    /// degrees.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{what}: expected {Mathf.ToEuler(expected)}, got {Mathf.ToEuler(actual)}");

    /// <summary>
    /// Each row holds the eased fraction at 25, 50 and 75 percent of the duration, for example 0.25
    /// squared = 0.0625 for InQuad. The Back curves leave the range 0 to 1, so values must not be
    /// clamped, and they mirror each other: InBack at 25 percent is 1 - 1.0641366. Unset carries
    /// the OutQuad numbers, as that is the expected default.
    /// </summary>
    public static TheoryData<Ease, float, float, float> Curves => new()
    {
        { Ease.Linear, 0.25f, 0.5f, 0.75f },
        { Ease.InSine, 0.0761205f, 0.2928932f, 0.6173166f },
        { Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f },
        { Ease.InOutSine, 0.1464466f, 0.5f, 0.8535534f },
        { Ease.InQuad, 0.0625f, 0.25f, 0.5625f },
        { Ease.OutQuad, 0.4375f, 0.75f, 0.9375f },
        { Ease.Unset, 0.4375f, 0.75f, 0.9375f },
        { Ease.InOutQuad, 0.125f, 0.5f, 0.875f },
        { Ease.InCubic, 0.015625f, 0.125f, 0.421875f },
        { Ease.OutCubic, 0.578125f, 0.875f, 0.984375f },
        { Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f },
        { Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f },
        { Ease.InBack, -0.0641366f, -0.0876975f, 0.1825903f },
        { Ease.OutBounce, 0.4726563f, 0.765625f, 0.9726563f },
    };

    /// <summary>
    /// The value goes from 2 to 6 in 2 s, so each half second is a quarter of the curve; InQuad
    /// must show 2 + 4 * 0.0625 = 2.25 at the first one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void A_float_follows_its_curve_at_the_quarter_points_and_ends_exactly(Ease ease, float q1, float q2, float q3)
    {
        float value = 2f;
        bool completed = false;
        var tween = Tweens.To(() => value, v => value = v, 6f, 2f).OnComplete(() => completed = true);
        // Leaves SetEase out for the Unset row, so that row tests the curve a tween has when none
        // is chosen.
        if (ease != Ease.Unset) tween.SetEase(ease);

        float[] expected = { q1, q2, q3 };
        for (int i = 0; i < 3; i++)
        {
            Run(0.5f);
            Near(2f + 4f * expected[i], value, $"{ease} at {(i + 1) * 25}%");
            Assert.False(completed, "completion before the end");
        }
        Run(0.5f);
        // Exact equality, unlike the quarter points: the end must be the given value itself and
        // not a rounded result of the curve.
        Assert.Equal(6f, value);
        Assert.True(completed, "the completion runs at the end");
        Assert.False(tween.IsActive, "a finished tween is no longer active");
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Colours_and_vectors_interpolate_every_channel()
    {
        var colour = new Color(0f, 0f, 0f, 0f);
        var vector = Vector3.Zero;
        Tweens.To(() => colour, c => colour = c, new Color(1f, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => vector, v => vector = v, new Vector3(2f, 4f, -8f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // The halves of these channels are exact in binary, so the colour can be compared without
        // tolerance. Alpha is included and moves like the others.
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), colour);
        Near(new Vector3(1f, 2f, -4f), vector, "vector halfway");
    }

    /// <summary>
    /// The same timeline is run in small frames and in one step of 10 s, five times its length.
    /// Both must give the same list of events, so a large step has to visit the items in time order
    /// and not in the order they were added.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(10f)]
    public void A_sequence_runs_its_timeline_with_joins_and_callbacks_in_order_however_large_the_step(float step)
    {
        var mover = NewTransform();
        var events = new List<string>();
        // The timeline is 2 s long: the first leg and the joined scale fill 0 to 1, the callback
        // stands at 1 and the second leg fills 1 to 2. The inserted callbacks land at 0.5 and 1.5
        // without moving the rest, although they are added last.
        var seq = Tweens.Sequence()
            .Append(mover.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("leg1")))
            .Join(mover.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("scale")))
            .AppendCallback(() => events.Add("callback"))
            .Append(mover.TweenMove(new Vector3(4f, 0f, 8f), 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("leg2")))
            .InsertCallback(0.5f, () => events.Add("half"))
            .InsertCallback(1.5f, () => events.Add("one and a half"))
            .OnComplete(() => events.Add("done"));

        if (step < 1f)
        {
            Run(0.5f, step);
            Near(new Vector3(2f, 0f, 0f), mover.Position, "halfway along the first leg");
            Near(new Vector3(2f), mover.LocalScale, "the joined scale runs together with the first leg");
            Run(1f, step);
            Near(new Vector3(4f, 0f, 4f), mover.Position, "halfway along the second leg");
            Run(0.5f, step);
        }
        else _world.Tweens.Update(step, step);

        Assert.Equal(new[] { "half", "leg1", "scale", "callback", "one and a half", "leg2", "done" }, events);
        Near(new Vector3(4f, 0f, 8f), mover.Position, "the end of the second leg");
        Assert.False(seq.IsActive, "the sequence ends after its last item");
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The prepended half second moves what is already there: "a" goes from 0 to 0.5 and "b" from 1
    /// to 1.5, which is also the new duration. The sequence's completion follows "b" in the same
    /// frame.
    /// </summary>
    [Fact]
    public void Intervals_shift_and_extend_the_timeline()
    {
        var events = new List<string>();
        var seq = Tweens.Sequence()
            .AppendCallback(() => events.Add("a"))
            .AppendInterval(1f)
            .AppendCallback(() => events.Add("b"))
            .PrependInterval(0.5f)
            .OnComplete(() => events.Add("done"));
        Assert.Equal(1.5f, ((Tween)seq).Duration);
        Run(0.25f);
        Assert.Empty(events);
        Run(0.25f);
        Assert.Equal(new[] { "a" }, events);
        Run(1f);
        Assert.Equal(new[] { "a", "b", "done" }, events);
    }

    /// <summary>
    /// A quarter of the way to 8 on a linear curve is 2. The run after the kill is long enough to
    /// finish the tween, so a position still at 2 and a missing "complete" show that it really
    /// stopped.
    /// </summary>
    [Fact]
    public void Kill_without_completion_leaves_the_value_where_it_stands_and_runs_only_OnKill()
    {
        var t = NewTransform();
        var events = new List<string>();
        var tween = t.TweenMove(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        Run(0.25f);
        tween.Kill();
        Run(1f);
        Near(new Vector3(2f, 0f, 0f), t.Position, "stays where it was killed");
        Assert.Equal(new[] { "kill" }, events);
        Assert.False(tween.IsActive);
        tween.Kill(); // again: harmless
        Assert.Equal(new[] { "kill" }, events);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_completion()
    {
        var t = NewTransform();
        var events = new List<string>();
        var tween = t.TweenMove(new Vector3(8f, 0f, 0f), 1f).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        Run(0.25f);
        // No frame follows before the checks, so the jump to the end and both callbacks must
        // happen inside the call, completion first.
        tween.Kill(complete: true);
        Near(new Vector3(8f, 0f, 0f), t.Position, "at the end value");
        Assert.Equal(new[] { "complete", "kill" }, events);

        var seqEvents = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.TweenMove(Vector3.Zero, 1f).OnComplete(() => seqEvents.Add("leg")))
            .AppendCallback(() => seqEvents.Add("callback"))
            .OnComplete(() => seqEvents.Add("done"));
        // The sequence has not been stepped yet. Completing it must still run its nested
        // completion and its callback in timeline order before its own completion, and move the
        // transform from 8 back to zero.
        seq.Complete();
        Assert.Equal(new[] { "leg", "callback", "done" }, seqEvents);
        Near(Vector3.Zero, t.Position, "a completed sequence stands at its end");
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Smooth_rescaling_kills_where_it_stands_and_goes_on_from_the_reached_scale()
    {
        var t = NewTransform();
        var first = t.TweenScale(2f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Near(new Vector3(1.5f), t.LocalScale, "halfway");
        first.Kill();
        // Starts from whatever scale the killed tween left, here 1.5, so the change has no jump:
        // 1.5 to 0.5 stands at 1.0 after half its time.
        t.TweenScale(0.5f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Near(new Vector3(1f), t.LocalScale, "halfway from the reached scale 1.5 to 0.5");
        first.Kill(); // a stale handle: harmless
        Run(0.5f);
        Near(new Vector3(0.5f), t.LocalScale, "the second tween ends");
    }

    [Fact]
    public void A_linked_tween_dies_without_completion_when_its_object_is_destroyed()
    {
        var owner = new SceneObject("owner");
        float value = 0f;
        bool completed = false, killed = false;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(owner)
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        Run(0.25f);
        SceneObject.Destroy(owner);
        Run(1f);
        Assert.False(tween.IsActive);
        Assert.False(completed, "a link kill does not complete");
        Assert.True(killed);
        Assert.True(value < 1f, "the value stopped where it was");
    }

    /// <summary>
    /// Only the nested jumps are linked. When the item goes during the first one, the sequence must
    /// end as well and must not move on to the second jump, whose completion would set landed
    /// within the time that is run.
    /// </summary>
    [Fact]
    public void A_sequence_of_linked_jumps_stops_when_the_item_is_destroyed()
    {
        var item = new SceneObject("item");
        bool landed = false;
        var seq = Tweens.Sequence()
            .Append(item.Transform.TweenJump(new Vector3(3f, 0f, 0f), 2f, 1, 0.6f).SetEase(Ease.Linear).SetLink(item))
            .Append(item.Transform.TweenJump(new Vector3(4f, 0f, 0f), 0.5f, 1, 0.3f).SetEase(Ease.Linear).SetLink(item).OnComplete(() => landed = true));
        Run(0.25f);
        SceneObject.Destroy(item);
        Run(1f);
        Assert.False(seq.IsActive);
        Assert.False(landed);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The tween has no link, so its end comes from the destroyed transform itself. Requiring an
    /// empty Entries list means that this counts as a normal end and not as a failure to report.
    /// </summary>
    [Fact]
    public void A_tween_whose_transform_is_destroyed_ends_quietly()
    {
        var t = NewTransform();
        var tween = t.TweenMove(Vector3.One, 1f);
        Run(0.25f);
        SceneObject.Destroy(t.SceneObject);
        Run(0.5f);
        Assert.False(tween.IsActive);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void An_endless_sequence_of_scales_restarts_each_loop_from_its_beginning()
    {
        var button = NewTransform("button");
        int loopsCompleted = 0;
        // One loop lasts 0.25 + 0.25 + 0.5 = 1 s, with the callback at its end, so the counter
        // equals the whole seconds run: 1 and then 11.
        var seq = Tweens.Sequence()
            .Append(button.TweenScale(new Vector3(1.2f, 0.8f, 1f), 0.25f).SetEase(Ease.Linear))
            .Append(button.TweenScale(new Vector3(0.9f, 1.1f, 1f), 0.25f).SetEase(Ease.Linear))
            .Append(button.TweenScale(new Vector3(1.1f, 0.9f, 1f), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => loopsCompleted++)
            .SetLoops(-1, LoopType.Restart);

        Run(0.25f);
        Near(new Vector3(1.2f, 0.8f, 1f), button.LocalScale, "end of the first step");
        Run(0.75f);
        Assert.Equal(1, loopsCompleted);
        Run(10f);
        Assert.Equal(11, loopsCompleted);
        Assert.True(seq.IsActive, "an endless sequence never ends");
        // Half of the first step, which needs the smaller frame. From the captured (1, 1, 1) this
        // gives (1.1, 0.9, 1); a start from where the previous loop ended would give (1.15, 0.85,
        // 1).
        Run(0.125f, 0.125f);
        Near(new Vector3(1.1f, 0.9f, 1f), button.LocalScale, "each loop's first step starts again from the captured (1, 1, 1)");
        Run(0.125f, 0.125f);
        Near(new Vector3(1.2f, 0.8f, 1f), button.LocalScale, "and reaches its end again");
    }

    /// <summary>
    /// Each row stops partway through a later loop of a tween from 0 to 4 lasting 1 s. Restart has
    /// 0.25 s of the third loop behind it (1), Yoyo is a quarter into its return (3), and
    /// Incremental stands on two finished loops of 4 plus half of the third (10).
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 3f)]
    [InlineData(LoopType.Incremental, 2.5f, 10f)]
    public void A_looping_tween_restarts_alternates_or_accumulates(LoopType type, float at, float expected)
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        Run(at);
        Near(expected, value, $"{type} after {at} s");
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_keep_their_precision_over_a_long_session()
    {
        float value = 0f;
        Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Each step is a whole, even number of one-second loops, so the phase is 0 and the
        // direction forward afterwards. At ten million a float has a spacing of 1, so a plain
        // running sum would lose the following quarter second.
        for (int i = 0; i < 10; i++) _world.Tweens.Update(1_000_000f, 1_000_000f);
        _world.Tweens.Update(0.25f, 0.25f);
        Assert.Equal(1f, value);

        int loops = 0;
        var seq = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => loops++).SetLoops(-1);
        for (int i = 0; i < 2100; i++) _world.Tweens.Update(0.5f, 0.5f);
        Assert.Equal(2100, loops);
        // The sequence has run for 2100 * 0.5 = 1050 s by now, so a clock below 600 must have been
        // set back at least once, and the exact callback count shows that no loop was lost or
        // repeated by it.
        Assert.True(((Tween)seq).Elapsed < 600f, "the sequence's clock was brought back");
    }

    /// <summary>
    /// The sequence must take up the inner tween's new length after the append: two loops of 0.5 s
    /// make 1 s. At 0.75 s, past the old end, the second loop is halfway and the sequence is not
    /// done.
    /// </summary>
    [Fact]
    public void Loops_set_on_a_nested_tween_after_it_joined_lengthen_the_timeline()
    {
        float value = 0f;
        bool done = false;
        var inner = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().Append(inner).OnComplete(() => done = true);
        inner.SetLoops(2);
        Assert.Equal(1f, ((Tween)seq).Duration);
        Run(0.75f);
        Assert.False(done);
        Assert.Equal(0.5f, value);
        Run(0.25f);
        Assert.True(done);
    }

    /// <summary>
    /// The second loop runs back, so the final value is the start and not the target. The run goes
    /// half a second beyond the end at 1 s to show that completion is called once.
    /// </summary>
    [Fact]
    public void A_tween_with_a_loop_count_ends_after_its_last_loop()
    {
        float value = 0f;
        int completions = 0;
        Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        Run(1.5f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_stale_handle_does_nothing_even_when_its_storage_is_reused()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var old = a.TweenMove(Vector3.One, 1f);
        old.Kill();
        var fresh = b.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // The rest of the test is only meaningful if the slot was really reused, so that is
        // checked first.
        Assert.Equal(old.Slot, fresh.Slot);

        old.Pause();
        // With completion asked for, a call that got through would move b to 4 at once and end the
        // new tween. The pause above would stop it at 0, and the ease and loops below would change
        // its course.
        old.Kill(complete: true);
        old.SetEase(Ease.InBack).SetLoops(5).OnComplete(() => throw new InvalidOperationException("must not run"));
        Assert.False(old.IsActive);
        // The slots are equal but the handles are not, so equality must compare more than the
        // slot.
        Assert.NotEqual(old, fresh);
        Assert.Equal(0f, old.Elapsed);

        Run(0.5f);
        Assert.True(fresh.IsPlaying);
        Near(new Vector3(2f, 0f, 0f), b.Position, "the reused tween is untouched by the stale handle");
        Run(0.5f);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Killing by target reaches into sequences: the nested local move is the third tween counted,
    /// while the sequence around it has no such target and lives on. The second call returns 0, so
    /// ended tweens are not counted again.
    /// </summary>
    [Fact]
    public void Kill_by_target_ends_every_tween_of_that_target_and_no_other()
    {
        var t = NewTransform("t");
        var other = NewTransform("other");
        var key = new object();
        float f = 0f;
        bool completed = false;
        var move = t.TweenMove(Vector3.One, 1f).OnComplete(() => completed = true);
        var spin = t.TweenRotate(new Vector3(0f, 90f, 0f), 1f);
        var nested = Tweens.Sequence().Append(t.TweenLocalMove(Vector3.One, 1f));
        var untouched = other.TweenMove(Vector3.One, 1f);
        var byKey = Tweens.To(() => f, v => f = v, 1f, 1f).SetTarget(key);

        Assert.Equal(3, t.KillTweens());
        Assert.False(move.IsActive || spin.IsActive);
        Assert.False(completed);
        Assert.True(untouched.IsActive && byKey.IsActive && nested.IsActive);
        Assert.Equal(1, Tweens.Kill(key));
        Assert.False(byKey.IsActive);
        Assert.Equal(0, t.KillTweens());
    }

    [Fact]
    public void The_start_value_is_captured_at_the_first_update()
    {
        var t = NewTransform();
        // Creating the tween reads nothing yet. The position is changed to 2 and then to 6 before
        // the delay is over, and the last of these must become the start.
        var tween = t.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Position = new Vector3(2f, 0f, 0f);
        Run(0.25f);
        t.Position = new Vector3(6f, 0f, 0f); // still in the delay: nothing captured yet
        Run(0.75f);
        Near(new Vector3(8f, 0f, 0f), t.Position, "halfway from where it stood after the delay");
        // One second has passed in all, so the half second of delay is not part of Elapsed.
        // Halfway from 6 to 10 is the 8 checked above.
        Assert.Equal(0.5f, tween.Elapsed);

        float y = 0f, x = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f))
            .AppendCallback(() => y = 10f)
            .Append(Tweens.To(() => y, v => y = v, 20f, 1f).SetEase(Ease.Linear));
        // Set before the sequence runs, then replaced by the callback at 1 s. Halfway from 10 to
        // 20 is 15; capturing at the sequence's first update would give 11.5 from this 3.
        y = 3f;
        Run(1.5f);
        Near(15f, y, "a nested tween captures when the sequence reaches it");
    }

    /// <summary>
    /// The given 2 is a distance and not a target: 5 + 2 = 7, where an absolute tween would end at
    /// 2.
    /// </summary>
    [Fact]
    public void Relative_tweens_add_to_the_captured_start()
    {
        float value = 5f;
        Tweens.To(() => value, v => value = v, 2f, 1f).SetRelative();
        Run(1f);
        Assert.Equal(7f, value);
    }

    /// <summary>
    /// The spinner turns 360 degrees a second, so it faces 180 after half a second; the short way
    /// to the same end would be at 60 there. The second tween drops the full turn from 450 and
    /// covers only 90.
    /// </summary>
    [Fact]
    public void A_rotation_beyond_360_turns_the_numbers_while_the_fast_one_takes_the_short_way()
    {
        var spinner = NewTransform("spinner");
        var shortWay = NewTransform("short");
        spinner.TweenRotate(new Vector3(0f, 540f, 0f), 1.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        shortWay.TweenRotate(new Vector3(0f, 450f, 0f), 1f).SetEase(Ease.Linear);

        Run(0.5f);
        SameRotation(Mathf.Euler(0f, 180f, 0f), spinner.Rotation, "a third of 540");
        SameRotation(Mathf.Euler(0f, 45f, 0f), shortWay.Rotation, "450 is 90 the short way: halfway is 45");
        Run(0.5f);
        // SameRotation cannot tell a full turn from none, so this only checks the facing; the
        // checks at 180 before and after it show the turning.
        SameRotation(Mathf.Euler(0f, 360f, 0f), spinner.Rotation, "two thirds of 540: a full turn");
        Run(0.5f);
        SameRotation(Mathf.Euler(0f, 180f, 0f), spinner.Rotation, "one and a half turns end facing backwards");
        SameRotation(Mathf.Euler(0f, 90f, 0f), shortWay.Rotation, "the short way ends at 90");
    }

    /// <summary>
    /// The height is added to the straight line between start and end. One jump over 1 s peaks at
    /// 0.5 s, at y = 0.5 + 2. Two jumps take half a second each, so they peak at 0.25 s with z = 1
    /// and touch down at z = 2 in between.
    /// </summary>
    [Fact]
    public void A_jump_rises_to_its_height_at_each_apex_and_lands_on_the_end()
    {
        var one = NewTransform("one");
        var two = NewTransform("two");
        one.TweenJump(new Vector3(4f, 1f, 2f), 2f, 1, 1f).SetEase(Ease.Linear);
        two.TweenLocalJump(new Vector3(0f, 0f, 4f), 1f, 2, 1f).SetEase(Ease.Linear);

        Run(0.25f);
        Near(new Vector3(0f, 1f, 1f), two.LocalPosition, "first apex of two jumps");
        Run(0.25f);
        Near(new Vector3(2f, 0.5f + 2f, 1f), one.Position, "apex: halfway in x and z, the base line plus the height");
        Near(new Vector3(0f, 0f, 2f), two.LocalPosition, "landed between two jumps");
        Run(0.5f);
        Near(new Vector3(4f, 1f, 2f), one.Position, "lands on the end");
        Near(new Vector3(0f, 0f, 4f), two.LocalPosition, "lands on the end");
    }

    [Fact]
    public void A_time_scale_of_0_freezes_scaled_tweens_only()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) takes the tween off the scaled clock, so it advances 0.5 in the two
        // frames in which the scaled one stands still.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _world.Clock.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
        _world.Clock.TimeScale = 1f;
        // The scaled tween shows 0.25 and not 0.75: the frozen time is not made up for later.
        Run(0.25f);
        Assert.Equal(0.25f, scaled);
    }

    [Fact]
    public void A_paused_sequence_holds_its_place_and_goes_on_from_there()
    {
        var customer = NewTransform("customer");
        var seq = Tweens.Sequence().Append(customer.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear));
        Run(0.25f);
        seq.Pause();
        Assert.False(seq.IsPlaying);
        // Two seconds are twice the length of the sequence, so time counted during the pause would
        // put the customer at the end. It goes on from x = 1 and reaches 3 after another half
        // second.
        Run(2f);
        Near(new Vector3(1f, 0f, 0f), customer.Position, "paused");
        seq.Play();
        Run(0.5f);
        Near(new Vector3(3f, 0f, 0f), customer.Position, "continues from where it stopped");
    }

    [Fact]
    public void Restart_goes_back_to_the_captured_start()
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // Restarting writes the captured start of 0 at once, before the next frame, and time
        // counts from 0 again, so a quarter second later the value is 1 and not 3.
        tween.Restart();
        Assert.Equal(0f, value);
        Run(0.25f);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// The callback throws on the first of four frames. It costs neither its own tween nor the one
    /// after it their end value, and the single log entry shows that it is not reported again on
    /// later frames.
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
    /// Unlike a failing OnUpdate, a getter or setter that throws ends its tween, since there is no
    /// value to read or write. The healthy tween is started last, so it is stepped after both
    /// failures in the same pass.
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
        // This world replaces the one from the constructor as the current one. It gets its own
        // sink, and it must be stepped directly because Run drives _world.
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() }, RethrowExceptions = true }).MakeCurrent();
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => b, v => b = v, 1f, 0.25f);
        var ex = Assert.Throws<InvalidOperationException>(() => world.Frame(0.25f));
        Assert.Equal("boom", ex.Message);
        // Started behind the failing tween, so it could not have reached 1 had the exception cut
        // the pass short. The count of 0 shows that the failing tween was ended too.
        Assert.Equal(1f, b);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_started_and_killed_from_callbacks_do_not_disturb_the_running_pass()
    {
        var values = new float[20];
        var started = new List<Tween>();
        float trigger = 0f;
        // The completion captures this variable and not its present value, so assigning the handle
        // further down still gives the callback the right tween to kill.
        Tween victim = default;
        Tweens.To(() => trigger, v => trigger = v, 1f, 0.25f).OnComplete(() =>
        {
            victim.Kill();
            for (int i = 0; i < values.Length; i++)
            {
                // Copied per round because the lambdas run long after the loop; they would
                // otherwise share i at its final value of 20.
                int k = i;
                started.Add(Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f).SetEase(Ease.Linear));
            }
        });
        float v2 = 0f, v3 = 0f;
        victim = Tweens.To(() => v2, v => v2 = v, 1f, 1f);
        var survivor = Tweens.To(() => v3, v => v3 = v, 1f, 1f).SetEase(Ease.Linear);

        // Everything happens within this one frame: the trigger completes, the victim dies before
        // its turn, and 20 tweens are added. The survivor must be stepped once all the same, and
        // the added ones not before the next frame.
        Run(0.25f);
        Assert.False(victim.IsActive);
        Assert.Equal(0.25f, v3);
        Assert.All(values, v => Assert.Equal(0f, v));
        Run(0.25f);
        Assert.All(values, v => Assert.Equal(0.5f, v));
        Assert.Equal(0.5f, v3);
        Assert.All(started, t => Assert.True(t.IsActive));
    }

    [Fact]
    public void Clear_ends_everything_without_completions_and_starts_afresh()
    {
        float value = 0f;
        bool completed = false;
        var old = Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completed = true);
        // An endless sequence is included because it could not leave by finishing; the clear has
        // to remove it and its nested tween.
        Tweens.Sequence().Append(Tweens.To(() => value, v => value = v, 1f, 1f)).SetLoops(-1);
        Run(0.25f);
        Tweens.Clear();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(old.IsActive);
        Assert.False(completed);

        var fresh = Tweens.To(() => value, v => value = v, 2f, 1f);
        Assert.False(old.IsActive, "a handle from before the clear stays stale");
        // The new tween may occupy storage the old one had. Killing through the old handle must
        // leave it running, so it still ends at exactly 2.
        old.Kill();
        Run(1f);
        Assert.Equal(2f, value);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void Capacity_is_a_hint_and_storage_grows_past_it()
    {
        // Asks for far less room than the 100 tweens below need. Growing must keep the tweens
        // already stored, which the check of every element after the run confirms.
        Tweens.SetCapacity(4, 2);
        var values = new float[100];
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f);
        }
        Assert.Equal(100, Tweens.ActiveCount);
        Run(0.5f);
        Assert.All(values, v => Assert.Equal(1f, v));
    }
}
