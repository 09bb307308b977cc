/*
 * Connects the interstitial callbacks to the load and retry cycle of FullscreenAdUnit.
 * InitializeInterstitialAds hands the callback set to the base, which calls back into Register and
 * then Load. From there a loaded ad clears the failure count, a failed load schedules
 * LoadInterstitial again, and a closed or undisplayed ad starts the next load.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>Owns the interstitial unit: loads it, retries failed loads, and loads the next one after each show.</summary>
public class InterstitialAdBehaviour : FullscreenAdUnit
{
    public void InitializeInterstitialAds(string loadAdUnitId)
    {
        var mediation = PublishingServices.AdMediation;
        if (mediation != null) Initialize(loadAdUnitId, mediation.Interstitial);
    }

    protected override void Register(AdCallbacks c, bool subscribe)
    {
        // Both halves must name the same handlers: one added here but not removed below would
        // still be called after the unit is destroyed.
        if (subscribe)
        {
            c.OnAdLoadedEvent += OnInterstitialLoadedEvent;
            c.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
            c.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
            c.OnAdClickedEvent += OnInterstitialClickedEvent;
            c.OnAdHiddenEvent += OnInterstitialHiddenEvent;
            c.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
            return;
        }
        c.OnAdLoadedEvent -= OnInterstitialLoadedEvent;
        c.OnAdLoadFailedEvent -= OnInterstitialFailedEvent;
        c.OnAdDisplayedEvent -= OnInterstitialDisplayedEvent;
        c.OnAdClickedEvent -= OnInterstitialClickedEvent;
        c.OnAdHiddenEvent -= OnInterstitialHiddenEvent;
        c.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailedEvent;
    }

    /// <summary>
    /// The base schedules the retry by this name, and nameof keeps it right through a rename. The
    /// first failure waits 2 seconds, the second 4, and from the sixth on 64.
    /// </summary>
    protected override string RetryMethodName => nameof(LoadInterstitial);
    protected override void Load() => LoadInterstitial();

    void LoadInterstitial() => PublishingServices.AdMediation?.LoadInterstitial(adUnitId);

    void OnInterstitialLoadedEvent(string id, AdInfo info) => OnLoaded(id, info);
    void OnInterstitialFailedEvent(string id, AdError error) => OnLoadFailed(id, error);
    void OnInterstitialDisplayedEvent(string id, AdInfo info) { }
    void OnInterstitialClickedEvent(string id, AdInfo info) { }
    void OnInterstitialHiddenEvent(string id, AdInfo info) => OnClosedOrFailedToDisplay(id);
    void OnInterstitialDisplayFailedEvent(string id, AdError error, AdInfo info) => OnClosedOrFailedToDisplay(id);
}
