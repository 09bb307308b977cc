/*
 * Connects the fullscreen-ad logic of FullscreenAdUnit to the mediation service's rewarded format.
 * InitializeRewardedAds hands the base the unit id and the rewarded callbacks, and Register
 * attaches or detaches the handlers. Those pass loads, load failures and the end of a show back to
 * the base, while Load leads down to the service.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>Owns the rewarded unit: loads it, retries failed loads, and loads the next one after each show.</summary>
public class RewardedAdBehaviour : FullscreenAdUnit
{
    public void InitializeRewardedAds(string loadAdUnitId)
    {
        // Without a mediation service nothing is initialised; a service installed later is picked
        // up only by calling this again.
        var mediation = PublishingServices.AdMediation;
        if (mediation != null) Initialize(loadAdUnitId, mediation.Rewarded);
    }

    protected override void Register(AdCallbacks c, bool subscribe)
    {
        // Both halves must name the same eight handlers: one missing from the removals would keep
        // hearing events after unsubscribing, and run twice after another subscription.
        if (subscribe)
        {
            c.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
            c.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
            c.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
            c.OnAdClickedEvent += OnRewardedAdClickedEvent;
            c.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
            c.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
            c.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
            c.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
            return;
        }
        c.OnAdLoadedEvent -= OnRewardedAdLoadedEvent;
        c.OnAdLoadFailedEvent -= OnRewardedAdFailedEvent;
        c.OnAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        c.OnAdClickedEvent -= OnRewardedAdClickedEvent;
        c.OnAdRevenuePaidEvent -= OnRewardedAdRevenuePaidEvent;
        c.OnAdHiddenEvent -= OnRewardedAdHiddenEvent;
        c.OnAdDisplayFailedEvent -= OnRewardedAdFailedToDisplayEvent;
        c.OnAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
    }

    protected override string RetryMethodName => nameof(LoadRewardedAd);
    protected override void Load() => LoadRewardedAd();

    void LoadRewardedAd() => PublishingServices.AdMediation?.LoadRewardedAd(adUnitId);

    void OnRewardedAdLoadedEvent(string id, AdInfo info) => OnLoaded(id, info);
    void OnRewardedAdFailedEvent(string id, AdError error) => OnLoadFailed(id, error);
    void OnRewardedAdDisplayedEvent(string id, AdInfo info) { }
    void OnRewardedAdClickedEvent(string id, AdInfo info) { }
    void OnRewardedAdRevenuePaidEvent(string id, AdInfo info) { }
    void OnRewardedAdHiddenEvent(string id, AdInfo info) => OnClosedOrFailedToDisplay(id);
    /// <summary>
    /// Takes the same route as a hidden ad, so a show that failed is followed up like one that was
    /// closed.
    /// </summary>
    void OnRewardedAdFailedToDisplayEvent(string id, AdError error, AdInfo info) => OnClosedOrFailedToDisplay(id);
    void OnRewardedAdReceivedRewardEvent(string id, AdReward reward, AdInfo info) { }
}
