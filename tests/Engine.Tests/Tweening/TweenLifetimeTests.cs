/*
 * Checks the ways a tween can end before its time and what each leaves behind: the value reached,
 * which callbacks ran, and whether the handle is still active. The tests share one pattern: start
 * tweens in the fixture's world, run part of their duration, end them by kill, link, destroyed
 * object, target or clear, then run on past the planned end to show that nothing more happens.
 * Handles kept after the end are used again on purpose, because a slot can pass to a newer tween.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>How tweens end: kill with and without completion, links to objects, stale handles, targets, clear, capacity.</summary>
public class TweenLifetimeTests : TweenFixture
{
    [Fact]
    public void Kill_without_completion_leaves_the_value_where_it_stands_and_runs_only_OnKill()
    {
        var t = NewTransform();
        var events = new List<string>();
        var tween = t.TweenMove(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        Run(0.25f);
        tween.Kill();
        // Runs past the planned end: a tween still alive would move on from 2 (a quarter of 8) to
        // 8 and add "complete".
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
        tween.Kill(complete: true);
        Near(new Vector3(8f, 0f, 0f), t.Position, "at the end value");
        Assert.Equal(new[] { "complete", "kill" }, events);

        var seqEvents = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.TweenMove(Vector3.Zero, 1f).OnComplete(() => seqEvents.Add("leg")))
            .AppendCallback(() => seqEvents.Add("callback"))
            .OnComplete(() => seqEvents.Add("done"));
        // Completes without a single frame having run, so the whole timeline must be played inside
        // this call: the leg's completion, then the callback after it, and the sequence's own
        // completion last.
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
        // Captures 1.5 as its start because the first tween was killed there. Halfway to 0.5 is
        // then 1.0; a start from the old scale 1 would give 0.75.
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
        // Together with the first quarter this is longer than the duration, so a tween that
        // ignored its link would have reached 1 and completed.
        Run(1f);
        Assert.False(tween.IsActive);
        Assert.False(completed, "a link kill does not complete");
        Assert.True(killed);
        Assert.True(value < 1f, "the value stopped where it was");
    }

    /// <summary>
    /// The links are on the jumps and not on the sequence, yet the sequence must end too. The item
    /// goes at 0.25 s, inside the first jump of 0.6 s, and the run then passes the full 0.9 s, so a
    /// surviving second jump would set landed.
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
    /// No link is set here; losing the transform alone ends the tween. The check is on Entries and
    /// not Errors, so no log line of another level is accepted either.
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
    public void A_stale_handle_does_nothing_even_when_its_storage_is_reused()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var old = a.TweenMove(Vector3.One, 1f);
        old.Kill();
        var fresh = b.TweenMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // Confirms the premise of the test: both handles name the same slot, so only something
        // beyond the slot can tell them apart.
        Assert.Equal(old.Slot, fresh.Slot);

        old.Pause();
        old.Kill(complete: true);
        // Had these calls reached the reused slot, the position halfway would be about -0.35
        // (InBack gives -0.0877 of 4) and not 2, and the completion would put an error in the log.
        old.SetEase(Ease.InBack).SetLoops(5).OnComplete(() => throw new InvalidOperationException("must not run"));
        Assert.False(old.IsActive);
        Assert.NotEqual(old, fresh);
        Assert.Equal(0f, old.Elapsed);

        Run(0.5f);
        Assert.True(fresh.IsPlaying);
        Near(new Vector3(2f, 0f, 0f), b.Position, "the reused tween is untouched by the stale handle");
        Run(0.5f);
        Assert.Empty(_log.Errors);
    }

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

        // The three are the move, the rotation and the local move nested in the sequence. The
        // sequence that holds it is not counted and stays active.
        Assert.Equal(3, t.KillTweens());
        Assert.False(move.IsActive || spin.IsActive);
        Assert.False(completed);
        Assert.True(untouched.IsActive && byKey.IsActive && nested.IsActive);
        Assert.Equal(1, Tweens.Kill(key));
        Assert.False(byKey.IsActive);
        Assert.Equal(0, t.KillTweens());
    }

    [Fact]
    public void Clear_ends_everything_without_completions_and_starts_afresh()
    {
        float value = 0f;
        bool completed = false;
        var old = Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completed = true);
        Tweens.Sequence().Append(Tweens.To(() => value, v => value = v, 1f, 1f)).SetLoops(-1);
        Run(0.25f);
        // Ends a plain tween and an endless sequence together, the second of which would not end
        // by itself.
        Tweens.Clear();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(old.IsActive);
        Assert.False(completed);

        var fresh = Tweens.To(() => value, v => value = v, 2f, 1f);
        Assert.False(old.IsActive, "a handle from before the clear stays stale");
        // The old handle must not reach the new tween, which then still arrives at exactly 2.
        old.Kill();
        Run(1f);
        Assert.Equal(2f, value);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void Capacity_is_a_hint_and_storage_grows_past_it()
    {
        // The 100 tweens below go far beyond the hint, so storage must grow without losing a
        // tween: each element has its own and must reach 1.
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
