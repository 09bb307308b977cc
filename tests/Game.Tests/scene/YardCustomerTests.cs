/*
 * Follows the first place's customer through the real yard: one test until it sits with its wish
 * shown, the other through serving, payment and collection. Both find the customer as the one
 * active object in the pool, so they depend on nobody else having walked in by then. Stock and
 * money are read from the PermanentStore singleton, and sharing one test collection keeps these
 * tests from running in parallel with others that touch it.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class YardCustomerTests
{
    [Fact]
    public void In_the_yard_the_first_place_gets_a_customer_that_walks_in_sits_and_shows_its_wish()
    {
        var host = TestHost.Yard().StepUntilPoolsFilled();
        var game = host.Game;
        Assert.Equal(5, game.customerPrefabs.Count);
        // Twenty of each kind the first stage sends (two of the five).
        Assert.Equal(40, game.CustomerPool.ChildCount);
        Assert.NotNull(host.FindWithTag(Tags.CustomerMove)!.GetComponent<CustomerMove>());

        var place = game.WaitingPlaceList[0];
        host.StepSeconds(20f);
        Assert.Empty(host.Log.Errors);
        var seated = game.CustomerPool.Children.Select(c => c.SceneObject.GetComponent<Customer>()!)
            .Where(c => c.SceneObject.ActiveSelf).ToList();
        // Fails on no active customer as well as on two, and hands back the one it found.
        var customer = Assert.Single(seated);
        Assert.Same(place, customer.TargetWaitingPlace);
        Assert.False(place.IsBlank);
        Assert.Contains(place.targetItemType, game.TargetItemTypes);
        // The same index picks the wish picture here and the stock slot in the serving test.
        int wish = place.targetItemType.GetFieldItemIndex();
        Assert.True(customer.waitActiveObjects[wish].ActiveSelf);
        // Only the first place has a wish this early; the others still hold None.
        Assert.All(game.WaitingPlaceList.Skip(1), p => Assert.Equal(ItemType.None, p.targetItemType));

        // Seated 0.8 in front of its place marker.
        var seat = place.Transform.Position - new System.Numerics.Vector3(0f, 0f, 0.8f);
        Assert.True(System.Numerics.Vector3.Distance(seat, customer.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void In_the_yard_a_served_customer_pays_at_the_cashier_and_standing_there_collects_100()
    {
        var host = TestHost.Yard();
        var game = host.Game;
        var place = game.WaitingPlaceList[0];
        host.StepSeconds(12f);
        var customer = game.CustomerPool.Children.Select(c => c.SceneObject.GetComponent<Customer>()!).Single(c => c.SceneObject.ActiveSelf);
        var playerObject = host.FindWithTag(Tags.Player)!;
        var player = playerObject.GetComponent<Player>()!;
        // Hands the wanted item straight to the player, so serving does not depend on a server
        // giving it out.
        player.PutItem(place.targetItemType, null);
        host.Step();

        // Served from across the table.
        playerObject.Transform.Position = place.Transform.Position + new System.Numerics.Vector3(0f, 0f, YardLayout.WaitingPlaceTriggerCenter.Z);
        host.Step(3);
        Assert.True(place.IsBlank);
        Assert.Equal(0, PermanentStore.Instance.player.stock!.fieldItems[place.targetItemType.GetFieldItemIndex()]);

        // The player waits 3 away from the collecting spot, so the payment is still pending when
        // it is counted; standing there already would collect it.
        playerObject.Transform.Position = YardLayout.CashierPlayerSpot + new System.Numerics.Vector3(0f, 0f, -3f);
        host.StepSeconds(5f);
        Assert.Equal(1, game.Cashier!.PendingPayments);
        playerObject.Transform.Position = YardLayout.CashierPlayerSpot;
        host.Step(3);
        // One pending payment is worth 100, which matches the +100 text looked for among the root
        // objects.
        Assert.Equal(100, PermanentStore.Instance.player.stock!.money);
        Assert.Contains(host.World.RootObjects, o => o.GetComponent<AddMoneyEffect>()?.moneyText?.Content == "+100");
        Assert.Empty(host.Log.Errors);
    }
}
