/*
 * Checks how time maps to a value when a tween repeats, is restarted or ignores the world's time
 * scale. The fixture's world drives the short runs frame by frame, while the long session calls
 * _world.Tweens.Update directly to cover huge times in few steps.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>Loops, restarts and the time scale.</summary>
public class TweenLoopTests : TweenFixture
{
    /// <summary>
    /// From 0 to 4 in 1 s: Restart at 2.25 is a quarter into the third loop, 1; Yoyo at 1.25 is on
    /// the way back, 4 - 1 = 3; Incremental at 2.5 has gained 8 and adds 2.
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
        // Ten million seconds is an even number of loops, so the tween faces forward at 0. A float
        // clock that size could not hold the next 0.25.
        for (int i = 0; i < 10; i++) _world.Tweens.Update(1_000_000f, 1_000_000f);
        _world.Tweens.Update(0.25f, 0.25f);
        Assert.Equal(1f, value);

        int loops = 0;
        var seq = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => loops++).SetLoops(-1);
        // These updates add 1050 s, so an Elapsed below 600 proves a reset.
        for (int i = 0; i < 2100; i++) _world.Tweens.Update(0.5f, 0.5f);
        Assert.Equal(2100, loops);
        Assert.True(((Tween)seq).Elapsed < 600f, "the sequence's clock was brought back");
    }

    [Fact]
    public void A_tween_with_a_loop_count_ends_after_its_last_loop()
    {
        float value = 0f;
        int completions = 0;
        Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        // Two loops take 1 s; the rest checks that completion does not repeat.
        Run(1.5f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_scaled_tweens_only()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _world.Clock.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
        _world.Clock.TimeScale = 1f;
        Run(0.25f);
        Assert.Equal(0.25f, scaled);
    }

    [Fact]
    public void Restart_goes_back_to_the_captured_start()
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        tween.Restart();
        // The value is back before another frame runs.
        Assert.Equal(0f, value);
        Run(0.25f);
        Assert.Equal(1f, value);
    }
}
