/*
 * Pins down how the sales point turns the player's money into progress towards a goal. Each test
 * sets goal, sold amount and money through the selling fixture, runs frames so the point starts
 * working, and calls OnPlayerStay by hand in place of a physics contact. A host step between calls
 * matters, since a second call in the same frame takes nothing.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class GoalTests
{
    [Fact]
    public void Each_pass_takes_up_to_ten_units_so_25_money_goes_10_10_5()
    {
        var (host, game, _) = SellFixture.Sales(goal: 1000, money: 25);
        host.Step();
        var goal = game.goal!;
        Assert.True(goal.IsWorking());
        // 25 goes as 10, 10 and the remaining 5; the fourth pass finds no money and changes
        // nothing.
        var expected = new[] { (15, 10), (5, 20), (0, 25), (0, 25) };
        foreach (var (money, sold) in expected)
        {
            goal.OnPlayerStay();
            Assert.Equal(money, SellFixture.Money);
            Assert.Equal(sold, SellFixture.Sold);
            host.Step();
        }
    }

    [Fact]
    public void The_goal_check_uses_the_progress_read_at_the_start_of_the_pass()
    {
        // 95 is below 100, so a full ten is taken and the total overshoots to 105; the next pass
        // reads 105 and stops with 15 money left.
        var (host, game, _) = SellFixture.Sales(goal: 100, sold: 95, money: 25);
        host.Step();
        game.goal!.OnPlayerStay();
        Assert.Equal(105, SellFixture.Sold);
        Assert.Equal(15, SellFixture.Money);
        host.Step();
        game.goal.OnPlayerStay();
        Assert.Equal(105, SellFixture.Sold);
        Assert.Equal(15, SellFixture.Money);
    }

    [Fact]
    public void Before_its_first_frame_the_sales_point_takes_nothing()
    {
        var (host, game, _) = SellFixture.Sales(goal: 100, money: 25);
        var goal = game.goal!;
        Assert.False(goal.IsWorking());
        // The call is ignored, not saved up: after the first frame one pass takes 10, not 20.
        goal.OnPlayerStay();
        Assert.Equal(25, SellFixture.Money);
        Assert.Equal(0, SellFixture.Sold);
        host.Step();
        goal.OnPlayerStay();
        Assert.Equal(15, SellFixture.Money);
    }

    [Fact]
    public void A_goal_entry_of_zero_has_no_progress_so_taking_never_stops()
    {
        var (host, game, _) = SellFixture.Sales(goal: 0, money: 30);
        host.Step();
        Assert.Empty(game.GetGoalProgress());
        // Three passes of ten empty the 30 money; without a progress entry there is no limit to
        // reach.
        for (int i = 0; i < 3; i++)
        {
            game.goal!.OnPlayerStay();
            host.Step();
        }
        Assert.Equal(0, SellFixture.Money);
        Assert.Equal(30, SellFixture.Sold);
    }

    [Fact]
    public void One_pass_per_frame_at_most_and_nothing_taken_without_money()
    {
        var (host, game, _) = SellFixture.Sales(goal: 1000, money: 40);
        host.Step();
        var goal = game.goal!;
        goal.OnPlayerStay();
        goal.OnPlayerStay();
        Assert.Equal(30, SellFixture.Money);
        host.Step();
        goal.OnPlayerStay();
        Assert.Equal(20, SellFixture.Money);

        // Only the money is emptied, so the sold amount must stay at the 20 from the two earlier
        // passes.
        PermanentStore.Instance.player.stock!.money = 0;
        host.Step();
        goal.OnPlayerStay();
        Assert.Equal(0, SellFixture.Money);
        Assert.Equal(20, SellFixture.Sold);
    }

    [Fact]
    public void Selling_counts_the_goal_balloon_down_and_the_money_panel_with_it()
    {
        var (host, game, _) = SellFixture.Sales(goal: 1500, sold: 0, money: 1234);
        host.Step();
        var balloon = game.salesGoalBalloon!;
        var row = balloon.itemCountRows[0];
        Assert.True(balloon.SceneObject.ActiveSelf);
        Assert.Equal("1500", row.countText!.Content);
        Assert.True(row.iconMoney!.SceneObject.ActiveSelf);
        var moneyText = game.stockPanel!.moneyContainer!.GetComponentInChildren<ShopYard.Engine.UI.Text>(true)!;
        Assert.Equal("1,234", moneyText.Content);

        game.goal!.OnPlayerStay();
        Assert.Equal("1490", row.countText.Content);
        Assert.Equal("1,224", moneyText.Content);
        // The pass above has used up this frame, so each round steps first: 1490 less five tens is
        // 1440.
        for (int i = 0; i < 5; i++) { host.Step(); game.goal.OnPlayerStay(); }
        Assert.Equal("1440", row.countText.Content);
    }
}
