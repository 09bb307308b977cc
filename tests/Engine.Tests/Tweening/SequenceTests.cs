/*
 * Drives sequences through simulated time and checks values, callback order and lifetime at chosen
 * moments. The tests build a timeline first, then advance it with the fixture's Run, or with one
 * direct update where a single huge step is wanted. Every tween that moves a value is linear, so
 * an expected value is simply the elapsed fraction of the way from start to end.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>Sequences: timelines with joins, intervals and callbacks, nested loops, pausing.</summary>
public class SequenceTests : TweenFixture
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(10f)]
    public void A_sequence_runs_its_timeline_with_joins_and_callbacks_in_order_however_large_the_step(float step)
    {
        var mover = NewTransform();
        var events = new List<string>();
        var seq = Tweens.Sequence()
            .Append(mover.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("leg1")))
            .Join(mover.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("scale")))
            .AppendCallback(() => events.Add("callback"))
            .Append(mover.TweenMove(new Vector3(4f, 0f, 8f), 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("leg2")))
            .InsertCallback(0.5f, () => events.Add("half"))
            .InsertCallback(1.5f, () => events.Add("one and a half"))
            .OnComplete(() => events.Add("done"));

        // The small step stops at 0.5 s and 1.5 s to look at values in between. The large one
        // crosses the whole 2 s timeline in a single update, so only the event order and the end
        // state can be checked.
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

        // Events come out by timeline position, not by the order they were added: the inserted
        // callbacks at 0.5 s and 1.5 s land between the legs. The three events that share the 1 s
        // mark keep the order in which they were appended or joined.
        Assert.Equal(new[] { "half", "leg1", "scale", "callback", "one and a half", "leg2", "done" }, events);
        Near(new Vector3(4f, 0f, 8f), mover.Position, "the end of the second leg");
        Assert.False(seq.IsActive, "the sequence ends after its last item");
        Assert.Equal(0, Tweens.ActiveCount);
    }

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
        // The prepended 0.5 s pushes everything later: "a" moves from 0 to 0.5 s and "b" from 1 to
        // 1.5 s, which is also the end, so "b" and "done" arrive in the same run.
        Assert.Equal(1.5f, ((Tween)seq).Duration);
        Run(0.25f);
        Assert.Empty(events);
        Run(0.25f);
        Assert.Equal(new[] { "a" }, events);
        Run(1f);
        Assert.Equal(new[] { "a", "b", "done" }, events);
    }

    [Fact]
    public void An_endless_sequence_of_scales_restarts_each_loop_from_its_beginning()
    {
        var button = NewTransform("button");
        int loopsCompleted = 0;
        var seq = Tweens.Sequence()
            .Append(button.TweenScale(new Vector3(1.2f, 0.8f, 1f), 0.25f).SetEase(Ease.Linear))
            .Append(button.TweenScale(new Vector3(0.9f, 1.1f, 1f), 0.25f).SetEase(Ease.Linear))
            .Append(button.TweenScale(new Vector3(1.1f, 0.9f, 1f), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => loopsCompleted++)
            .SetLoops(-1, LoopType.Restart);

        Run(0.25f);
        Near(new Vector3(1.2f, 0.8f, 1f), button.LocalScale, "end of the first step");
        // The steps last 0.25 + 0.25 + 0.5 = 1 s, so the callback at the end of the loop has run
        // once here and eleven times after ten more seconds.
        Run(0.75f);
        Assert.Equal(1, loopsCompleted);
        Run(10f);
        Assert.Equal(11, loopsCompleted);
        Assert.True(seq.IsActive, "an endless sequence never ends");
        // Halfway from (1, 1, 1) to (1.2, 0.8, 1) is (1.1, 0.9, 1); starting from the previous
        // loop's end would give (1.15, 0.85, 1). That end is itself (1.1, 0.9, 1), so the check
        // after the next 0.125 s is what shows the scale is moving.
        Run(0.125f, 0.125f);
        Near(new Vector3(1.1f, 0.9f, 1f), button.LocalScale, "each loop's first step starts again from the captured (1, 1, 1)");
        Run(0.125f, 0.125f);
        Near(new Vector3(1.2f, 0.8f, 1f), button.LocalScale, "and reaches its end again");
    }

    [Fact]
    public void Loops_set_on_a_nested_tween_after_it_joined_lengthen_the_timeline()
    {
        float value = 0f;
        bool done = false;
        var inner = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().Append(inner).OnComplete(() => done = true);
        // The loops are set after the append, so the sequence must take up the new length of 2 ×
        // 0.5 s. At 0.75 s the second pass is half done; with the old length the sequence would
        // already have completed.
        inner.SetLoops(2);
        Assert.Equal(1f, ((Tween)seq).Duration);
        Run(0.75f);
        Assert.False(done);
        Assert.Equal(0.5f, value);
        Run(0.25f);
        Assert.True(done);
    }

    [Fact]
    public void A_paused_sequence_holds_its_place_and_goes_on_from_there()
    {
        var customer = NewTransform("customer");
        var seq = Tweens.Sequence().Append(customer.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear));
        Run(0.25f);
        seq.Pause();
        Assert.False(seq.IsPlaying);
        Run(2f);
        Near(new Vector3(1f, 0f, 0f), customer.Position, "paused");
        seq.Play();
        // Only 0.25 + 0.5 s count, giving three quarters of 4 units; had the 2 s pause counted,
        // the move would be finished at 4.
        Run(0.5f);
        Near(new Vector3(3f, 0f, 0f), customer.Position, "continues from where it stopped");
    }
}
