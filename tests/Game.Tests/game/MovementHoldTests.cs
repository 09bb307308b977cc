namespace ShopYard.Gameplay.Tests;

// The tutorial's first look at the marker switches movement off for 2 s after the start panel closes; the settings
// panel switches it off too. A look that ends first must not let the player walk under the open panel.
[Collection(GameSingletons.Name)]
public class MovementHoldTests
{
    static (TestHost host, Game game, PlayerMove move) StartedFirstStage()
    {
        var host = TestHost.Yard();
        var game = host.Game;
        host.StepSeconds(1.1f);
        game.gameStartPanel!.Close();
        host.Step();
        Assert.False(game.playerMove!.IsEnabled, "the tutorial looks at the marker first");
        return (host, game, game.playerMove);
    }

    [Fact]
    public void A_look_that_ends_while_the_settings_panel_is_open_leaves_movement_off_until_it_closes()
    {
        var (host, game, move) = StartedFirstStage();
        game.OpenConfigPanel();
        host.StepSeconds(2.5f);
        Assert.False(move.IsEnabled);
        game.CloseConfigPanel();
        Assert.True(move.IsEnabled);
        Assert.Empty(host.Log.Errors);
    }
}
