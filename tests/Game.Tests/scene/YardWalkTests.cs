/*
 * Drives the yard with a simulated finger and checks that the same upward drag moves the player
 * only after the start button is clicked. Each drag presses at the screen centre, then holds 200
 * pixels higher for thirty steps, and both results are measured from the same starting position.
 */
using System.Numerics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class YardWalkTests
{
    [Fact]
    public void In_the_real_yard_the_player_waits_for_start_then_walks_where_the_finger_drags()
    {
        var host = TestHost.Yard();
        host.Step();
        var player = host.FindWithTag(Tags.Player)!;
        var start = player.Transform.Position;
        var centre = new Vector2(host.World.Screen.Width / 2f, host.World.Screen.Height / 2f);

        // Under the start panel a drag goes nowhere.
        host.SetPointer(centre, true).Step();
        host.SetPointer(centre + new Vector2(0, 200), true).Step(30);
        // Lifting the finger ends the first drag, so the second one starts afresh from the centre.
        host.SetPointer(centre + new Vector2(0, 200), false).Step();
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.05f);

        host.Game.gameStartPanel!.startButton!.Click();
        host.SetPointer(centre, true).Step();
        host.SetPointer(centre + new Vector2(0, 200), true).Step(30);
        var moved = player.Transform.Position - start;
        Assert.True(moved.Z > 1f, $"walked up the screen: {moved}");
        Assert.Empty(host.Log.Errors);
    }
}
