/*
 * Checks the order in which the facade starts the ad service, attribution, the ad units and
 * analytics, and what holds them back. The tests build a facade through PublishingHost, let the
 * fakes answer when the test chooses, and compare the shared call log. AddFacade leaves the ad
 * service waiting, whereas ReadyFacade also finishes its initialization. Consent, empty settings,
 * a second facade and development builds each change the path.
 */
using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Core;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class StartupTests
{
    /// <summary>
    /// Used to check how often these calls occur, not their order, which differs from the order of
    /// this list.
    /// </summary>
    static readonly string[] Started = { "attribution.start", "ads.createBanner BottomCenter", "ads.loadInterstitial", "ads.loadRewarded", "analytics.initialize" };

    [Fact]
    public void The_ad_service_starts_first_and_the_others_only_once_it_is_ready()
    {
        var host = new PublishingHost();
        host.AddFacade();

        // The whole log is compared, so a call to any other service before the ad service is ready
        // fails here. These four calls are then skipped below.
        Assert.Equal(new[] { "ads.dataProcessing", "ads.key sdk-key", "ads.verbose False", "ads.initialize" }, host.Calls.Calls);

        host.Ads.FinishInitialization();

        // Attribution, then the interstitial, banner and rewarded units, then analytics.
        var after = host.Calls.Calls.Skip(4).ToList();
        Assert.Equal("attribution.start", after[0]);
        Assert.True(after.IndexOf("ads.loadInterstitial") < after.IndexOf("ads.createBanner BottomCenter"), string.Join(", ", after));
        Assert.True(after.IndexOf("ads.createBanner BottomCenter") < after.IndexOf("ads.loadRewarded"), string.Join(", ", after));
        Assert.Equal("analytics.initialize", after[^1]);
        Assert.Equal(AttributionEnvironment.Production, host.Attribution.Config!.Environment);
    }

    [Fact]
    public void A_consent_dialog_that_is_never_answered_starts_nothing_and_an_answer_starts_everything()
    {
        var host = new PublishingHost();
        host.AddFacade();
        host.Ads.FinishInitialization(ConsentDialogState.Applies);
        // Runs 300 frames to show that waiting alone does not start anything.
        host.StepSeconds(5);

        Assert.Equal("ads.consentDialog", host.Calls.Calls[^1]);
        foreach (var call in Started) Assert.Equal(0, host.Calls.Count(call));

        host.Ads.DismissConsent();
        // Exactly one call each: the answer must start all parts without starting any twice.
        foreach (var call in Started) Assert.Equal(1, host.Calls.Count(call));
    }

    [Fact]
    public void A_second_facade_removes_its_own_object_and_starts_nothing_again()
    {
        var host = new PublishingHost();
        var first = host.ReadyFacade();
        // Taken once the first facade has started everything; the total must not change
        // afterwards.
        int calls = host.Calls.Calls.Count;

        var second = host.AddFacade();
        // Signals readiness a second time, which would add calls if either facade reacted by
        // starting its services again.
        host.Ads.FinishInitialization();
        host.Step();

        Assert.True(second.IsDestroyed, "the second facade's object should be gone");
        Assert.False(first.IsDestroyed);
        Assert.Equal(calls, host.Calls.Calls.Count);
        // The static timer must still be the first facade's, not that of the removed object.
        Assert.Same(first.GetComponent<AdTimer>(), KorvelPublishing.AdTimer);
    }

    [Fact]
    public void The_facade_object_survives_a_scene_load()
    {
        var host = new PublishingHost();
        // The scene builds nothing, so the facade object can only be alive after the load if it
        // was carried over.
        host.World.Scenes.Register("Empty", () => { });
        var facade = host.ReadyFacade();
        host.World.Scenes.LoadNow("Empty");
        Assert.False(facade.IsDestroyed);
    }

    [Fact]
    public void Empty_settings_are_reported_and_their_part_is_skipped()
    {
        var host = new PublishingHost();
        // The callback runs after the host has filled in its test ids and before the object wakes,
        // so the empty values are the ones seen at startup.
        host.ReadyFacade((f, _) =>
        {
            f.adjustAppToken = "";
            f.maxAndroidInterstitialAdUnitId = f.maxAndroidBannerAdUnitId = f.maxAndroidRewardedAdUnitId = "";
        });

        // The missing app token is a warning, while missing ad unit ids are only logged as
        // information.
        Assert.Equal(new[] { "adjustAppToken is not set" }, host.Log.Warnings);
        Assert.Equal(new[] { "InterstitialAdUnitId is not set", "BannerAdUnitId is not set", "RewardedAdUnitId is not set" },
            host.Infos.Where(m => m.EndsWith("is not set", StringComparison.Ordinal)));
        Assert.Equal(0, host.Calls.Count("attribution.start"));
        Assert.DoesNotContain(host.Calls.Calls, c => c.StartsWith("ads.load", StringComparison.Ordinal) || c.StartsWith("ads.createBanner", StringComparison.Ordinal));
        // Analytics must still start although attribution and the ad units were skipped.
        Assert.Equal(1, host.Calls.Count("analytics.initialize"));
    }

    [Fact]
    public void A_development_build_starts_attribution_in_the_sandbox_and_initialises_analytics_before_the_ads_wait_for_the_advertising_id()
    {
        var host = new PublishingHost(development: true, advertisingIdSupported: true);
        host.ReadyFacade();

        Assert.Equal(AttributionEnvironment.Sandbox, host.Attribution.Config!.Environment);
        Assert.Contains("isSupportedAdvertisingId: True", host.Infos);
        Assert.Equal(1, host.Calls.Count("analytics.initialize"));
        // The ad units wait for the advertising id, while analytics has already started without
        // it.
        Assert.Equal(0, host.Calls.Count("ads.loadInterstitial"));

        host.AdvertisingId.Answer("device-1");
        Assert.Contains("advertisingId: device-1, trackingEnabled: True, error: ", host.Infos);
        int testDevice = host.Calls.IndexOf("ads.testDevice device-1");
        // The test device must be registered before the first ad is loaded, and both come after
        // analytics.
        Assert.True(testDevice > host.Calls.IndexOf("analytics.initialize") && testDevice < host.Calls.IndexOf("ads.loadInterstitial"),
            string.Join(", ", host.Calls.Calls));
    }

    [Fact]
    public void A_development_build_without_an_advertising_id_initialises_the_ads_at_once()
    {
        var host = new PublishingHost(development: true, advertisingIdSupported: false);
        host.ReadyFacade();

        Assert.Contains("isSupportedAdvertisingId: False", host.Infos);
        // With no id to wait for, the ads load before analytics starts, the reverse of the order
        // in the test above.
        Assert.True(host.Calls.IndexOf("ads.loadInterstitial") < host.Calls.IndexOf("analytics.initialize"));
    }
}
