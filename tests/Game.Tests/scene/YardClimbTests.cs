/*
 * Drags the player from just below the stair up to the deck and back down in the real yard,
 * checking height, layer and log along the way. The way down starts wherever the way up ended, so
 * the first assertions must hold before the second loop means anything. Each loop stops at its
 * goal or after 480 steps, so a blocked player fails an assertion instead of hanging the test.
 */
using System.Numerics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class YardClimbTests
{
    [Fact]
    public void In_the_real_yard_a_drag_up_the_screen_climbs_the_stair_and_crosses_the_bridge_to_the_deck()
    {
        var host = TestHost.Yard();
        host.Step();
        // The first stage's tutorial would stop the walk for its camera looks.
        host.FindByName("Tutorial")!.GetComponent<Tutorial>()!.Enabled = false;
        var player = host.FindWithTag(Tags.Player)!;
        player.Transform.Position = YardLayout.StairFoot + new Vector3(0f, 0f, -0.6f);
        host.Game.gameStartPanel!.startButton!.Click();
        host.Step(2);

        var centre = new Vector2(host.World.Screen.Width / 2f, host.World.Screen.Height / 2f);
        // The press lands on the centre one step before the pointer moves, so the offset of 200
        // that follows is a drag from there.
        host.SetPointer(centre, true).Step();
        bool sawBridgeLayer = false;
        for (int i = 0; i < 60 * 8 && player.Transform.Position.Z < YardLayout.DeckCenter.Z; i++)
        {
            host.SetPointer(centre + new Vector2(0, 200), true).Step();
            // Gathered on every step because the layer is 10 again at the end, and a single look
            // after the walk could miss the change.
            sawBridgeLayer |= player.Layer == 11;
        }

        var p = player.Transform.Position;
        Assert.True(p.Z >= YardLayout.DeckCenter.Z, $"reached the deck: {p}");
        Assert.True(MathF.Abs(p.Y - YardLayout.DeckHeight) < 0.15f, $"stands on the deck's floor: {p}");
        Assert.True(sawBridgeLayer, "the bridge moved the player to layer 11");

        for (int i = 0; i < 60 * 8 && player.Transform.Position.Z > YardLayout.StairFoot.Z - 0.4f; i++)
            host.SetPointer(centre - new Vector2(0, 200), true).Step();
        p = player.Transform.Position;
        Assert.True(p.Z <= YardLayout.StairFoot.Z - 0.4f && MathF.Abs(p.Y) < 0.15f, $"walked back down to the yard floor: {p}");
        Assert.Equal(10, player.Layer);
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
    }
}
