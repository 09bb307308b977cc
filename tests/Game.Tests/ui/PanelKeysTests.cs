/*
 * Drives the start and settings panels of a full yard by key presses and checks which panel is
 * open, which button has the focus and whether the player may walk. Tests begin with OpenedYard,
 * which builds the yard and lets the start panel come to rest. From there Press sends a key and
 * Settle waits out the quiet time that follows a panel opening or closing. A key sent without that
 * wait is ignored, so the order of Press and Settle decides what a test proves.
 */
using ShopYard.Engine.Input;

namespace ShopYard.Gameplay.Tests;

/// <summary>The panels of the real yard driven from the keyboard alone.</summary>
[Collection(GameSingletons.Name)]
public class PanelKeysTests
{
    static void Press(TestHost host, Key key) => host.PressKey(key);

    /// <summary>
    /// The extra 0.05 s carries the clock past the end of the quiet time, so a frame landing just
    /// short of the limit can't leave the keys ignored.
    /// </summary>
    static void Settle(TestHost host) => host.StepSeconds(PanelKeys.QUIET_TIME + 0.05f);

    static TestHost OpenedYard()
    {
        var host = TestHost.Yard();
        host.Step();
        Settle(host);
        return host;
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_start_and_the_player_walks(Key key)
    {
        var host = OpenedYard();
        Assert.True(host.Game.gameStartPanel!.SceneObject.ActiveSelf);
        Assert.False(host.Game.playerMove!.IsEnabled);

        Press(host, key);
        Assert.False(host.Game.gameStartPanel.SceneObject.ActiveSelf);
        Assert.True(host.Game.playerMove.IsEnabled);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Esc_opens_and_closes_the_settings_panel_but_not_over_the_start_panel()
    {
        var host = OpenedYard();
        var game = host.Game;
        Press(host, Key.Escape);
        Assert.False(game.configPanel!.SceneObject.ActiveSelf);

        Press(host, Key.Enter);
        // Enter has just closed the start panel; without this wait the Esc below would be dropped
        // and the settings panel would stay shut.
        Settle(host);
        Press(host, Key.Escape);
        Assert.True(game.configPanel.SceneObject.ActiveSelf);
        Assert.False(game.playerMove!.IsEnabled);

        Settle(host);
        Press(host, Key.Escape);
        Assert.False(game.configPanel.SceneObject.ActiveSelf);
        Assert.True(game.playerMove.IsEnabled);
    }

    [Fact]
    public void Keys_pressed_again_while_the_panel_moves_do_nothing()
    {
        var host = OpenedYard();
        Press(host, Key.Enter);
        // The start panel has just closed: a second Enter must not reach anything, a quick Esc opens nothing.
        Press(host, Key.Enter);
        Press(host, Key.Escape);
        Assert.False(host.Game.configPanel!.SceneObject.ActiveSelf);

        Settle(host);
        Press(host, Key.Escape);
        Assert.True(host.Game.configPanel.SceneObject.ActiveSelf);
        // A double Esc while it scales in leaves it open.
        Press(host, Key.Escape);
        Assert.True(host.Game.configPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_buttons_work_with_tab_and_enter()
    {
        var host = OpenedYard();
        Press(host, Key.Enter);
        Settle(host);
        Press(host, Key.Escape);
        Settle(host);
        var panel = host.Game.configPanel!;
        var keys = host.FindByName("Canvas")!.GetComponent<PanelKeys>()!;

        // Several buttons and none chosen: Enter first shows the focus instead of guessing.
        Press(host, Key.Enter);
        Assert.Same(panel.soundButton, keys.Focused);
        Assert.True(ConfigStore.Instance.soundEnabled);
        Assert.True(host.FindByName("KeyFocus")!.ActiveInHierarchy);

        // The Enter that only showed the focus starts no quiet time, so this one follows without a
        // Settle and presses the sound button.
        Press(host, Key.Enter);
        Assert.False(ConfigStore.Instance.soundEnabled);
        Settle(host);

        Press(host, Key.Tab);
        Assert.Same(panel.vibrationButton, keys.Focused);
        Press(host, Key.Space);
        Assert.False(ConfigStore.Instance.vibrationEnabled);
        Settle(host);

        // The steering keys move the focus too; past the last button it comes round to the first.
        host.World.Input.SetKeyAxis(new System.Numerics.Vector2(1, 0));
        host.Step();
        // Releasing the axis after one step keeps this to a single move, from the vibration button
        // to CloseButton.
        host.World.Input.SetKeyAxis(System.Numerics.Vector2.Zero);
        host.Step();
        Assert.Equal("CloseButton", keys.Focused!.SceneObject.Name);
        Press(host, Key.Enter);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(host.FindByName("KeyFocus")!.ActiveInHierarchy);
        Assert.True(host.Game.playerMove!.IsEnabled);
    }
}
