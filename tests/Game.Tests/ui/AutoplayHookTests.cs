/*
 * Checks both sides of GameApp.EnableAutoplay: with no installer it warns and leaves input alone,
 * and with one it hands over the world exactly once.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class AutoplayHookTests
{
    [Fact]
    public void Without_an_installed_bot_the_hook_says_so_and_the_game_runs_as_usual()
    {
        var saved = GameApp.AutoplayInstaller;
        try
        {
            GameApp.AutoplayInstaller = null;
            var host = TestHost.Yard();
            GameApp.EnableAutoplay(host.World);
            Assert.Null(host.World.InputSource);
            Assert.Contains(host.Log.Warnings, w => w.StartsWith("autoplay: no bot", StringComparison.Ordinal));
            // Stepping on shows that the game still runs without a bot.
            host.Step(10);

            var seen = new List<ShopYard.Engine.Core.World>();
            GameApp.AutoplayInstaller = seen.Add;
            GameApp.EnableAutoplay(host.World);
            Assert.Equal(new[] { host.World }, seen);
        }
        finally
        {
            // The installer is static, so other tests would see this test's delegate if it stayed.
            GameApp.AutoplayInstaller = saved;
        }
    }
}
