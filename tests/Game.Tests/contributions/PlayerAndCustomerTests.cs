using System.Numerics;
using ShopYard.Engine.Physics;

namespace ShopYard.Gameplay.Tests;

/// <summary>The unlocks with the yard's own player and customers: the trigger contacts, the grade and the customer chains.</summary>
[Collection(GameSingletons.Name)]
public class PlayerAndCustomerTests
{
    [Fact]
    public void A_chest_raises_the_grade_by_one_once_and_changes_speed_and_capacity()
    {
        var f = new UnlockFixture { WithPlayer = true, Chests = 2 };
        var host = UnlockFixture.Start(f);
        host.Step();
        var move = f.Player!.GetComponent<PlayerMove>()!;
        var state = PermanentStore.Instance.player;
        Assert.Equal(0, state.grade);
        Assert.Equal(MasterData.PlayerSpeedOfGrade[0], move.speed);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade[0], state.maxTotalStock);

        // The second chest is used so that the records can show the first one unaffected.
        var chest = f.ChestAreas[1];
        f.PlacePlayer(chest.Transform.Position);
        // Placing the player does nothing by itself; the contact is noticed during these steps.
        host.StepSeconds(0.1f);

        Assert.Equal(1, state.grade);
        Assert.Equal(MasterData.PlayerSpeedOfGrade[1], move.speed);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade[1], state.maxTotalStock);
        Assert.False(chest.TreasureChest!.ActiveSelf);
        Assert.False(chest.GetComponent<Collider>()!.Enabled);
        Assert.Equal(new[] { true, false }, PermanentStore.Instance.onceOnlys.Select(o => o.isActive));
        // The effect is looked up by its clone name in the shared pool, and must be active as well
        // as present.
        Assert.Contains(f.Game.EffectrPool.Children, t => t.SceneObject.Name == "GradeUp(Clone)" && t.SceneObject.ActiveSelf);

        // Leaving and coming back finds the chest gone: the grade rises once.
        f.PlacePlayer(new Vector3(0f, 0f, -6f));
        host.StepSeconds(0.1f);
        f.PlacePlayer(chest.Transform.Position);
        host.StepSeconds(0.1f);
        Assert.Equal(1, state.grade);
    }

    [Theory]
    [InlineData(300, 1000, 700, true)]
    [InlineData(300, 250, 0, false)]
    [InlineData(300, 0, 0, false)]
    public void The_player_pays_its_money_while_standing_still_and_never_below_zero(int need, int carried, int left, bool opens)
    {
        var f = new UnlockFixture { WithPlayer = true };
        f.Conditions.Add(new UnlockFixture.Condition(need));
        var host = UnlockFixture.Start(f);
        host.StepSeconds(1f);
        // Set after the first second, when the area has begun to accept passes, and before the
        // player is placed on it.
        PermanentStore.Instance.player.stock!.money = carried;
        f.PlacePlayer(f.Areas[0].Transform.Position);
        // The lowest amount is followed step by step, because the final amount alone would not
        // reveal a dip below zero along the way.
        int lowest = carried;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            lowest = Math.Min(lowest, PermanentStore.Instance.player.stock!.money);
        }

        Assert.Equal(left, PermanentStore.Instance.player.stock!.money);
        Assert.True(lowest >= 0, $"money fell to {lowest}");
        Assert.Equal(opens, f.Controllers[0].IsMaxGrade);
        // With 250 carried, all of it ends up in the area and the player is left with 0.
        if (!opens) Assert.Equal(new[] { carried }, f.Controllers[0].Contributions);
    }

    [Fact]
    public void An_area_open_from_the_start_starts_its_customers_one_second_later()
    {
        var f = new UnlockFixture { WithCustomers = true };
        // A free area is open from set-up, while the priced one beside it stays locked and acts as
        // the control.
        f.Conditions.Add(new UnlockFixture.Condition(0, WaitingPlace: true));
        f.Conditions.Add(new UnlockFixture.Condition(300, WaitingPlace: true));
        var host = UnlockFixture.Start(f);
        // The checks at 0.9 s and 1.1 s lie on either side of the one-second delay.
        host.StepSeconds(0.9f);
        Assert.Equal(0, f.ActiveCustomers());
        Assert.Equal(ItemType.None, f.Controllers[0].WaitingPlace!.targetItemType);

        host.StepSeconds(0.2f);
        Assert.Equal(1, f.ActiveCustomers());
        Assert.Equal(ItemType.FieldItem1, f.Controllers[0].WaitingPlace!.targetItemType);
        Assert.Equal(ItemType.None, f.Controllers[1].WaitingPlace!.targetItemType);
    }

    [Fact]
    public void Opening_an_area_starts_its_customers_at_once()
    {
        var f = new UnlockFixture { WithCustomers = true };
        f.Conditions.Add(new UnlockFixture.Condition(300, WaitingPlace: true));
        var host = UnlockFixture.Start(f);
        host.StepSeconds(1f);
        f.Wallet.Money = 300;
        f.Stayer.Area = f.Areas[0];
        while (!f.Controllers[0].IsMaxGrade && host.World.Clock.FrameNow < 5) host.Step();

        // The loop stops at the first step that finds the area open, so the customer must already
        // be there with no extra time allowed. The clock limit keeps a failed unlock from looping
        // forever, and this assertion then reports it.
        Assert.True(f.Controllers[0].IsMaxGrade);
        Assert.Equal(1, f.ActiveCustomers());
        Assert.Equal(ItemType.FieldItem1, f.Controllers[0].WaitingPlace!.targetItemType);
    }
}
