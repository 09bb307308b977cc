/*
 * Creates the banner unit once and keeps the callback set it subscribed to, so that destruction
 * detaches from that same set. The unit's handlers are empty: the reaction to a loaded banner sits
 * in the facade, which subscribes to the same callbacks before it calls InitializeBannerAds.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>Owns the banner unit: creates it and listens to its callbacks. Showing and hiding it is the facade's work.</summary>
public class BannerAdBehaviour : Behaviour
{
    AdCallbacks? _callbacks;

    public void InitializeBannerAds(string bannerAdUnitId, Color backgroundColor, BannerPosition bannerPosition)
    {
        var mediation = PublishingServices.AdMediation;
        // A kept callback set marks the work as done, so a second call neither creates another
        // banner nor subscribes twice. Without a mediation service nothing is kept, and a later
        // call can still succeed.
        if (_callbacks != null || mediation == null) return;
        mediation.CreateBanner(bannerAdUnitId, bannerPosition);
        mediation.SetBannerBackgroundColor(bannerAdUnitId, backgroundColor);
        _callbacks = mediation.Banner;
        _callbacks.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        _callbacks.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        _callbacks.OnAdClickedEvent += OnBannerAdClickedEvent;
        _callbacks.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        _callbacks.OnAdExpandedEvent += OnBannerAdExpandedEvent;
        _callbacks.OnAdCollapsedEvent += OnBannerAdCollapsedEvent;
    }

    protected override void OnDestroy()
    {
        // Null means initialization never got as far as subscribing, so there is nothing to
        // detach.
        if (_callbacks == null) return;
        _callbacks.OnAdLoadedEvent -= OnBannerAdLoadedEvent;
        _callbacks.OnAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
        _callbacks.OnAdClickedEvent -= OnBannerAdClickedEvent;
        _callbacks.OnAdRevenuePaidEvent -= OnBannerAdRevenuePaidEvent;
        _callbacks.OnAdExpandedEvent -= OnBannerAdExpandedEvent;
        _callbacks.OnAdCollapsedEvent -= OnBannerAdCollapsedEvent;
        _callbacks = null;
    }

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo info) { }
    void OnBannerAdLoadFailedEvent(string adUnitId, AdError error) { }
    void OnBannerAdClickedEvent(string adUnitId, AdInfo info) { }
    void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo info) { }
    void OnBannerAdExpandedEvent(string adUnitId, AdInfo info) { }
    void OnBannerAdCollapsedEvent(string adUnitId, AdInfo info) { }
}
