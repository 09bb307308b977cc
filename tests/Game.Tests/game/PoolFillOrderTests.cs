/*
 * Checks PoolFill on its own, without the game. Orders are queued with Add and carried out in
 * sequence, either at once by Finish or in portions by Step, until Done is true. Copies are put
 * into the pool inactive, ready for later use.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class PoolFillOrderTests
{
    /// <summary>
    /// One copy costs parts + 1 objects, since the root counts as well.
    /// </summary>
    static Prefab Box(string name, int parts) => new(name, () =>
    {
        var root = new SceneObject(name);
        for (int i = 0; i < parts; i++) SceneObject.CreateChild(root.Transform, $"Part{i}");
        return root;
    });

    [Fact]
    public void A_template_that_cannot_be_built_is_logged_once_and_the_other_orders_are_still_filled()
    {
        var log = new MemoryLogSink();
        new World(new WorldOptions { LogSinks = new ILogSink[] { log } }).MakeCurrent();
        var pool = new SceneObject("Pool").Transform;
        var fill = new PoolFill();
        fill.Add(Box("Before", 0), pool, Quaternion.Identity, 2);
        // Fifty copies are ordered but one error is expected: the first failure drops the rest of
        // that order, and the fill goes on with the next.
        fill.Add(new Prefab("Broken", () => throw new InvalidOperationException("no mesh")), pool, Quaternion.Identity, 50);
        fill.Add(Box("After", 0), pool, Quaternion.Identity, 3);
        fill.Finish();

        Assert.True(fill.Done);
        Assert.Equal(new[] { "Before(Clone)", "Before(Clone)", "After(Clone)", "After(Clone)", "After(Clone)" }, pool.Children.Select(c => c.SceneObject.Name));
        Assert.All(pool.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Contains("Broken", Assert.Single(log.Errors));
    }

    /// <summary>
    /// A crate is 1 + 7 = 8 objects, so a budget of 24 pays for three copies, and 300 covers all
    /// ten, which need 80.
    /// </summary>
    [Theory]
    // A budget smaller than one copy still makes one a step, so the fill always ends.
    [InlineData(10, 1, 1)]
    [InlineData(10, 24, 3)]
    [InlineData(10, 300, 10)]
    public void Each_step_makes_copies_until_the_budget_of_objects_is_spent(int copies, int budget, int madeInFirstStep)
    {
        new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        var pool = new SceneObject("Pool").Transform;
        var fill = new PoolFill();
        fill.Add(Box("Crate", 7), pool, Quaternion.Identity, copies);
        fill.Step(budget);
        Assert.Equal(madeInFirstStep, pool.ChildCount);
        int steps = 1;
        // The limit of 100 steps turns a fill that never finishes into a failed assertion instead
        // of a hang; the smallest budget needs ten.
        while (!fill.Done && steps < 100) { fill.Step(budget); steps++; }
        Assert.Equal(copies, pool.ChildCount);
    }
}
