/*
 * Plays the sale in the full yard, where contacts and the player's own movement decide whether the
 * sales point gets a pass. One test rests the player on the point and follows money, sold amount,
 * goal balloon and money panel; the other pushes the player across and expects no change. Both set
 * the money after the first frame.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class SellingInTheYardTests
{
    [Fact]
    public void Standing_still_on_the_sales_point_hands_the_money_over_and_the_goal_balloon_counts_down()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;
        var row = game.salesGoalBalloon!.itemCountRows[0];
        Assert.Equal("1500", row.countText!.Content);
        PermanentStore.Instance.player.stock!.money = 25;

        var player = host.FindWithTag(Tags.Player)!;
        player.Transform.Position = YardLayout.SalesPoint;
        // The point takes money only from an idle player, so leftover speed must not delay the
        // first pass.
        player.GetComponent<ShopYard.Engine.Physics.Rigidbody>()!.Velocity = System.Numerics.Vector3.Zero;
        // Half a second is enough for the three passes of 10, 10 and 5; 1500 less 25 leaves 1475.
        host.StepSeconds(0.5f);
        Assert.Equal(0, SellFixture.Money);
        Assert.Equal(25, SellFixture.Sold);
        Assert.Equal("1475", row.countText.Content);
        Assert.Equal("0", game.stockPanel!.moneyContainer!.GetComponentInChildren<ShopYard.Engine.UI.Text>(true)!.Content);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Walking_across_the_sales_point_takes_nothing()
    {
        var host = TestHost.Yard();
        host.Step();
        PermanentStore.Instance.player.stock!.money = 25;
        var player = host.FindWithTag(Tags.Player)!;
        var body = player.GetComponent<ShopYard.Engine.Physics.Rigidbody>()!;
        player.Transform.Position = YardLayout.SalesPoint + new System.Numerics.Vector3(-2.5f, 0f, 0f);
        // A body pushed at 6 units a second (about 2 after the movement's damping) is not idle, so the goal never gets a pass.
        for (int i = 0; i < 60; i++)
        {
            // Set anew each frame, because damping would otherwise slow the body down until it
            // counts as idle.
            body.Velocity = new System.Numerics.Vector3(6f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(25, SellFixture.Money);
        Assert.Equal(0, SellFixture.Sold);
    }
}
