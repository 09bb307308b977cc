namespace ShopYard.Gameplay.Tests;

// The tutorial's first look at the marker switches movement off for 2 s after the start panel closes; the settings
// panel switches it off too. Whichever ends first must not let the player walk while the other still holds.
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

    [Fact]
    public void Settings_closed_during_a_look_leave_movement_off_until_the_look_ends()
    {
        var (host, game, move) = StartedFirstStage();
        game.OpenConfigPanel();
        host.StepSeconds(0.5f);
        game.CloseConfigPanel();
        Assert.False(move.IsEnabled);
        host.StepSeconds(2f);
        Assert.True(move.IsEnabled);
    }
}
