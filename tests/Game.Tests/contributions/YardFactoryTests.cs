/*
 * Plays the yard's factory from paying for its lot to handing out money, by placing the player at
 * fixed points and stepping simulated time. BuiltFactory is the common start of the tests that
 * need a finished factory: it pays for the lot, then for the building. Results are read from the
 * factory's State and from the carried stock in PermanentStore, which is static state shared
 * between tests. The reload tests save, load the scene again and then look the factory up anew,
 * because the old object belongs to the previous scene.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// xUnit runs classes of one collection one after another, which the static PermanentStore and
/// PlayerPrefs need.
/// </summary>
[Collection(GameSingletons.Name)]
public class YardFactoryTests
{
    /// <summary>
    /// Inactive objects are included because the factory can be in the scene while switched off.
    /// Single throws unless there is exactly one match.
    /// </summary>
    static T One<T>(TestHost host) where T : class =>
        host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).Single();

    /// <summary>
    /// Looked up at each use, so it follows whatever stock the store holds at that moment.
    /// </summary>
    static PlayerStock Carried => PermanentStore.Instance.player.stock!;

    /// <summary>
    /// The position is set once, before the steps, so the areas react to the player during the
    /// simulated time and not inside this call.
    /// </summary>
    static void StandAt(TestHost host, Player player, Vector3 at, float seconds)
    {
        player.Transform.Position = at;
        host.StepSeconds(seconds);
    }

    /// <summary>Opens the lot and builds the factory with the player's own money, standing still in the pay area.</summary>
    static (DonutsFactory factory, Player player) BuiltFactory(TestHost host)
    {
        host.StepSeconds(1.5f);
        var factory = One<DonutsFactory>(host);
        var player = host.Find<Player>(Tags.Player);
        // Exactly the lot's price plus the price of the first factory grade, so a balance of zero
        // at the end shows that both were paid in full and nothing more was taken.
        Carried.money = FactoryArea.Lot.MoneyNum + factory.prices[1];
        StandAt(host, player, FactoryArea.PayArea, 3f);
        Assert.True(factory.area!.IsMaxGrade, "the lot opened");
        // Half a second at 2.6 units to the side separates the two payments, so paying for the
        // building starts with a new entry into the area.
        StandAt(host, player, FactoryArea.PayArea + new Vector3(-2.6f, 0f, 0f), 0.5f);
        StandAt(host, player, FactoryArea.PayArea, 8f);
        Assert.True(factory.IsBuilt, "the factory was built");
        Assert.Equal(0, Carried.money);
        // Leaves the player outside the pay area, with no money, as the starting point for the
        // callers.
        StandAt(host, player, FactoryArea.PayArea + new Vector3(-2.6f, 0f, 0f), 0.5f);
        return (factory, player);
    }

    static void Carry(Player player, ItemType type, int count)
    {
        for (int i = 0; i < count; i++) player.PutItem(type, null);
    }

    [Fact]
    public void The_factory_stays_out_of_the_first_two_stages()
    {
        var host = TestHost.Yard();
        host.StepSeconds(1.5f);
        var factory = One<DonutsFactory>(host);
        Assert.False(factory.SceneObject.ActiveInHierarchy);
        Assert.False(factory.area!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Stage indexes count from zero, so index 2 is stage 3. The mill uses one item of each source
    /// per run and needs both.
    /// </summary>
    [Fact]
    public void Built_in_stage_3_it_takes_carrots_and_milk_works_its_mill_and_hands_out_money_bundles()
    {
        var host = TestHost.Yard(stageIndex: 2);
        var (factory, player) = BuiltFactory(host);
        Assert.True(factory.builtModel!.ActiveInHierarchy);
        Assert.False(factory.siteModel!.ActiveInHierarchy);
        Assert.True(factory.State!.isActive);
        Assert.Equal(new[] { ItemType.FieldItem2, ItemType.FieldItem3 }, factory.SourceItemTypes);

        Carry(player, ItemType.FieldItem2, 3);
        Carry(player, ItemType.FieldItem3, 2);
        StandAt(host, player, FactoryArea.Receivers[0], 0.6f);
        Assert.Equal(0, Carried.fieldItems[ItemType.FieldItem2.GetFieldItemIndex()]);
        StandAt(host, player, FactoryArea.Receivers[1], 0.6f);
        Assert.Equal(0, Carried.fieldItems[ItemType.FieldItem3.GetFieldItemIndex()]);

        var stock = factory.State.stock;
        var mill = factory.mill!;
        // A run has started by now, since both sources have been delivered.
        Assert.Equal(1, stock.processing);
        Assert.True(mill.Vibrator!.Enabled, "the mill shakes while it works");
        float turn = mill.AnimationNormalizedTime;
        host.StepSeconds(0.25f);
        // A changed animation time shows that the mill really turns, beyond its flags being set.
        Assert.NotEqual(turn, mill.AnimationNormalizedTime);

        host.StepSeconds(5f);
        // Three of the first source and two of the second allow two runs: 3 - 2 = 1 and 2 - 2 = 0
        // remain, and two products wait.
        Assert.Equal(new[] { 1, 0 }, stock.sources);
        Assert.Equal(0, stock.processing);
        Assert.Equal(2, stock.distributions);
        Assert.Equal(2, factory.ProductsWaiting);
        Assert.False(mill.Vibrator.Enabled, "the mill rests with nothing to do");
        Assert.Equal(0f, mill.AnimationSpeed);

        StandAt(host, player, FactoryArea.Outlet, 1f);
        Assert.Equal(0, stock.distributions);
        // Holds as an exact sum only because BuiltFactory left the balance at zero. Index 1 is the
        // price list entry for the factory's current grade.
        Assert.Equal(2 * factory.moneyPerDistribution[1], Carried.money);
        Assert.Equal(0, factory.ProductsWaiting);
    }

    [Fact]
    public void Its_price_balloon_grows_while_the_player_pays_in_and_shrinks_when_they_leave()
    {
        var host = TestHost.Yard(stageIndex: 2);
        host.StepSeconds(1.5f);
        var factory = One<DonutsFactory>(host);
        var player = host.Find<Player>(Tags.Player);
        // Enough for the lot alone, so nothing is left to go into the building before the
        // balloon's resting size is measured.
        Carried.money = FactoryArea.Lot.MoneyNum;
        StandAt(host, player, FactoryArea.PayArea, 3f);
        StandAt(host, player, FactoryArea.PayArea + new Vector3(-2.6f, 0f, 0f), 0.5f);
        var balloon = One<FactoryPriceBalloon>(host).balloon!;
        Assert.True(balloon.SceneObject.ActiveInHierarchy, "the building's price shows once the lot is open");
        float away = balloon.Transform.LocalScale.X;

        // Enough to pay in for a while but not to finish the building, which the last assertion
        // confirms.
        Carried.money = 100;
        StandAt(host, player, FactoryArea.PayArea, 1f);
        Assert.Equal(1f, balloon.Transform.LocalScale.X, 3);
        StandAt(host, player, FactoryArea.PayArea + new Vector3(-2.6f, 0f, 0f), 1f);
        Assert.Equal(away, balloon.Transform.LocalScale.X, 3);
        // Without this check, a balloon that stayed at scale 1 throughout would pass both size
        // comparisons.
        Assert.True(away < 0.9f);
        Assert.False(factory.IsBuilt);
    }

    [Fact]
    public void Its_grades_and_stock_survive_a_save_and_reload()
    {
        var host = TestHost.Yard(stageIndex: 2);
        var (factory, player) = BuiltFactory(host);
        // Four and one allow a single run, which leaves 3 and 0 in the sources and one product to
        // be saved.
        Carry(player, ItemType.FieldItem2, 4);
        Carry(player, ItemType.FieldItem3, 1);
        StandAt(host, player, FactoryArea.Receivers[0], 0.6f);
        StandAt(host, player, FactoryArea.Receivers[1], 0.6f);
        host.StepSeconds(3f);
        var stock = factory.State!.stock;
        Assert.Equal(new[] { 3, 0 }, stock.sources);
        Assert.Equal(1, stock.distributions);
        // Must come before the scene load, which reads the records back from the PlayerPrefs text.
        PermanentStore.Instance.Save();

        host.World.Scenes.LoadNow(GameApp.SceneName);
        host.StepSeconds(1.5f);
        var again = One<DonutsFactory>(host);
        // Makes sure the checks below look at a newly built factory and not at the one that was
        // saved.
        Assert.NotSame(factory, again);
        Assert.True(again.IsBuilt);
        Assert.Equal(1, PermanentStore.Instance.factoryShop.grade);
        Assert.True(again.builtModel!.ActiveInHierarchy);
        Assert.Equal(new[] { 3, 0 }, again.State!.stock.sources);
        Assert.Equal(1, again.ProductsWaiting);
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("saved stock"));
    }

    /// <summary>
    /// Each row gives the damaged stock, the sources and distributions expected after loading, and
    /// a piece of the warning. Negative numbers rise to 0, numbers above 6 drop to 6, and a third
    /// source entry is cut off. The third row has several values out of range and still gives one
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{\"sources\":[-2,1],\"processing\":0,\"distributions\":0}", new[] { 0, 1 }, 0, "sources[0] -2")]
    [InlineData("{\"sources\":[1,0,4],\"processing\":0,\"distributions\":1}", new[] { 1, 0 }, 1, "holds 3")]
    [InlineData("{\"sources\":[50,2],\"processing\":3,\"distributions\":9}", new[] { 6, 2 }, 6, "sources[0] 50 outside 0..6")]
    [InlineData("{\"sources\":[0,0],\"processing\":0,\"distributions\":-5}", new[] { 0, 0 }, 0, "distributions -5")]
    public void A_saved_stock_out_of_range_is_brought_into_range_with_one_warning(string stock, int[] sources, int distributions, string says)
    {
        var host = TestHost.Yard(stageIndex: 2);
        var (factory, _) = BuiltFactory(host);
        // The factory's stock is saved in the record of its area's open condition, so this index
        // finds the entry to overwrite.
        int index = factory.area!.openConditionIndex;
        PermanentStore.Instance.Save();
        var text = PlayerPrefs.GetString(PermanentStore.PlayerPrefsKey);
        var records = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Only the stock node is replaced; the rest of the saved text stays valid, so a warning
        // can come from nothing else that was edited.
        records["openConditions"]![index]!["stock"] = System.Text.Json.Nodes.JsonNode.Parse(stock);
        PlayerPrefs.SetString(PermanentStore.PlayerPrefsKey, records.ToJsonString());

        // Warnings logged while the factory was being built are skipped, leaving those of the
        // reload.
        int before = host.Log.Warnings.Count();
        host.World.Scenes.LoadNow(GameApp.SceneName);
        host.StepSeconds(1.5f);
        var again = One<DonutsFactory>(host);
        var warnings = host.Log.Warnings.Skip(before).ToList();
        Assert.True(warnings.Count == 1, string.Join(" | ", warnings));
        Assert.Contains(says, warnings[0]);
        Assert.Equal(sources, again.State!.stock.sources);
        Assert.Equal(0, again.State.stock.processing);
        Assert.Equal(distributions, again.State.stock.distributions);
        Assert.Equal(distributions, again.ProductsWaiting);
    }
}
