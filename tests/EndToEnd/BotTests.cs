/*
 * Checks how the bot takes over a world's input and how it times its presses on the clear panel
 * and the map. Two tests build a bare World and look at its input source; the last plays a whole
 * game through AutoplayRun, whose RunUntil advances play until a condition holds or the given
 * seconds have passed.
 */
using System.Numerics;
using ShopYard.Autoplay;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Gameplay;

namespace ShopYard.EndToEnd.Tests;

[Collection(OneGameAtATime.Name)]
public class BotTests
{
    sealed class Keys : IInputSource
    {
        public void Poll(InputState state)
        {
            state.SetPointer(new Vector2(1f, 1f), false);
            state.SetKeys(new[] { Key.F1 });
        }
    }

    [Fact]
    public void In_a_world_without_a_game_the_bot_keeps_its_finger_up_and_passes_the_keys_on()
    {
        var world = new World(new WorldOptions { Audio = new NullAudioBackend(), LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        // The keys go in before Attach, which puts the bot in their place as the world's input
        // source; F1 can reach the world's input afterwards only through the bot.
        world.InputSource = new Keys();
        var bot = AutoplayBot.Attach(world);
        Assert.Same(bot, world.InputSource);
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        Assert.False(world.Input.PointerHeld);
        Assert.True(world.Input.GetKey(Key.F1));
    }

    [Fact]
    public void The_game_hook_installs_the_bot_of_the_executable()
    {
        using var run = new AutoplayRun();
        var world = new World(new WorldOptions { Audio = new NullAudioBackend(), LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        GameApp.EnableAutoplay(world);
        Assert.IsType<AutoplayBot>(world.InputSource);
    }

    [Fact]
    public void An_open_clear_panel_is_left_alone_until_its_stamp_has_landed_then_its_button_is_pressed()
    {
        using var run = new AutoplayRun();
        var game = run.Game!;
        run.RunUntil(() => false, 1.0);
        // Counted before the clear, so that the checks below see one press for the panel and a
        // second for the map.
        int pressed = run.Bot.ButtonsPressed;
        game.ClearStage();
        var panel = game.gameClearPanel!;
        Assert.True(run.RunUntil(() => panel.SceneObject.ActiveSelf, 1.0));
        // The bot watches the stamp land first (0.4 s delay and 0.3 s of scaling).
        run.RunUntil(() => false, 0.8);
        Assert.Same(game, run.Game);
        Assert.True(panel.stamp!.ActiveSelf);
        // Then the map, whose arrow it watches for a moment too before its button goes on.
        var map = game.worldMapPanel!;
        Assert.True(run.RunUntil(() => map.SceneObject.ActiveInHierarchy, 2.0), "the clear panel's button was not pressed");
        Assert.Equal(pressed + 1, run.Bot.ButtonsPressed);
        // The condition is never true, so the full 0.8 s is played with the map open; a press in
        // that time would already have replaced the game.
        run.RunUntil(() => false, 0.8);
        Assert.Same(game, run.Game);
        Assert.True(run.RunUntil(() => run.Game != game, 2.0), "the map's button was not pressed");
        Assert.Equal(pressed + 2, run.Bot.ButtonsPressed);
        Assert.Equal(2, run.Game!.nowStageNum);
    }
}
