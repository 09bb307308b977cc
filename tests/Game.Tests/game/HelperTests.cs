/*
 * Checks the stateless helpers of Helper: number formatting, easing, delayed callbacks, logging,
 * ancestor search, renderer switching and scene reload. The first two are pure functions checked
 * by tables of inputs. The others create a TestHost before any SceneObject, because the objects
 * live in the world the host sets up. Game time moves only through Step and StepSeconds, so a test
 * can stop just before a deadline and then just after it.
 */
using System.Collections;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class HelperTests
{
    /// <summary>
    /// The unit is picked from the magnitude before rounding, which is why 999999 becomes 999.999
    /// and prints as 1000.0K, not 1.0M. Below 1000 the number is printed as it is, without a forced
    /// decimal. From 10^15 on there is no suffix left and the word undefined is returned, with the
    /// minus sign kept. Values are passed as strings because a decimal cannot be an attribute
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("12.25", "12.25")]
    [InlineData("1000", "1.0K")]
    [InlineData("1500", "1.5K")]
    [InlineData("999999", "1000.0K")]
    [InlineData("1234567", "1.2M")]
    [InlineData("2000000", "2.0M")]
    [InlineData("3000000000", "3.0G")]
    [InlineData("4500000000000", "4.5T")]
    [InlineData("-2500", "-2.5K")]
    [InlineData("1000000000000000", "undefined")]
    [InlineData("-1000000000000000", "-undefined")]
    public void Numbers_get_metric_suffixes(string value, string expected) =>
        Assert.Equal(expected, Helper.ToSiSuffixedString(decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The coefficient is the share of the gap closed in each baseTime, so the result is to + (from
    /// - to) * (1 - coefficient)^(time / baseTime). From 10 to 0 at 0.5, two base times leave 10 *
    /// 0.25 = 2.5. Coefficients outside 0 to 1 act as the nearest bound: 2 arrives at the target at
    /// once and -1 does not move at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 10f, 0f, 10f)]
    [InlineData(1f, 0.5f, 1f, 10f, 0f, 5f)]
    [InlineData(2f, 0.5f, 1f, 10f, 0f, 2.5f)]
    [InlineData(1f, 2f, 1f, 10f, 0f, 0f)]
    [InlineData(3f, 0f, 1f, 10f, 0f, 10f)]
    [InlineData(1f, -1f, 1f, 4f, 8f, 4f)]
    [InlineData(2f, 0.5f, 2f, 0f, 8f, 4f)]
    public void Gradually_approaches_exponentially(float time, float coefficient, float baseTime, float from, float to, float expected) =>
        Assert.Equal(expected, Helper.Gradually(time, coefficient, baseTime, from, to), 5);

    /// <summary>
    /// An empty component, enough to start a coroutine on and to serve as the type sought in the
    /// ancestor test.
    /// </summary>
    sealed class Caller : Behaviour { }

    /// <summary>
    /// The coroutine belongs to the object, not to the enabled state of the component. Destroying
    /// or deactivating the object ends it, while disabling the component lets it run on. The first
    /// two waits add up to 0.45 s, just short of the 0.5 s delay, so no case may have called back
    /// by then.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("destroy", false)]
    [InlineData("deactivate", false)]
    [InlineData("disable component", true)]
    public void A_delayed_call_dies_with_its_object(string whatHappens, bool callsBack)
    {
        var host = new TestHost();
        var o = new SceneObject("Caller");
        var caller = o.AddComponent<Caller>();
        int calls = 0;
        caller.StartCoroutine(Helper.DelayCoroutine(0.5f, () => calls++));
        host.StepSeconds(0.25f);
        switch (whatHappens)
        {
            case "destroy": SceneObject.Destroy(o); break;
            case "deactivate": o.SetActive(false); break;
            case "disable component": caller.Enabled = false; break;
        }
        host.StepSeconds(0.2f);
        Assert.Equal(0, calls);
        // Reactivating before the long wait shows that the coroutine was ended by the
        // deactivation, not merely paused.
        if (whatHappens == "deactivate") o.SetActive(true);
        host.StepSeconds(1f);
        Assert.Equal(callsBack ? 1 : 0, calls);
    }

    [Fact]
    public void A_delayed_call_waits_in_game_time()
    {
        var host = new TestHost();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        int calls = 0;
        caller.StartCoroutine(Helper.DelayCoroutine(1f, () => calls++));
        // At scale 0 three seconds of stepping add nothing to the delay. At 0.5, 1.9 s count as
        // 0.95, still below 1, and the further 0.2 s bring the sum to 1.05.
        host.World.Clock.TimeScale = 0f;
        host.StepSeconds(3f);
        Assert.Equal(0, calls);
        host.World.Clock.TimeScale = 0.5f;
        host.StepSeconds(1.9f);
        Assert.Equal(0, calls);
        host.StepSeconds(0.2f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A null expectation stands for no log entry at all, which differs from an entry with empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(true, "1, a, 2.5")]
    [InlineData(false, null)]
    public void Log_writes_one_joined_line_only_in_development_builds(bool development, string? expected)
    {
        var host = new TestHost(development);
        Helper.Log(1, "a", 2.5);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, host.Log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// The search starts at the given transform itself, so middle finds its own component. The leaf
    /// has none and stops at middle, although root carries one too. A type found nowhere up the
    /// chain gives null.
    /// </summary>
    [Fact]
    public void The_lowest_ancestor_is_found_on_the_object_first_then_upward()
    {
        new TestHost();
        var root = new SceneObject("Root");
        root.AddComponent<Caller>();
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(root.Transform);
        var middleCaller = middle.AddComponent<Caller>();
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(middle.Transform);
        Assert.Same(middleCaller, Helper.FindLowestAncestor<Caller>(leaf.Transform));
        Assert.Same(middleCaller, Helper.FindLowestAncestor<Caller>(middle.Transform));
        Assert.Null(Helper.FindLowestAncestor<Camera>(leaf.Transform));
    }

    /// <summary>
    /// The second renderer sits two levels down under a child without one, so the walk has to cover
    /// the whole subtree. Only the Enabled flag of the renderers changes; the objects stay active.
    /// </summary>
    [Fact]
    public void Renderers_inside_a_container_are_switched_off_and_objects_stay_active()
    {
        new TestHost();
        var root = new SceneObject("Root");
        var a = root.AddComponent(new MeshRenderer());
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var grandChild = new SceneObject("GrandChild");
        grandChild.Transform.SetParent(child.Transform);
        var b = grandChild.AddComponent(new MeshRenderer());
        var outside = new SceneObject("Outside").AddComponent(new MeshRenderer());
        Helper.DisableAllRenderersInsideOf(root.Transform);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(outside.Enabled);
        Assert.True(grandChild.ActiveInHierarchy);
    }

    [Fact]
    public void Reload_builds_the_active_scene_anew_at_the_end_of_the_frame()
    {
        var host = new TestHost();
        int builds = 0;
        host.Load(() => { builds++; new SceneObject("Thing"); }, "Reloadable");
        var first = host.FindByName("Thing");
        // The request is only noted here, which is why the build count is still 1 on the next
        // line. The following step runs the same build callback again under the same scene name
        // and destroys the old objects.
        Helper.Reload();
        Assert.Equal(1, builds);
        host.Step();
        Assert.Equal(2, builds);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, host.FindByName("Thing"));
        Assert.Equal("Reloadable", host.World.Scenes.ActiveSceneName);
    }
}
