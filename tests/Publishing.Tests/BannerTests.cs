/*
 * Checks when the banner is shown or hidden on the ad service and what height the facade reports
 * for it. The service's first loaded callback is the turning point: show and hide requests made
 * earlier are only remembered, and later ones reach the service at once. Tests raise that callback
 * by hand on the fake service and then read the call log or the height.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class BannerTests
{
    /// <summary>
    /// What the test asks of the facade between its setup and the first load.
    /// </summary>
    public enum BeforeLoad { Nothing, Show, Hide }

    [Theory]
    [InlineData(true, BeforeLoad.Nothing, true)]
    [InlineData(false, BeforeLoad.Nothing, false)]
    [InlineData(false, BeforeLoad.Show, true)]
    [InlineData(true, BeforeLoad.Hide, false)]
    public void The_first_banner_load_shows_the_banner_exactly_when_it_is_set_to_be_shown(bool inScene, BeforeLoad call, bool shown)
    {
        var host = new PublishingHost();
        host.ReadyFacade((f, _) => f.showBannerAd = inScene);
        if (call == BeforeLoad.Show) KorvelPublishing.ShowBannerAd();
        if (call == BeforeLoad.Hide) KorvelPublishing.HideBannerAd();
        // Before the first load nothing is shown or hidden on the service.
        Assert.Equal(0, host.Calls.Count("ads.showBanner") + host.Calls.Count("ads.hideBanner"));

        host.Ads.Banner.RaiseLoaded("banner", new AdInfo("banner", "fake"));
        // A repeated load must not show the banner again, so the expected count stays at 1.
        host.Ads.Banner.RaiseLoaded("banner", new AdInfo("banner", "fake"));

        Assert.Equal(shown ? 1 : 0, host.Calls.Count("ads.showBanner"));
        Assert.True(KorvelPublishing.Instance!.IsBannerAdInitialized);
    }

    [Fact]
    public void After_the_first_load_show_and_hide_act_at_once()
    {
        var host = new PublishingHost();
        host.ReadyFacade();
        host.Ads.Banner.RaiseLoaded("banner", new AdInfo("banner", "fake"));

        KorvelPublishing.ShowBannerAd();
        KorvelPublishing.HideBannerAd();
        // Setup has already written to the log, so only the last two entries are compared.
        Assert.Equal(new[] { "ads.showBanner", "ads.hideBanner" }, host.Calls.Calls.TakeLast(2));
    }

    [Fact]
    public void The_banner_height_is_zero_while_hidden_even_after_a_load_and_in_pixels_while_shown()
    {
        var host = new PublishingHost();
        // Asked before a facade exists, the height is zero and the call does not fail.
        Assert.Equal(0f, KorvelPublishing.GetBannerAdHeight());
        host.Ads.AdaptiveHeight = 60f;
        host.Ads.Density = 2f;
        host.ReadyFacade((f, _) => f.showBannerAd = false);
        host.Ads.Banner.RaiseLoaded("banner", new AdInfo("banner", "fake"));
        Assert.Equal(0f, KorvelPublishing.GetBannerAdHeight());

        KorvelPublishing.ShowBannerAd();
        // The adaptive height of 60 times the density of 2 gives 120 pixels.
        Assert.Equal(120f, KorvelPublishing.GetBannerAdHeight());
    }
}
