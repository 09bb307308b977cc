/*
 * Plays one stage from the start button to the clear panel and checks the figures shown there. The
 * player serves one customer, takes the payment at the cashier, then hands over the rest of the
 * goal at the sales point. The order matters: the customer has to be served and paid before the
 * goal is met, as the clear ends the stage.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class StageStatsTests
{
    [Fact]
    public void The_clear_panel_shows_the_stages_time_customers_and_money_after_the_camera_moves_to_the_sales_point()
    {
        var host = TestHost.Yard();
        host.Step();
        host.StepSeconds(5f);
        var game = host.Game;
        game.gameStartPanel!.startButton!.Click();
        var player = host.Find<Player>(Tags.Player);
        var stats = game.stageStats!;

        // One customer served and paid, then the rest of the goal handed over at the sales point.
        var place = game.WaitingPlaceList[0];
        // Waits up to 30 s for a customer to stand at the place; the bound keeps the test from
        // hanging if none comes.
        for (int i = 0; i < 60 * 30 && (place.IsBlank || place.TargetCustomer == null); i++) host.Step();
        player.PutItem(place.targetItemType, null);
        player.Transform.Position = place.Transform.Position + new System.Numerics.Vector3(0f, 0f, YardLayout.WaitingPlaceTriggerCenter.Z);
        host.Step(3);
        // Stands 3 units off the cashier spot for 8 s, so the payment is taken after the step back
        // onto it.
        player.Transform.Position = YardLayout.CashierPlayerSpot + new System.Numerics.Vector3(0f, 0f, -3f);
        host.StepSeconds(8f);
        player.Transform.Position = YardLayout.CashierPlayerSpot;
        host.Step(3);
        Assert.Equal(1, stats.Served);
        Assert.Equal(100, stats.Earned);

        int goal = MasterData.SalesGoalOfStage[0][0].count;
        // This money is put straight into the stock and is not earned: the panel below still says
        // 100.
        for (int i = 0; i < goal; i++) player.PutItem(ItemType.Money, null);
        player.Transform.Position = YardLayout.SalesPoint;
        for (int i = 0; i < 60 * 10 && !game.StageIsCleared; i++) host.Step();
        Assert.True(game.StageIsCleared);
        host.Step();
        Assert.Equal(100, game.facilityFocusCamera!.Priority);
        Assert.Same(game.Goal!.Transform, game.facilityFocusCamera.Follow);

        host.StepSeconds(1.5f);
        Assert.True(game.gameClearPanel!.SceneObject.ActiveSelf);
        var text = stats.statsText!;
        Assert.True(text.SceneObject.ActiveInHierarchy);
        // The time depends on when the customer arrived, so its form is matched here and its range
        // checked below.
        Assert.Matches(@"^Time \d+:\d\d    Served 1    Earned 100$", text.Content);
        Assert.True(stats.PlaySeconds > 10 && stats.PlaySeconds < 60, $"{stats.PlaySeconds} s");
    }
}
