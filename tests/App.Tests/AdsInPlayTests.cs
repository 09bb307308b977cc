/*
 * Plays the real yard in simulated frames and checks where ads may appear and what they do to the
 * game. Both tests write a publishing.json into a fresh folder, point the host options at it,
 * install the publishing host on a new world and only then start the game. After that they press
 * panel buttons by calling their handlers and let time pass through Run. The current world and the
 * publishing state are reached through statics, so the class belongs to the collection that runs
 * one test at a time.
 */
using Korvel.KorvelPublishing;
using Korvel.KorvelPublishing.Local;
using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.App.Tests;

/// <summary>The interstitials of the real yard: timed by play only, never over a panel, and the game waits behind them.</summary>
[Collection(GameState.Name)]
public sealed class AdsInPlayTests : IDisposable
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test, so the two configurations never meet in one
    /// folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("shopyard-adplay-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than turning a passed test into a
        // failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_ad_timer_counts_play_only_and_the_game_stands_still_behind_an_interstitial()
    {
        // The interval of 5 s is the number the run lengths below are measured against. A fill
        // rate of 1 and no load delay keep an ad at hand, so a missing ad points to the timer and
        // not to loading.
        File.WriteAllText(Path.Combine(_dir, "publishing.json"),
            """{"adTimer":{"interval":5},"standIn":{"adsInTestRuns":true,"fillRate":1,"loadDelaySeconds":0,"interstitialCloseDelaySeconds":1}}""");
        var options = HostOptions.Parse(["--headless", "--data-dir", _dir], out var error);
        Assert.True(options != null, error);
        var world = new World(new WorldOptions { Seed = 3, LogSinks = [new MemoryLogSink()] }).MakeCurrent();
        PublishingHost.Install(world, options!);
        int shown = 0;
        KorvelPublishing.OnBeforeShowInterstitialEvent += () => shown++;
        GameApp.Start(world);
        var game = SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!;
        var mediation = (LocalAdMediation)PublishingServices.AdMediation!;

        // Twenty seconds are four whole intervals: a timer that ran behind the start panel would
        // have shown an ad by now.
        Run(world, 20f);
        Assert.True(game.gameStartPanel!.SceneObject.ActiveInHierarchy, "the start panel waits for the player");
        Assert.True(KorvelPublishing.IsInterstitialAdReady(), "an interstitial has loaded");
        Assert.True(shown == 0, "no interstitial over the start panel");
        Assert.Equal(0f, KorvelPublishing.AdTimer!.ElapsedTime);

        game.gameStartPanel.Close();
        Run(world, 5f); // the tutorial first shows the way with the camera
        Assert.Equal(0, shown);
        // Kept as the reference for the settings panel: the ten seconds there are two intervals,
        // and the exact comparison afterwards fails if even one frame is counted.
        float played = KorvelPublishing.AdTimer.ElapsedTime;
        Assert.True(played > 0f, "the timer counts once the player plays");
        game.OpenConfigPanel();
        Run(world, 10f);
        Assert.True(shown == 0, "no interstitial over the settings panel");
        Assert.Equal(played, KorvelPublishing.AdTimer.ElapsedTime);
        game.CloseConfigPanel();
        // Whatever was played before, six more seconds carry the timer past 5. The count stays at
        // one because play stops once the ad is up.
        Run(world, 6f);
        Assert.True(shown == 1, "the interstitial comes after five seconds of play");
        Assert.NotNull(mediation.Showing);

        // Behind the ad nothing moves on: game time stands still until the player closes it.
        double gameTime = world.Clock.FrameNow;
        // Three seconds outlast the configured close delay of one, yet the ad stays up until
        // CloseShowing is called.
        Run(world, 3f);
        Assert.Equal(gameTime, world.Clock.FrameNow);
        mediation.CloseShowing();
        Run(world, 0.5f);
        Assert.Null(mediation.Showing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(world.Clock.FrameNow > gameTime, "the game goes on once the ad is closed");

        // The clear, its panel and the world map are the player's moment: the timer waits through all of them.
        game.ClearStage();
        // Read after the clear, this value has to survive three waits of 30 s, each six intervals
        // long.
        float counted = KorvelPublishing.AdTimer!.ElapsedTime;
        Run(world, 30f);
        game.gameClearPanel!.OnClickNextStageButton();
        Run(world, 30f);
        Assert.True(game.worldMapPanel!.SceneObject.ActiveInHierarchy, "the world map waits for the player");
        game.worldMapPanel.OnClickNextStageButton();
        Run(world, 30f);
        // The next stage brings a Game of its own, so it is looked up by tag again; the old
        // reference would still lead to the finished stage's panels.
        var next = SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!;
        Assert.True(next != game && next.gameStartPanel!.SceneObject.ActiveInHierarchy, "the next stage's start panel waits for the player");
        Assert.True(shown == 1, "no interstitial over the stage clear, its panel, the world map or the next start panel");
        Assert.Equal(counted, KorvelPublishing.AdTimer!.ElapsedTime);

        // The seconds played before the clear still count: the next one comes after the rest of the interval.
        next.gameStartPanel.Close();
        // The rest of the interval plus 2.5 s of slack: with 0.5 s counted, 7 s are run for the
        // 4.5 s still due. The run stays under two intervals, so exactly one more ad is expected.
        Run(world, 2.5f + 5f - counted);
        Assert.Equal(2, shown);
    }

    [Fact]
    public void The_world_maps_next_button_stays_clear_of_a_banner_along_the_bottom()
    {
        File.WriteAllText(Path.Combine(_dir, "publishing.json"),
            """{"standIn":{"adsInTestRuns":true,"fillRate":1,"loadDelaySeconds":0}}""");
        var options = HostOptions.Parse(["--headless", "--data-dir", _dir], out var error);
        Assert.True(options != null, error);
        // The screen size is fixed because the button and the banner are compared in pixels.
        var world = new World(new WorldOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960, LogSinks = [new MemoryLogSink()] }).MakeCurrent();
        PublishingHost.Install(world, options!);
        GameApp.Start(world);
        var game = SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!;
        game.gameStartPanel!.Close();
        // The banner goes up before the clear, so it is already there when the world map opens.
        KorvelPublishing.ShowBannerAd();
        Run(world, 1f);
        float banner = KorvelPublishing.GetBannerAdHeight();
        Assert.True(banner > 0f, "the banner is shown");

        game.ClearStage();
        Run(world, 10f);
        game.gameClearPanel!.OnClickNextStageButton();
        Run(world, 3f);
        Assert.True(game.worldMapPanel!.SceneObject.ActiveInHierarchy);
        var next = game.worldMapPanel.nextStageButton!.SceneObject;
        Assert.True(world.Ui.TryGetScreenRect(next, out var button));
        // Screen rectangles run up from the bottom, where the banner's strip is.
        Assert.True(button.Y >= banner - 0.5f, $"NEXT starts {button.Y} px up, the banner is {banner} px tall");
        // The banner is held by static publishing state, which outlives this test's world.
        KorvelPublishing.HideBannerAd();
    }

    static void Run(World world, float seconds)
    {
        // Rounding matters because the float quotient can land just under a whole number, and a
        // bare cast would then lose a frame: 0.5 s has to give 30 frames.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) world.Frame(Frame);
    }
}
