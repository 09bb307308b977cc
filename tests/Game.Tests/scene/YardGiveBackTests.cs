using System.Numerics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class YardGiveBackTests
{
    static int Carried(ItemType type) => PermanentStore.Instance.player.stock!.fieldItems[type.GetFieldItemIndex()];

    static Vector3 ServerSpot(Game game, ItemType type) =>
        game.itemServers[type.GetFieldItemIndex()].Transform.Find("Source")!.Position;

    // Stage 1 opens with one seat and two kinds: a full backpack of the kind the seated customer does not want, and
    // nobody walking in to trip over.
    static (TestHost host, Player player, WaitingPlace place, ItemType wanted, ItemType other) FullOfTheWrongKind()
    {
        var host = TestHost.Yard();
        var game = host.Game;
        game.gameStartPanel!.startButton!.Click();
        host.StepSeconds(12f);
        var place = game.WaitingPlaceList[0];
        Assert.False(place.IsBlank);
        var wanted = place.targetItemType;
        var other = game.TargetItemTypes.Single(t => t != wanted);
        var player = host.Find<Player>(Tags.Player);
        while (player.CanPutItem(other, 1)) player.PutItem(other, null);
        host.Step();
        return (host, player, place, wanted, other);
    }

    [Fact]
    public void A_full_backpack_nobody_wants_is_taken_back_by_its_own_server_and_the_wanted_kind_then_serves()
    {
        var (host, player, place, wanted, other) = FullOfTheWrongKind();
        int full = Carried(other);
        var body = player.Transform;
        // The place's trigger lies across the table from the customer.
        var seat = place.Transform.Position + new Vector3(0f, 0f, YardLayout.WaitingPlaceTriggerCenter.Z);
        var away = body.Position;

        // The lock: the seat refuses the item, the wanted kind's server has no room to give.
        body.Position = seat;
        host.StepSeconds(2f);
        body.Position = away;
        host.Step(3);
        body.Position = ServerSpot(host.Game, wanted);
        host.StepSeconds(3f);
        Assert.False(place.IsBlank);
        Assert.Equal(0, Carried(wanted));
        Assert.Equal(full, Carried(other));

        // Carried to its own server, the kind goes back one cool time at a time after a moment; nothing is handed out meanwhile.
        body.Position = away;
        host.Step(3);
        body.Position = ServerSpot(host.Game, other);
        host.StepSeconds(1.5f);
        Assert.Equal(full, Carried(other));
        host.StepSeconds(full + 1.5f);
        Assert.Equal(0, Carried(other));
        Assert.Empty(player.Backpack);
        host.StepSeconds(1f);
        Assert.Equal(0, Carried(other));
        Assert.All(host.Game.CollectableItemPool.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        body.Position = away;
        host.Step(3);
        Assert.False(player.IsGivingBack);
        body.Position = ServerSpot(host.Game, wanted);
        host.StepSeconds(1.5f);
        Assert.True(Carried(wanted) > 0);
        body.Position = away;
        host.Step(3);
        body.Position = seat;
        host.Step(3);
        Assert.True(place.IsBlank);
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void Filling_up_at_a_server_and_staying_keeps_the_stack_and_a_full_arrival_elsewhere_gives_nothing_back()
    {
        var host = TestHost.Yard();
        var game = host.Game;
        game.gameStartPanel!.startButton!.Click();
        host.Step();
        var player = host.Find<Player>(Tags.Player);
        var body = player.Transform;
        var away = body.Position;
        var (first, second) = (game.TargetItemTypes[0], game.TargetItemTypes[1]);

        body.Position = ServerSpot(game, first);
        host.StepSeconds(12f);
        int full = Carried(first);
        Assert.False(player.CanPutItem(first, 1));
        Assert.False(player.IsGivingBack);

        body.Position = away;
        host.Step(3);
        body.Position = ServerSpot(game, second);
        host.StepSeconds(3f);
        Assert.Equal(full, Carried(first));
        Assert.Equal(0, Carried(second));
        Assert.Empty(host.Log.Errors);
    }
}
