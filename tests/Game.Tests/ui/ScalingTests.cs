/*
 * Checks how balloons and buttons change scale over time: balloons that grow and shrink through
 * SmoothScaler, and a button that pulses while it can be pressed. CountBalloon and PulsingButton
 * build one object on a fresh host; the tests then move the clock by steps or by an exact
 * World.Frame and read the local scale. The balloon tests turn on which call came last, the button
 * tests on the scale being exactly one whenever the pulse stops.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class ScalingTests
{
    /// <summary>
    /// SmoothScaler is added before the balloon and the row is assigned inside Load, so both are in
    /// place before the first step. No canvas is needed, since only the local scale and the row's
    /// text are read.
    /// </summary>
    static ItemCountBalloon CountBalloon(TestHost host)
    {
        ItemCountBalloon balloon = null!;
        host.Load(() =>
        {
            var o = new SceneObject("ItemCountBalloon");
            o.AddComponent<SmoothScaler>();
            balloon = o.AddComponent<ItemCountBalloon>();
            balloon.itemCountRow = SellFixture.Row(o);
        });
        return balloon;
    }

    [Fact]
    public void A_count_balloon_starts_shrunk_grows_in_a_fifth_of_a_second_and_forwards_its_fraction()
    {
        var host = new TestHost();
        var balloon = CountBalloon(host);
        SellFixture.Near(new Vector3(0.55f), balloon.Transform.LocalScale);
        balloon.Expand();
        host.Step(6);
        float midway = balloon.Transform.LocalScale.X;
        // Six steps land partway, so the range rules out both a balloon still at 0.55 and one that
        // jumped straight to 1.
        Assert.InRange(midway, 0.6f, 0.95f);
        host.StepSeconds(0.15f);
        SellFixture.Near(Vector3.One, balloon.Transform.LocalScale);
        balloon.ShowAsFraction(ItemType.FieldItem1, 3, 1000);
        Assert.Equal("3/1,000", balloon.itemCountRow!.countText!.Content);
    }

    [Fact]
    public void Expand_then_shrink_at_once_ends_at_the_shrink_ratio_without_a_jump()
    {
        var host = new TestHost();
        var balloon = CountBalloon(host);
        balloon.Expand();
        balloon.Shrink();
        // Checked after every step and not just at the end: an expand still running beside the
        // shrink would show as a bump above 0.55 for a few frames.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            SellFixture.Near(new Vector3(0.55f), balloon.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_shrink_midway_starts_from_the_scale_reached_and_the_last_call_wins()
    {
        var host = new TestHost();
        var balloon = CountBalloon(host);
        balloon.Expand();
        host.Step(6);
        float reached = balloon.Transform.LocalScale.X;
        balloon.Shrink();
        host.Step();
        float next = balloon.Transform.LocalScale.X;
        // Guards against a shrink that starts from full size or from its end size instead of from
        // the scale reached; one step may move it by less than 0.05.
        Assert.True(MathF.Abs(next - reached) < 0.05f, $"the shrink jumped from {reached} to {next}");
        Assert.True(next <= reached + 1e-4f, "the expand kept running after the shrink");
        host.StepSeconds(0.3f);
        SellFixture.Near(new Vector3(0.55f), balloon.Transform.LocalScale);
        Assert.False(balloon.Transform.LocalScale.X > 0.551f);
    }

    [Fact]
    public void The_goal_balloon_keeps_full_size_when_shrunk()
    {
        var host = new TestHost();
        SalesGoalBalloon balloon = null!;
        host.Load(() => balloon = SellFixture.GoalBalloon(1, 1));
        SellFixture.Near(Vector3.One, balloon.Transform.LocalScale);
        balloon.Expand();
        host.Step(3);
        // A count balloon would go to 0.55 here. The half second outlasts the animation, so it is
        // the resting size that is compared.
        balloon.Shrink();
        host.StepSeconds(0.5f);
        SellFixture.Near(Vector3.One, balloon.Transform.LocalScale);
    }

    /// <summary>
    /// The button gets its Interactable flag before ScalingButton is added, so the flag is set by
    /// the time the pulse depends on it. No step is taken here, which leaves the first frame to the
    /// caller.
    /// </summary>
    static (TestHost host, ScalingButton scaling, Button button) PulsingButton(bool interactable = true)
    {
        var host = new TestHost();
        ScalingButton scaling = null!;
        Button button = null!;
        host.Load(() =>
        {
            var o = new SceneObject("Button");
            o.Transform.SetParent(SellFixture.Canvas().Transform, false);
            o.AddComponent(new RectTransform());
            o.AddComponent(new Image());
            button = o.AddComponent(new Button { Interactable = interactable });
            scaling = o.AddComponent<ScalingButton>();
        });
        return (host, scaling, button);
    }

    [Fact]
    public void The_button_pulses_up_down_and_back_in_a_loop_of_0_66_seconds_with_z_at_1()
    {
        var (host, scaling, _) = PulsingButton();
        var t = scaling.Transform;
        // Quarter points of the loop: 1 → 1.025 → (1) → 0.975 → 1, and the second loop the same.
        var expected = new[] { 1.025f, 1f, 0.975f, 1f, 1.025f, 1f, 0.975f, 1f };
        foreach (var x in expected)
        {
            // An exact frame time lands each pass on a quarter point, 0.66 / 4 = 0.165 s; whole
            // steps would drift off the peaks.
            host.World.Frame(ScalingButton.LOOP_DURATION / 4f);
            SellFixture.Near(new Vector3(x, x, 1f), t.LocalScale, 2e-3f);
        }
    }

    [Fact]
    public void Switching_the_button_off_midway_leaves_it_exactly_at_scale_one_and_still()
    {
        var (host, scaling, button) = PulsingButton();
        host.World.Frame(0.1f);
        Assert.NotEqual(Vector3.One, scaling.Transform.LocalScale);
        // The scale must be back within this call, before any frame runs, and the exact comparison
        // below rejects a scale that is only nearly one.
        scaling.SetInteractive(false);
        Assert.False(button.Interactable);
        Assert.Equal(Vector3.One, scaling.Transform.LocalScale);
        host.StepSeconds(1f);
        Assert.Equal(Vector3.One, scaling.Transform.LocalScale);
        scaling.SetInteractive(true);
        // The loop begins anew: a quarter in, it is at its peak of 1.025. Had it resumed from 0.1
        // s, it would be at 0.265 s and past the peak.
        host.World.Frame(ScalingButton.LOOP_DURATION / 4f);
        SellFixture.Near(new Vector3(1.025f, 1.025f, 1f), scaling.Transform.LocalScale, 2e-3f);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_stays_still_and_hiding_it_resets_the_scale()
    {
        var (host, scaling, _) = PulsingButton(interactable: false);
        host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, scaling.Transform.LocalScale);

        var (host2, pulsing, _) = PulsingButton();
        host2.World.Frame(0.1f);
        // Hiding must reset the scale within the call, as a hidden button can't count on a later
        // frame to do it.
        pulsing.SceneObject.SetActive(false);
        Assert.Equal(Vector3.One, pulsing.Transform.LocalScale);
        host2.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, pulsing.Transform.LocalScale);
    }
}
