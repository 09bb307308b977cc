/*
 * Checks when the ad timer counts, when it shows an interstitial and what pausing does, using
 * simulated seconds. WithTimer readies a facade whose timer plays automatically every 60 s and
 * marks an interstitial as ready, so a test only changes the condition it is about. Shows are
 * counted in the fake service's call log, and counted time is read from the timer itself.
 */
namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class AdTimerTests
{
    static PublishingHost WithTimer(bool development = false, bool enabledInDevelopmentBuild = false)
    {
        var host = new PublishingHost(development);
        host.ReadyFacade((_, t) =>
        {
            t.interval = 60f;
            t.autoPlay = true;
            t.enabledInDevelopmentBuild = enabledInDevelopmentBuild;
        });
        // The answer has to follow the facade's setup, because the fake ignores it until a request
        // has stored a callback.
        if (development) host.AdvertisingId.Answer("x");
        host.Ads.InterstitialReady = true;
        return host;
    }

    [Fact]
    public void With_ads_always_ready_an_interstitial_shows_about_every_60_seconds_of_game_time()
    {
        var host = WithTimer();
        var shownAt = new List<double>();
        KorvelPublishing.OnBeforeShowInterstitialEvent += () => shownAt.Add(host.World.Clock.FrameNow);
        // 185 s covers the due times 60, 120 and 180 and ends well before a fourth at 240.
        host.StepSeconds(185);
        Assert.Equal(3, shownAt.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(shownAt[i], 60.0 * (i + 1) - 0.1, 60.0 * (i + 1) + 0.1);
    }

    [Fact]
    public void No_interstitial_shows_while_the_time_scale_is_0()
    {
        var host = WithTimer();
        host.World.Clock.TimeScale = 0f;
        // At normal speed this span would hold three shows.
        host.StepSeconds(200);
        Assert.Equal(0, host.Calls.Count("ads.showInterstitial"));
        Assert.Equal(0f, KorvelPublishing.AdTimer!.ElapsedTime);
    }

    [Fact]
    public void A_missed_chance_waits_a_full_interval()
    {
        var host = WithTimer();
        host.Ads.InterstitialReady = false;
        // The timer comes due at 60 s and finds no ad. Its next chance is at about 120 s, so
        // nothing shows by 119 s although an ad is ready from 61 s on, and one shows by 121 s.
        host.StepSeconds(61);
        host.Ads.InterstitialReady = true;
        host.StepSeconds(58);
        Assert.Equal(0, host.Calls.Count("ads.showInterstitial"));
        host.StepSeconds(2);
        Assert.Equal(1, host.Calls.Count("ads.showInterstitial"));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 30f)]
    public void A_development_build_counts_only_when_the_timer_is_enabled_for_it(bool enabledInDevelopmentBuild, float counted)
    {
        var host = WithTimer(development: true, enabledInDevelopmentBuild);
        host.StepSeconds(30);
        Assert.Equal(counted, KorvelPublishing.AdTimer!.ElapsedTime, 1);
        // The total is now 130 s, so an enabled timer has come due at 60 and 120.
        host.StepSeconds(100);
        Assert.Equal(enabledInDevelopmentBuild ? 2 : 0, host.Calls.Count("ads.showInterstitial"));
        if (!enabledInDevelopmentBuild) Assert.False(KorvelPublishing.AdTimer.IsReady);
    }

    [Fact]
    public void Pausing_keeps_the_counted_time_and_resuming_goes_on_from_there()
    {
        var host = WithTimer();
        var timer = KorvelPublishing.AdTimer!;
        // Without this the timer would show an ad on reaching 60 s and start over, and the 61 s
        // total could not be observed.
        timer.autoPlay = false;
        host.StepSeconds(20);
        timer.PauseTimer();
        // Were these 50 s counted, the timer would read 70 and not 20.
        host.StepSeconds(50);
        Assert.Equal(20f, timer.ElapsedTime, 1);
        timer.ResumeTimer();
        host.StepSeconds(41);
        Assert.Equal(61f, timer.ElapsedTime, 1);
        Assert.True(timer.IsReady);
        Assert.Equal(0, host.Calls.Count("ads.showInterstitial"));
    }
}
