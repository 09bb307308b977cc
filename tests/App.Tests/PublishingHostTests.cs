/*
 * Checks that installing the publishing host leaves exactly one live KorvelPublishing object after
 * a scene is loaded twice, with its banner and ad timer on or off as the run's options ask. Each
 * case has its own temporary data directory, where publishing.json may carry the override, and
 * steps one frame so that the surplus copy is gone before the check.
 */
using Korvel.KorvelPublishing;
using ShopYard.Engine.Core;

namespace ShopYard.App.Tests;

public class PublishingHostTests
{
    [Theory]
    [InlineData(new string[0], false, true)]
    [InlineData(new[] { "--dev" }, false, false)]
    [InlineData(new[] { "--headless" }, false, false)]
    [InlineData(new[] { "--autoplay" }, false, false)]
    [InlineData(new[] { "--headless", "--autoplay" }, true, true)]
    public void Ads_reach_the_screen_in_a_players_run_and_in_test_runs_only_when_the_override_asks(string[] args, bool adsInTestRuns, bool adsOnScreen)
    {
        string dir = Path.Combine(Path.GetTempPath(), "shopyard-pubhost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The override reaches the host through the data directory, so it is written before
            // the options are parsed and Install runs.
            if (adsInTestRuns) File.WriteAllText(Path.Combine(dir, "publishing.json"), """{"standIn":{"adsInTestRuns":true}}""");
            var options = HostOptions.Parse(args.Concat(new[] { "--data-dir", dir }).ToArray(), out var error)!;
            Assert.True(options != null, error);
            var log = new MemoryLogSink();
            var world = new World(new WorldOptions { IsDevelopmentBuild = options!.Dev, LogSinks = new ILogSink[] { log } }).MakeCurrent();
            PublishingHost.Install(world, options);
            world.Scenes.Register("Empty", () => { });
            world.Scenes.LoadNow("Empty");
            world.Scenes.LoadNow("Empty");
            // The copy of the second load removes itself at the end of the frame.
            world.Frame(1f / 60f);

            // Destroyed objects are filtered out first, so that one still listed among the roots
            // does not count against the single survivor.
            var facades = world.RootObjects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<KorvelPublishing>()).Where(f => f != null).ToList();
            var facade = Assert.Single(facades)!;
            Assert.Equal(adsOnScreen, facade.showBannerAd);
            Assert.Equal(adsOnScreen, facade.GetComponent<AdTimer>()!.autoPlay);
            Assert.Empty(log.Warnings);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
