/*
 * Checks the values that tweens write while the fixture advances time in known steps. Most tests
 * pick durations that make a step land on a quarter, a half or an apex, where the expected value
 * can be worked out by hand. Points midway matter as much as the end, because a wrong start value,
 * curve or turning direction can still arrive at the right place. Interpolated values are mostly
 * compared with a tolerance, while plain float ends must match exactly.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>What a tween writes: curves, channels, captured and relative starts, rotations, jumps.</summary>
public class TweenValueTests : TweenFixture
{
    /// <summary>
    /// Each row holds an ease and its eased share at 25, 50 and 75 percent of the time. Shares may
    /// leave the range 0 to 1: OutBack reaches 1.0877 halfway and InBack dips to -0.0877, so a
    /// clamped curve would fail.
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

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_float_follows_its_curve_at_the_quarter_points_and_ends_exactly(Ease ease, float q1, float q2, float q3)
    {
        // Starting at 2 rather than 0 makes the start count in the result: InQuad at 25 percent
        // gives 2 + 4 × 0.0625 = 2.25.
        float value = 2f;
        bool completed = false;
        var tween = Tweens.To(() => value, v => value = v, 6f, 2f).OnComplete(() => completed = true);
        // The Unset row leaves the ease alone, and its numbers equal those of OutQuad, which pins
        // OutQuad as the default curve.
        if (ease != Ease.Unset) tween.SetEase(ease);

        float[] expected = { q1, q2, q3 };
        for (int i = 0; i < 3; i++)
        {
            Run(0.5f);
            Near(2f + 4f * expected[i], value, $"{ease} at {(i + 1) * 25}%");
            Assert.False(completed, "completion before the end");
        }
        Run(0.5f);
        // Exact on purpose: the last step must write the end value itself, not a rounded
        // interpolation close to it.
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
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), colour);
        Near(new Vector3(1f, 2f, -4f), vector, "vector halfway");
    }

    [Fact]
    public void The_start_value_is_captured_at_the_first_update()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Position = new Vector3(2f, 0f, 0f);
        Run(0.25f);
        t.Position = new Vector3(6f, 0f, 0f); // still in the delay: nothing captured yet
        // Of the 1 s run so far, 0.5 s was delay, so the move is halfway from 6 to 10, at 8. A
        // start captured at creation would give 5, and one captured during the delay 6. Elapsed
        // leaves the delay out.
        Run(0.75f);
        Near(new Vector3(8f, 0f, 0f), t.Position, "halfway from where it stood after the delay");
        Assert.Equal(0.5f, tween.Elapsed);

        float y = 0f, x = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f))
            .AppendCallback(() => y = 10f)
            .Append(Tweens.To(() => y, v => y = v, 20f, 1f).SetEase(Ease.Linear));
        // By 1.5 s the callback has replaced this 3 with 10 and the last tween is halfway from 10
        // to 20, at 15. Capturing 3 when the sequence starts would give 11.5, so the callback must
        // run before the capture.
        y = 3f;
        Run(1.5f);
        Near(15f, y, "a nested tween captures when the sequence reaches it");
    }

    [Fact]
    public void Relative_tweens_add_to_the_captured_start()
    {
        float value = 5f;
        // The 2 is an offset here: 5 + 2 = 7. Taken as a target, it would end at 2.
        Tweens.To(() => value, v => value = v, 2f, 1f).SetRelative();
        Run(1f);
        Assert.Equal(7f, value);
    }

    [Fact]
    public void A_rotation_beyond_360_turns_the_numbers_while_the_fast_one_takes_the_short_way()
    {
        var spinner = NewTransform("spinner");
        var shortWay = NewTransform("short");
        // The spinner covers 360 degrees per second, so the checks at 0.5, 1 and 1.5 s expect 180,
        // 360 and 540.
        spinner.TweenRotate(new Vector3(0f, 540f, 0f), 1.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        shortWay.TweenRotate(new Vector3(0f, 450f, 0f), 1f).SetEase(Ease.Linear);

        Run(0.5f);
        SameRotation(Mathf.Euler(0f, 180f, 0f), spinner.Rotation, "a third of 540");
        // Going through all 450 degrees would stand at 225 here. The end pose cannot tell the two
        // ways apart, since 450 and 90 are the same rotation.
        SameRotation(Mathf.Euler(0f, 45f, 0f), shortWay.Rotation, "450 is 90 the short way: halfway is 45");
        Run(0.5f);
        SameRotation(Mathf.Euler(0f, 360f, 0f), spinner.Rotation, "two thirds of 540: a full turn");
        Run(0.5f);
        SameRotation(Mathf.Euler(0f, 180f, 0f), spinner.Rotation, "one and a half turns end facing backwards");
        SameRotation(Mathf.Euler(0f, 90f, 0f), shortWay.Rotation, "the short way ends at 90");
    }

    [Fact]
    public void A_jump_rises_to_its_height_at_each_apex_and_lands_on_the_end()
    {
        var one = NewTransform("one");
        var two = NewTransform("two");
        // After the end point come the height, the number of jumps and the duration of the whole
        // move, not of each jump. Two jumps in 1 s therefore peak at 0.25 s and touch down at 0.5
        // s.
        one.TweenJump(new Vector3(4f, 1f, 2f), 2f, 1, 1f).SetEase(Ease.Linear);
        two.TweenLocalJump(new Vector3(0f, 0f, 4f), 1f, 2, 1f).SetEase(Ease.Linear);

        Run(0.25f);
        Near(new Vector3(0f, 1f, 1f), two.LocalPosition, "first apex of two jumps");
        Run(0.25f);
        // The arc is added to the straight line between the ends: y is halfway from 0 to 1, plus
        // the height of 2, so 2.5.
        Near(new Vector3(2f, 0.5f + 2f, 1f), one.Position, "apex: halfway in x and z, the base line plus the height");
        Near(new Vector3(0f, 0f, 2f), two.LocalPosition, "landed between two jumps");
        Run(0.5f);
        Near(new Vector3(4f, 1f, 2f), one.Position, "lands on the end");
        Near(new Vector3(0f, 0f, 4f), two.LocalPosition, "lands on the end");
    }
}
