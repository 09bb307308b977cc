/*
 * Checks when the interstitial and rewarded units load again after a failure, a success or a
 * closed ad. PublishingHost supplies fake ads and a call log; the tests raise callbacks on the
 * fakes, step frames and count the load calls. ReadyFacade already triggers the first load of a
 * unit, and the later counts build on it.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class RetryTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Unit { Interstitial, Rewarded }

    /// <summary>
    /// Gathers what differs between the two units. The ids must match those PublishingHost gives
    /// the facade, and the load names must match what the fake writes to the call log.
    /// </summary>
    static (AdCallbacks callbacks, string id, string load, FullscreenAdUnit behaviour) Of(PublishingHost host, Unit unit, ShopYard.Engine.Core.SceneObject o) =>
        unit == Unit.Interstitial
            ? (host.Ads.Interstitial, "inter", "ads.loadInterstitial", o.GetComponent<InterstitialAdBehaviour>()!)
            : (host.Ads.Rewarded, "rewarded", "ads.loadRewarded", o.GetComponent<RewardedAdBehaviour>()!);

    /// <summary>Fails the current load, then returns how many seconds of game time pass until the unit loads again.</summary>
    static double SecondsUntilNextLoad(PublishingHost host, AdCallbacks callbacks, string id, string load)
    {
        // Counted before the failure is raised, so that even an immediate reload is noticed, on
        // the first frame.
        int loads = host.Calls.Count(load);
        callbacks.RaiseLoadFailed(id, new AdError(204, "No fill"));
        // Gives up after 6000 frames, or 100 seconds, well above the longest wait of 64; the
        // infinite result then fails the caller's comparison.
        for (int frame = 1; frame <= 100 * 60; frame++)
        {
            host.Step();
            if (host.Calls.Count(load) > loads) return frame * PublishingHost.FrameTime;
        }
        return double.PositiveInfinity;
    }

    [Theory]
    [InlineData(Unit.Interstitial)]
    [InlineData(Unit.Rewarded)]
    public void Failed_loads_wait_2_4_8_seconds_and_a_success_starts_over_at_2(Unit unit)
    {
        var host = new PublishingHost();
        var (callbacks, id, load, behaviour) = Of(host, unit, host.ReadyFacade());
        Assert.Equal(1, host.Calls.Count(load));

        // One decimal of precision absorbs a frame of difference, as a frame is only about 0.017
        // seconds.
        foreach (var expected in new[] { 2.0, 4.0, 8.0 })
            Assert.Equal(expected, SecondsUntilNextLoad(host, callbacks, id, load), 1);
        Assert.Equal(3, behaviour.retryAttempt);

        callbacks.RaiseLoaded(id, new AdInfo(id, "fake"));
        // A success clears the count of failures, so the next wait is 2 seconds again and not 16.
        Assert.Equal(0, behaviour.retryAttempt);
        Assert.Equal(2.0, SecondsUntilNextLoad(host, callbacks, id, load), 1);
    }

    [Fact]
    public void The_delay_stays_at_64_seconds_after_ten_failures_in_a_row()
    {
        var host = new PublishingHost();
        host.ReadyFacade();
        double[] delays = Enumerable.Range(0, 10).Select(_ => SecondsUntilNextLoad(host, host.Ads.Interstitial, "inter", "ads.loadInterstitial")).ToArray();
        // The wait doubles up to the sixth failure, where it reaches 64, and then stays there.
        Assert.Equal(new[] { 2.0, 4, 8, 16, 32, 64, 64, 64, 64, 64 }, delays.Select(d => Math.Round(d)));
    }

    [Fact]
    public void A_closed_ad_or_one_that_fails_to_display_loads_the_next_at_once_and_a_unit_initialises_once()
    {
        var host = new PublishingHost();
        var o = host.ReadyFacade();
        var info = new AdInfo("rewarded", "fake", 1);
        host.Ads.Rewarded.RaiseHidden("rewarded", info);
        host.Ads.Rewarded.RaiseDisplayFailed("rewarded", new AdError(-23, "x"), info);
        // One load from startup, one from the closed ad and one from the failed display; no frame
        // is stepped in between, so neither waits for a retry delay.
        Assert.Equal(3, host.Calls.Count("ads.loadRewarded"));

        // Initialising the unit again must not load again, so the count stays at three.
        o.GetComponent<RewardedAdBehaviour>()!.InitializeRewardedAds("rewarded");
        Assert.Equal(3, host.Calls.Count("ads.loadRewarded"));
    }
}
