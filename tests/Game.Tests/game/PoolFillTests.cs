/*
 * Checks the gradual filling of the game's three pools in the full yard scene. Loading leaves them
 * empty, and each frame then adds a limited number of objects until PoolsFilled is true. The tests
 * watch the hierarchy from outside by counting objects and grouping copies by name. They also
 * cover requests made before the fill is done and a stage change in the middle of it.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class PoolFillTests
{
    static Transform[] Pools(Game game) => new[] { game.CollectableItemPool, game.CustomerPool, game.EffectrPool };

    /// <summary>
    /// Counts the transform itself plus all its descendants, so a leaf gives 1.
    /// </summary>
    static int ObjectsIn(Transform t)
    {
        int n = 1;
        foreach (var c in t.Children) n += ObjectsIn(c);
        return n;
    }

    /// <summary>
    /// The three pool roots are subtracted, so empty pools give 0.
    /// </summary>
    static int PoolObjects(Game game) => Pools(game).Sum(ObjectsIn) - 3;

    static Dictionary<string, int> Copies(Transform pool) =>
        pool.Children.GroupBy(c => c.SceneObject.Name).ToDictionary(g => g.Key, g => g.Count());

    [Fact]
    public void The_load_leaves_the_pools_empty_and_the_first_frames_fill_them_a_bounded_amount_at_a_time()
    {
        var host = TestHost.Yard();
        var game = host.Game;
        Assert.Equal(0, PoolObjects(game));
        Assert.False(game.PoolsFilled);

        int frames = 0, last = 0, most = 0;
        while (!game.PoolsFilled && frames < 60)
        {
            host.Step();
            frames++;
            int now = PoolObjects(game);
            // Keeps the largest growth seen in a single frame; an average would hide one long
            // frame.
            most = Math.Max(most, now - last);
            last = now;
        }
        Assert.True(game.PoolsFilled);
        Assert.InRange(frames, 4, 30);
        // The budget, overrun by at most one person (about seventy objects).
        Assert.InRange(most, 1, 400);
        Assert.Empty(host.Log.Errors);
        Assert.Equal(new Dictionary<string, int> { ["Melon(Clone)"] = 100, ["Carrot(Clone)"] = 100 }, Copies(game.CollectableItemPool));
        Assert.Equal(new Dictionary<string, int> { ["Customer1(Clone)"] = 20, ["Customer2(Clone)"] = 20 }, Copies(game.CustomerPool));
        // The area sparkles: the five of the rule and three more, for the next area's first step while an opening's still play.
        Assert.Equal(new Dictionary<string, int> { ["ActivatedParticle(Clone)"] = 5, ["GradeUpParticle(Clone)"] = 5, ["CustomerParticle(Clone)"] = 10, ["ActivatedAreaParticle(Clone)"] = 8 }, Copies(game.EffectrPool));
        Assert.All(Pools(game).SelectMany(p => p.Children), c => Assert.False(c.SceneObject.ActiveSelf));
        // Each customer holds ready the models of the items the stage sells, so serving builds nothing; no others.
        var sold = game.TargetItemTypes.Select(t => t.GetFieldItemIndex()).ToHashSet();
        Assert.All(game.CustomerPool.Children, c =>
        {
            var served = c.SceneObject.GetComponent<Customer>()!.aftorActionObjects;
            // Position i in the list belongs to field item i. It must have a child exactly when
            // the stage sells that item, so both a missing and a surplus model fail.
            Assert.Equal(Enumerable.Range(0, served.Count).Select(sold.Contains), served.Select(o => o.Transform.ChildCount > 0));
        });
    }

    [Fact]
    public void A_copy_asked_for_before_its_turn_is_made_then_and_never_handed_out_twice()
    {
        var host = TestHost.Yard();
        var game = host.Game;
        // Both requests come before the first frame, when the pools are still empty, so the copies
        // have to be built on the spot.
        var customer = game.InstantiateCustomer(null, true);
        var item = game.InstantiateCollectable(ItemType.FieldItem1, null, false);
        host.StepUntilPoolsFilled();

        Assert.True(customer.SceneObject.ActiveSelf);
        Assert.True(item.SceneObject.ActiveSelf);
        // The fill still makes its twenty of each kind, all put away; the early one stays in use.
        Assert.Equal(41, game.CustomerPool.ChildCount);
        // The 41 children are 2 * 20 filled copies plus the early one, which alone is active. The
        // next request must therefore take one of the waiting copies.
        Assert.Single(game.CustomerPool.Children, c => c.SceneObject.ActiveSelf);
        var next = game.InstantiateCustomer(null, true);
        Assert.NotSame(customer, next);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_stage_clear_in_the_middle_of_the_fill_starts_the_next_stage_with_only_its_own_copies()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;
        // The scene objects are collected before the reload, so that their destruction can be
        // checked afterwards.
        var oldPools = Pools(game).Select(p => p.SceneObject).ToList();
        var sold = PermanentStore.Instance.player.soldItems;
        int goal = MasterData.SalesGoalOfStage[0][0].count;
        // Slot 0 holds the money sold. Setting it to the goal clears the stage on the next step,
        // while the fill is still under way.
        if (sold.Count == 0) sold.Add(goal); else sold[0] = goal;
        host.Step();
        Assert.True(game.StageIsCleared);
        Assert.False(game.PoolsFilled);

        Helper.Reload();
        host.Step();
        var next = host.Game;
        Assert.NotSame(game, next);
        Assert.All(oldPools, p => Assert.True(p.IsDestroyed));
        host.StepUntilPoolsFilled();
        Assert.Empty(host.Log.Errors);
        Assert.Equal(2, next.nowStageNum);
        // The second stage adds one item and one customer kind. Exact counts show that no order
        // left over from the interrupted fill was carried into the new pools.
        Assert.Equal(new Dictionary<string, int> { ["Melon(Clone)"] = 100, ["Carrot(Clone)"] = 100, ["MilkBottle(Clone)"] = 100 },
            Copies(next.CollectableItemPool));
        Assert.Equal(new Dictionary<string, int> { ["Customer1(Clone)"] = 20, ["Customer2(Clone)"] = 20, ["Customer3(Clone)"] = 20 },
            Copies(next.CustomerPool));
        Assert.All(Pools(next).SelectMany(p => p.Children), c => Assert.Same(host.World, c.SceneObject.World));
    }
}
