/*
 * Plays the real character in a loaded shop and checks what it hands to customers and collects
 * from the cashier. Shop loads a ServeFixture with the character away from the places under test,
 * Give fills the backpack, and WalkInto puts the character into a trigger and steps until it is
 * reported. Results are read from the stored player stock and from the place, the customer or the
 * cashier. A hand-over happens on entering a place, so a test must move the character out and in
 * again for another try.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;
using static ShopYard.Gameplay.Tests.ServeFixture;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class PlayerServingTests
{
    static readonly Vector3 Seat = new(6f, 0f, 9f);
    /// <summary>
    /// A parking spot outside the seat and the cashier, used at the start and between two entries.
    /// </summary>
    static readonly Vector3 AwayFromEverything = new(-6f, 0f, 2f);

    static ServeFixture Shop() =>
        new ServeFixture { RealPlayer = true, StageItems = { ItemType.FieldItem2 }, PlayerStart = AwayFromEverything }.Load();

    /// <summary>
    /// Looked up anew on each use through the store's shared instance, so it reflects the shop
    /// loaded by the running test.
    /// </summary>
    static PlayerStock Stock => PermanentStore.Instance.player.stock!;
    static int Carried(ItemType t) => Stock.fieldItems[t.GetFieldItemIndex()];

    static void Give(ServeFixture f, params ItemType[] items)
    {
        // Items are stacked in argument order, the last one on top. The null means that no source
        // object is given for them.
        foreach (var t in items) f.PlayerComponent.PutItem(t, null);
        f.Step();
    }

    /// <summary>Steps the character into the place's trigger and gives the physics two steps to report it.</summary>
    static void WalkInto(ServeFixture f, Vector3 where)
    {
        f.PlaceAt(where);
        f.Step(3);
    }

    [Fact]
    public void Walking_in_with_the_wanted_item_hands_over_the_most_recently_stacked_one_and_serves_the_customer()
    {
        var f = Shop();
        var customer = f.SeatedCustomer();
        var place = f.WaitingPlaces[0];
        // The kind a place wants is read from the place rather than assumed, and the other kind is
        // chosen to differ from it.
        var wanted = place.targetItemType;
        var other = wanted == ItemType.FieldItem1 ? ItemType.FieldItem2 : ItemType.FieldItem1;
        Give(f, wanted, wanted, other);
        var backpack = f.PlayerComponent.Backpack;
        // The stack is wanted, wanted, other, so index 1 is the topmost wanted item although it is
        // not on top. It is noted before the entry, because the hand-over takes it out of the
        // backpack.
        var expected = backpack[1].item;
        var first = backpack[0].item;

        WalkInto(f, Seat);

        Assert.True(place.IsBlank);
        Assert.True(customer.aftorActionObjects[wanted.GetFieldItemIndex()].ActiveSelf);
        Assert.Equal(1, Carried(wanted));
        Assert.Equal(1, Carried(other));
        Assert.DoesNotContain(backpack, e => ReferenceEquals(e.item, expected));
        Assert.Contains(backpack, e => ReferenceEquals(e.item, first));
        // The item is not destroyed: it is switched off and put under the pool.
        Assert.False(expected.SceneObject.ActiveSelf);
        Assert.Same(f.Game.CollectableItemPool, expected.Transform.Parent);

        // Still inside, nothing more happens; the next customer is only served on a new entry.
        f.Step(10);
        Assert.Equal(1, Carried(wanted));
    }

    [Fact]
    public void A_blank_place_a_place_nobody_has_sat_at_yet_and_an_item_not_carried_all_leave_the_backpack_alone()
    {
        var f = Shop();
        var place = f.WaitingPlaces[0];
        var customer = f.StartCustomer();
        var wanted = place.targetItemType;
        var other = wanted == ItemType.FieldItem1 ? ItemType.FieldItem2 : ItemType.FieldItem1;

        // On its way in: the place is not blank yet, but nobody sits there to be served.
        Give(f, wanted);
        WalkInto(f, Seat);
        Assert.Equal(1, Carried(wanted));
        f.PlaceAt(AwayFromEverything);
        // The character is away while the customer sits down, so sitting alone must not take the
        // item.
        f.StepUntil(() => IsSitting(customer), what: "sitting down");
        Assert.Equal(1, Carried(wanted));

        // Seated, but the character carries only another kind.
        f.PlayerComponent.PopItem(wanted);
        Give(f, other);
        WalkInto(f, Seat);
        Assert.False(place.IsBlank);
        Assert.Equal(1, Carried(other));

        // Served: the place is blank until the next customer sits, and takes nothing more.
        f.PlaceAt(AwayFromEverything);
        f.Step(3);
        // The place is served directly, without the character, which makes it blank while the
        // backpack still holds only the other kind.
        place.Passitem();
        Give(f, wanted);
        WalkInto(f, Seat);
        Assert.True(place.IsBlank);
        Assert.Equal(1, Carried(wanted));
    }

    [Fact]
    public void Standing_still_at_the_cashier_with_three_payments_adds_300_money_and_pops_up_plus_300()
    {
        var f = Shop();
        // Three payments are queued before the character arrives and collected in one go: 3 x 100
        // = 300, shown as a single pop-up.
        for (int i = 0; i < 3; i++) f.Cashier.AddMoney(1);
        WalkInto(f, CashierSpot);

        Assert.Equal(300, Stock.money);
        Assert.Equal(0, f.Cashier.PendingPayments);
        var popUp = f.Host.World.RootObjects.Select(o => o.GetComponent<AddMoneyEffect>()).Single(e => e != null)!;
        Assert.Equal("+300", popUp.moneyText!.Content);

        // Staying on, an empty cashier gives nothing and no further pop-up.
        f.Step(10);
        Assert.Equal(300, Stock.money);
        Assert.Single(f.Host.World.RootObjects, o => o.GetComponent<AddMoneyEffect>() != null);
    }

    [Fact]
    public void Walking_through_the_cashier_without_slowing_down_collects_nothing()
    {
        var f = Shop();
        for (int i = 0; i < 3; i++) f.Cashier.AddMoney(1);
        f.PlaceAt(CashierSpot - new Vector3(3f, 0f, 0f));
        // The keys drive the character through at walking speed, from 3 units before the cashier
        // to 1.5 units past it.
        f.Host.World.Input.SetKeyAxis(new Vector2(1f, 0f));
        var crossed = f.StepUntil(() => f.Player.Transform.Position.X > CashierSpot.X + 1.5f, maxSeconds: 5f, what: "crossing the cashier");
        // The crossing must have taken some time, which shows that the character walked through
        // the trigger and did not skip it.
        Assert.True(crossed > 0.5f);
        Assert.Equal(0, Stock.money);
        Assert.Equal(3, f.Cashier.PendingPayments);

        // The keys are let go and the body gets half a second to slow down, since a moving
        // character collects nothing. The three untouched payments can then still be collected.
        f.Host.World.Input.SetKeyAxis(Vector2.Zero);
        f.StepSeconds(0.5f);
        WalkInto(f, CashierSpot);
        Assert.Equal(300, Stock.money);
    }
}
