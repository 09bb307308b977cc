/*
 * Exercises interstitial and rewarded ads through the static facade, with a fake mediation service
 * that records calls and lets the test raise its callbacks. A test readies the host and facade,
 * subscribes to the facade's events, asks for an ad and then plays the service's part by raising
 * reward, hidden or load-failed. Results are read from the event counters and from the shared call
 * log, which also shows the order of events and service calls.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Tests;

/// <summary>
/// The tests work on static facade state, and xUnit runs classes of the same collection one after
/// another, so they cannot disturb each other.
/// </summary>
[Collection(PublishingSerial.Name)]
public class AdShowTests
{
    [Fact]
    public void An_interstitial_with_an_empty_unit_id_warns_and_shows_nothing()
    {
        var host = new PublishingHost();
        host.ReadyFacade((f, _) => f.maxAndroidInterstitialAdUnitId = "");
        // The ad is ready, so the empty unit id is the one thing left that can stop the show.
        host.Ads.InterstitialReady = true;
        int before = 0;
        KorvelPublishing.OnBeforeShowInterstitialEvent += () => before++;

        KorvelPublishing.ShowInterstitialAd();

        Assert.Equal(new[] { "InterstitialAdUnitId is not set" }, host.Log.Warnings);
        Assert.Equal(0, host.Calls.Count("ads.showInterstitial"));
        Assert.Equal(0, before);
    }

    [Fact]
    public void A_ready_interstitial_calls_the_before_event_shows_and_resets_the_timer_and_its_close_calls_the_after_event()
    {
        var host = new PublishingHost();
        // The long interval keeps the timer from coming due by itself during the three seconds
        // stepped below.
        host.ReadyFacade((_, t) => t.interval = 1000f);
        host.StepSeconds(3);
        var order = new List<string>();
        // Each entry carries the call count at the moment the event fires. "before 0" therefore
        // proves that the event comes ahead of the show, and "after 1" that it comes ahead of the
        // next load.
        KorvelPublishing.OnBeforeShowInterstitialEvent += () => order.Add("before " + host.Calls.Count("ads.showInterstitial"));
        KorvelPublishing.OnAfterHideInterstitialEvent += () => order.Add("after " + host.Calls.Count("ads.loadInterstitial"));

        // With no ad ready this request must raise no before event either, since the final order
        // list has room for one "before" entry.
        KorvelPublishing.ShowInterstitialAd();
        Assert.Equal(0, host.Calls.Count("ads.showInterstitial"));

        host.Ads.InterstitialReady = true;
        // Confirms there is counted time to lose, so the zero after the show is a real reset.
        Assert.True(KorvelPublishing.AdTimer!.ElapsedTime > 2.9f);
        KorvelPublishing.ShowInterstitialAd();
        Assert.Equal(1, host.Calls.Count("ads.showInterstitial"));
        Assert.Equal(0f, KorvelPublishing.AdTimer.ElapsedTime);

        host.Ads.Interstitial.RaiseHidden("inter", new AdInfo("inter", "fake", 1));
        // The facade's handler runs before the unit's own, which loads the next ad.
        Assert.Equal(new[] { "before 0", "after 1" }, order);
        Assert.Equal(2, host.Calls.Count("ads.loadInterstitial"));
    }

    [Fact]
    public void A_rewarded_ad_grants_one_reward_per_show_and_nothing_once_the_facade_is_gone()
    {
        var host = new PublishingHost();
        var facade = host.ReadyFacade();
        int rewards = 0, hidden = 0, before = 0;
        KorvelPublishing.OnReceiveRewardEvent += () => rewards++;
        KorvelPublishing.OnAfterHideRewardedAdEvent += () => hidden++;
        KorvelPublishing.OnBeforeShowRewardedAdEvent += () => before++;

        KorvelPublishing.ShowRewardedAd();
        Assert.Equal(0, before);
        host.Ads.RewardedReady = true;
        KorvelPublishing.ShowRewardedAd();
        Assert.Equal(1, before);
        Assert.Equal(1, host.Calls.Count("ads.showRewarded"));

        var info = new AdInfo("rewarded", "fake", 7);
        // Both callbacks carry impression 7 and count as one reward. Impression 8 below is a new
        // show and brings the total to 2.
        host.Ads.Rewarded.RaiseReceivedReward("rewarded", new AdReward("coins", 1), info);
        host.Ads.Rewarded.RaiseReceivedReward("rewarded", new AdReward("coins", 1), info);
        host.Ads.Rewarded.RaiseHidden("rewarded", info);
        Assert.Equal((1, 1), (rewards, hidden));

        host.Ads.Rewarded.RaiseReceivedReward("rewarded", new AdReward("coins", 1), info with { ImpressionId = 8 });
        Assert.Equal(2, rewards);

        ShopYard.Engine.Core.SceneObject.Destroy(facade);
        // A frame passes after Destroy before the load count is taken, so the comparison starts
        // from the state without a facade.
        host.Step();
        int loads = host.Calls.Count("ads.loadRewarded");
        host.Ads.Rewarded.RaiseReceivedReward("rewarded", new AdReward("coins", 1), info with { ImpressionId = 9 });
        host.Ads.Rewarded.RaiseHidden("rewarded", info);
        host.Ads.Rewarded.RaiseLoadFailed("rewarded", new AdError(1, "x"));
        // The long wait gives a delayed retry after the failed load time to show up in the load
        // count.
        host.StepSeconds(70);
        Assert.Equal((2, 1), (rewards, hidden));
        Assert.Equal(loads, host.Calls.Count("ads.loadRewarded"));
        Assert.Null(KorvelPublishing.AdTimer);
    }
}
