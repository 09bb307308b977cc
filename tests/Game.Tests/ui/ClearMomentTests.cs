/*
 * Plays a stage in a test yard to its clear and checks what happens around the clear panel. One
 * test serves a customer, moves money and compares the panel's figures with the world clock;
 * another looks at the camera and the confetti in the short time before the panel opens. Two
 * theories fix how time and money are written. SellFixture.SellAll brings about the clear, so
 * anything to be counted must happen before it.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

/// <summary>The clear shows what the stage took: its figures on the panel, confetti and a closer camera before the panel opens.</summary>
[Collection(GameSingletons.Name)]
public class ClearMomentTests
{
    /// <summary>
    /// Waits for a seated customer, gives the player the wanted item directly and moves them to the
    /// seat, so no walking or production is needed. The start panel must already be dismissed.
    /// </summary>
    static void ServeFirstCustomer(TestHost host)
    {
        var game = host.Game;
        var place = game.WaitingPlaceList[0];
        // Gives up after 60 × 30 steps, about 30 seconds of game time, so a missing customer fails
        // the assertion below instead of hanging.
        for (int i = 0; i < 60 * 30 && (place.TargetCustomer == null || place.IsBlank); i++) host.Step();
        Assert.False(place.IsBlank, "no customer sat down");
        var playerObject = host.FindWithTag(Tags.Player)!;
        playerObject.GetComponent<Player>()!.PutItem(place.targetItemType, null);
        host.Step();
        // Where the seat's trigger is, wherever the yard puts the player to serve.
        var spot = place.GetComponent<ShopYard.Engine.Physics.BoxCollider>()!.Center;
        // Only the X and Z offsets of the trigger are added; the height stays that of the seat.
        playerObject.Transform.Position = place.Transform.Position + new Vector3(spot.X, 0f, spot.Z);
        // Gives the trigger a few frames to notice the player. The place turning blank again is
        // the sign that the customer was served.
        host.Step(3);
        Assert.True(place.IsBlank, "the customer was not served");
    }

    [Fact]
    public void The_clear_panel_shows_the_time_played_since_start_the_customers_served_and_the_money_taken_in()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;
        // Time under the start panel is not play.
        host.StepSeconds(2f);
        game.gameStartPanel!.startButton!.Click();
        ServeFirstCustomer(host);

        var stock = PermanentStore.Instance.player.stock!;
        // The step after this lets the game see the rise by itself. If the 200 were taken off in
        // the same frame, only a net gain of 1,050 would be visible.
        stock.money += 1250;
        host.Step();
        // Money paid out is not money taken in.
        stock.money -= 200;
        host.Step();
        // The clock also holds the two seconds under the start panel, so the figure should be
        // played - 2; the range below allows 0.2 s either way.
        float played = (float)host.World.Clock.FrameNow;

        SellFixture.SellAll(host);
        // The panel opens some time after the clear, so this waits up to 120 steps, about two
        // seconds.
        for (int i = 0; i < 120 && !game.gameClearPanel!.SceneObject.ActiveSelf; i++) host.Step();
        var panel = game.gameClearPanel!;
        Assert.True(panel.SceneObject.ActiveSelf);
        var view = panel.SceneObject.GetComponentsInChildren<ClearFiguresView>().Single();
        var figures = view.figures!;

        Assert.InRange(figures.Seconds, played - 2.2f, played - 1.8f);
        Assert.Equal(ClearFiguresView.TimeLine(figures.Seconds), view.timeText!.Content);
        Assert.Equal("1", view.servedText!.Content);
        Assert.Equal("1,250", view.earnedText!.Content);
        // Correct text could still be laid out nowhere, so its place on the screen is checked too.
        Assert.True(host.World.Ui.TryGetScreenRect(view.earnedText.SceneObject, out _), "the figures are not on the screen");

        // The figures stand still once the stage is cleared.
        float atClear = figures.Seconds;
        host.StepSeconds(1f);
        // Exact equality is intended: a timer still running would have gained about a second.
        Assert.Equal(atClear, figures.Seconds);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 gives 0:59. Hours appear when needed: 3723 is 3600 + 2
    /// × 60 + 3, written 1:02:03. Negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(65f, "1:05")]
    [InlineData(3723f, "1:02:03")]
    [InlineData(-3f, "0:00")]
    public void Time_is_written_in_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, ClearFiguresView.TimeLine(seconds));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1500, "1,500")]
    [InlineData(1234567, "1,234,567")]
    public void Money_is_written_grouped_like_the_start_panel(int money, string expected) =>
        Assert.Equal(expected, ClearFiguresView.MoneyLine(money));

    [Fact]
    public void Before_the_panel_opens_the_camera_closes_in_on_the_character_and_confetti_flies()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;
        game.gameStartPanel!.startButton!.Click();
        host.StepSeconds(1f);
        var camera = host.World.MainCamera!;
        // The resting size is the layout's size scaled for the screen's shape, and the closer view
        // is measured against it.
        float fitted = YardLayout.MainCameraSize * CameraFit.Zoom(host.World.Screen.Width, host.World.Screen.Height);
        Assert.Equal(fitted, camera.OrthographicSize, 2);
        var confetti = host.World.RootObjects.Single(o => o.Name == "Confetti");
        Assert.False(confetti.ActiveSelf);

        SellFixture.SellAll(host);
        // Falls inside the gap after the clear: the camera has had time to move, but the panel is
        // not open yet.
        host.StepSeconds(0.75f);
        Assert.False(game.gameClearPanel!.SceneObject.ActiveSelf);
        Assert.True(camera.OrthographicSize < fitted - 1.5f, $"the camera did not close in: size {camera.OrthographicSize}");
        var player = host.FindWithTag(Tags.Player)!.Transform.Position;
        var onScreen = camera.WorldToScreenPoint(player);
        // Closing in must not push the character out of the picture.
        Assert.InRange(onScreen.X, 0f, host.World.Screen.Width);
        Assert.InRange(onScreen.Y, 0f, host.World.Screen.Height);

        Assert.True(confetti.ActiveSelf);
        var emitters = confetti.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(emitters);
        Assert.All(emitters, p => Assert.False(p.Additive, "confetti must keep its colours"));
        // Counts particles over all emitters, so the total matters and not how they are divided.
        Assert.True(emitters.Sum(p => p.ParticleCount) > 100);
        Assert.Empty(host.Log.Errors);
    }
}
