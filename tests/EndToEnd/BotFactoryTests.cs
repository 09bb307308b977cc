using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

[Collection(OneGameAtATime.Name)]
public class BotFactoryTests
{
    static PlayerStock Carried => PermanentStore.Instance.player.stock!;

    static DonutsFactory BuiltFactory(AutoplayRun run)
    {
        run.RunUntil(() => false, 1.5);
        var factory = run.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<DonutsFactory>(includeInactive: true)).Single();
        // Enough for the lot and the building and nothing else: the bot pays them in as a player would.
        Carried.money = FactoryArea.Lot.MoneyNum + factory.prices[1];
        Assert.True(run.RunUntil(() => factory.IsBuilt, 120), $"the bot did not build the factory; it is at: {run.Bot.Doing}");
        return factory;
    }

    [Fact]
    public void Standing_behind_the_hall_with_milk_the_bot_walks_round_it_and_feeds_the_milk_receiver()
    {
        using var run = new AutoplayRun(stageIndex: 2);
        var factory = BuiltFactory(run);
        var player = SceneObject.FindWithTag(Tags.Player)!;
        int milk = ItemType.FieldItem3.GetFieldItemIndex();
        for (int i = 0; i < Carried.fieldItems.Count; i++) Carried.fieldItems[i] = 0;
        // At the cashier, north of the hall: the straight line to the receiver runs into its wall.
        player.Transform.Position = YardLayout.CashierPlayerSpot;
        Carried.fieldItems[milk] = 3;
        int before = factory.State!.stock.sources[1];

        int sidesteps = run.Bot.Sidesteps;

        bool fed = run.RunUntil(() => factory.State.stock.sources[1] > before, 30);
        Assert.True(fed, $"no milk reached the factory in 30 s; the character is at {player.Transform.Position}, the bot at: {run.Bot.Doing}");
        // Round the hall, not into its wall and off again by luck.
        Assert.Equal(sidesteps, run.Bot.Sidesteps);
    }

    [Fact]
    public void Fetching_for_the_factory_the_bot_leaves_room_for_what_the_customers_ask()
    {
        using var run = new AutoplayRun(stageIndex: 2);
        BuiltFactory(run);
        var sources = new[] { ItemType.FieldItem2.GetFieldItemIndex(), ItemType.FieldItem3.GetFieldItemIndex() };
        int most = 0, fullAt = -1;
        run.RunUntil(() =>
        {
            // The bot raises its grade on the way, so the room is measured against the capacity of the moment.
            int carried = sources.Sum(i => Carried.fieldItems[i]);
            most = Math.Max(most, carried);
            if (carried >= PermanentStore.Instance.player.maxTotalStock) fullAt = carried;
            return false;
        }, 240);
        Assert.True(most >= 1, "the bot never fetched for the factory");
        Assert.True(fullAt < 0, $"the factory's items filled the backpack ({fullAt} carried)");
    }
}
