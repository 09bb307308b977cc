/*
 * Checks that HumanAnimation turns its setter calls into Animator parameters, and that it can do
 * without an Animator. Make builds a world with one human whose controller is set; the tests call
 * setters and read the parameter back. SetCount, the number of writes the Animator has received,
 * shows whether a call was passed on or held back.
 */
using ShopYard.Engine.Animation;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

public class HumanAnimationTests
{
    static (World, HumanAnimation, Animator) Make()
    {
        var w = new World(new WorldOptions { RethrowExceptions = true }).MakeCurrent();
        var o = new SceneObject("Human");
        var a = o.AddComponent<Animator>();
        var h = o.AddComponent<HumanAnimation>();
        h.controller = a;
        return (w, h, a);
    }

    [Fact]
    public void SetSqrSpeed_sends_the_root_only_when_the_value_changes()
    {
        var (_, h, a) = Make();
        // A speed of 0 is the starting value, so even this first call sends nothing.
        h.SetSqrSpeed(0f);
        Assert.Equal(0, a.SetCount);

        h.SetSqrSpeed(4f);
        Assert.Equal(2f, a.GetFloat("Speed"));
        Assert.Equal(1, a.SetCount);

        h.SetSqrSpeed(4f);
        // 4.000001f is a different float from 4f, so the comparison has to allow a small
        // difference and not test for exact equality.
        h.SetSqrSpeed(4.000001f);
        Assert.Equal(1, a.SetCount);

        h.SetSqrSpeed(0f);
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(2, a.SetCount);
    }

    [Fact]
    public void Without_an_animator_every_setter_is_ignored_but_garden_objects_still_switch()
    {
        var w = new World().MakeCurrent();
        // No Animator is added and controller stays unset, so these calls pass if they do not
        // throw. The garden switch works on scene objects and must go on working: entering shows
        // one list and hides the other, leaving does the reverse.
        var h = new SceneObject("Human").AddComponent<HumanAnimation>();
        h.SetSqrSpeed(9f);
        h.SetIsItem(true);
        h.StartShakingTree();
        h.SetStumbleNum(2);

        var shown = new SceneObject("hat");
        var hidden = new SceneObject("bag");
        h.objectsShownInsideGarden.Add(shown);
        h.objectsHiddenInsideGarden.Add(hidden);
        h.SetIsStayingInGarden(true);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        h.SetIsStayingInGarden(false);
        Assert.False(shown.ActiveSelf);
        Assert.True(hidden.ActiveSelf);
        h.SetBackpackVisibility(false);
        _ = w;
    }

    /// <summary>
    /// Each row holds the parameter name, the setter call, the read and the expected value. Values
    /// are compared as objects, so the expected one must have the type the read returns: 1.5f, not
    /// 1.5. They also differ from false and 0, so that a setter which writes nothing is noticed.
    /// </summary>
    public static TheoryData<string, Action<HumanAnimation>, Func<Animator, object>, object> Setters => new()
    {
        { "Walking Speed Multiplier", h => h.SetWalkingSpeedMultiplier(1.5f), a => a.GetFloat("Walking Speed Multiplier"), 1.5f },
        { "Is Mowing", h => h.SetIsMowing(true), a => a.GetBool("Is Mowing"), true },
        { "Is Sowing", h => h.SetIsSowing(true), a => a.GetBool("Is Sowing"), true },
        { "Is Climb", h => h.SetIsClimb(true), a => a.GetBool("Is Climb"), true },
        { "ClimbSpeed", h => h.SetClimbSpeed(-1f), a => a.GetFloat("ClimbSpeed"), -1f },
        { "Is Jump", h => h.SetIsJump(true), a => a.GetBool("Is Jump"), true },
        { "Is Item", h => h.SetIsItem(true), a => a.GetBool("Is Item"), true },
        { "Is Sleeping", h => h.SetIsSleeping(true), a => a.GetBool("Is Sleeping"), true },
        { "Sleeping Num", h => h.SetSleepingNum(3), a => a.GetInteger("Sleeping Num"), 3 },
        { "Is Angry", h => h.SetIsAngry(true), a => a.GetBool("Is Angry"), true },
        { "Is Stumble", h => h.SetIsStumble(true), a => a.GetBool("Is Stumble"), true },
        { "Stumble Num", h => h.SetStumbleNum(2), a => a.GetInteger("Stumble Num"), 2 },
        { "Is Sit", h => h.SetIsSit(true), a => a.GetBool("Is Sit"), true },
        { "Is Pose", h => h.SetIsPose(true), a => a.GetBool("Is Pose"), true },
        { "Is Before Customer", h => h.SetIsBeforeCustomer(true), a => a.GetBool("Is Before Customer"), true },
        { "Is After Customer", h => h.SetIsAfterCustome(true), a => a.GetBool("Is After Customer"), true },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Each_setter_writes_its_named_parameter(string name, Action<HumanAnimation> set, Func<Animator, object> read, object expected)
    {
        var (_, h, a) = Make();
        set(h);
        Assert.Equal(expected, read(a));
        Assert.Equal(1, a.SetCount);
        // The name serves to label the case in the test report; the read already contains it.
        _ = name;
    }

    /// <summary>
    /// The first start alone would end at 2.1 s. The second comes at 1.0 s and moves the end to 3.1
    /// s, so the flag must still be set at 3.08 s and be gone at 3.12 s. An end left over from the
    /// first start would clear it too early.
    /// </summary>
    [Fact]
    public void Shaking_the_tree_again_extends_it_to_2_1_s_after_the_last_start()
    {
        var (w, h, a) = Make();
        w.Frame(0f);
        h.StartShakingTree();
        for (int i = 0; i < 50; i++) w.Frame(0.02f);   // 1.0 s
        h.StartShakingTree();
        for (int i = 0; i < 104; i++) w.Frame(0.02f);  // 3.08 s
        Assert.True(a.GetBool("Is Shaking Tree"));
        for (int i = 0; i < 2; i++) w.Frame(0.02f);    // 3.12 s
        Assert.False(a.GetBool("Is Shaking Tree"));
    }
}
