/*
 * Connects the ad units to the facade's static calls and events. InitializeAds subscribes the
 * facade to each configured unit's callbacks and then starts that unit; the callbacks raise the
 * public events or show the banner. Static show calls go the other way, checking readiness before
 * they reach the mediation service. The banner differs: showBannerAd holds the wanted state, and
 * _isBannerAdInitialized tells whether a first load has arrived so the wish can be carried out.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

public partial class KorvelPublishing
{
    AdCallbacks? _interstitialCallbacks, _bannerCallbacks, _rewardedCallbacks;
    /// <summary>
    /// The impression that last granted a reward; OnRewardReceived compares against it to drop
    /// repeats.
    /// </summary>
    long _lastRewardedImpression = -1;

    // The facade's handlers go in before each unit's own, so they run first.
    void InitializeAds()
    {
        // Checked again here because in development builds this runs as a callback of the test
        // mode attempt, and the facade may be gone by then.
        if (_instance != this || IsDestroyed) return;
        var mediation = Mediation;

        if (string.IsNullOrEmpty(InterstitialAdUnitId)) Log.Info("InterstitialAdUnitId is not set");
        else if (mediation != null)
        {
            _interstitialCallbacks = mediation.Interstitial;
            _interstitialCallbacks.OnAdHiddenEvent += OnInterstitialHidden;
            GetComponent<InterstitialAdBehaviour>()?.InitializeInterstitialAds(InterstitialAdUnitId);
        }

        if (string.IsNullOrEmpty(BannerAdUnitId)) Log.Info("BannerAdUnitId is not set");
        else if (mediation != null)
        {
            _bannerCallbacks = mediation.Banner;
            _bannerCallbacks.OnAdLoadedEvent += OnBannerLoaded;
            GetComponent<BannerAdBehaviour>()?.InitializeBannerAds(BannerAdUnitId, Color.White, BannerPosition.BottomCenter);
        }

        // Rewarded comes last, so returning early skips no other unit. Each unit stands alone: a
        // missing id leaves the others working.
        if (string.IsNullOrEmpty(RewardedAdUnitId))
        {
            Log.Info("RewardedAdUnitId is not set");
            return;
        }
        if (mediation == null) return;
        _rewardedCallbacks = mediation.Rewarded;
        _rewardedCallbacks.OnAdHiddenEvent += OnRewardedHidden;
        _rewardedCallbacks.OnAdReceivedRewardEvent += OnRewardReceived;
        GetComponent<RewardedAdBehaviour>()?.InitializeRewardedAds(RewardedAdUnitId);
    }

    /// <summary>
    /// Detaches from the sets kept at subscription, not from whatever the service offers now.
    /// Clearing the fields makes a repeated call harmless; both OnDestroy and ResetStatics come
    /// here.
    /// </summary>
    void UnregisterAdHandlers()
    {
        if (_interstitialCallbacks != null) _interstitialCallbacks.OnAdHiddenEvent -= OnInterstitialHidden;
        if (_bannerCallbacks != null) _bannerCallbacks.OnAdLoadedEvent -= OnBannerLoaded;
        if (_rewardedCallbacks != null)
        {
            _rewardedCallbacks.OnAdHiddenEvent -= OnRewardedHidden;
            _rewardedCallbacks.OnAdReceivedRewardEvent -= OnRewardReceived;
        }
        _interstitialCallbacks = _bannerCallbacks = _rewardedCallbacks = null;
    }

    bool IsLiveFacade => _instance == this && !IsDestroyed;

    void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        if (IsLiveFacade) OnAfterHideInterstitialEvent?.Invoke();
    }

    void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        if (IsLiveFacade) OnAfterHideRewardedAdEvent?.Invoke();
    }

    void OnRewardReceived(string adUnitId, AdReward reward, AdInfo info)
    {
        // Tested before the impression is recorded, so a facade that is no longer current leaves
        // no trace.
        if (!IsLiveFacade) return;
        // One watched ad grants one reward, however often the service reports it.
        if (info.ImpressionId != 0 && info.ImpressionId == _lastRewardedImpression) return;
        // An id of 0 is never taken for a repeat: reports 7, 7, 0, 0 grant three rewards, one for
        // 7 and one for each 0.
        _lastRewardedImpression = info.ImpressionId;
        OnReceiveRewardEvent?.Invoke();
    }

    void OnBannerLoaded(string adUnitId, AdInfo info)
    {
        // Only the first load gets past this. Later loads leave the banner as ShowBannerAd or
        // HideBannerAd last set it.
        if (!IsLiveFacade || _isBannerAdInitialized) return;
        if (showBannerAd) Mediation?.ShowBanner(BannerAdUnitId);
        _isBannerAdInitialized = true;
    }

    public static bool IsInterstitialAdReady() =>
        IsUnitReady(InterstitialAdUnitId, "InterstitialAdUnitId is not set", static (m, id) => m.IsInterstitialReady(id));

    public static void ShowInterstitialAd()
    {
        // When no ad is ready, neither the event nor the timer reset happens, so subscribers to
        // the before event hear only of real attempts.
        if (!IsInterstitialAdReady()) return;
        OnBeforeShowInterstitialEvent?.Invoke();
        Mediation?.ShowInterstitial(InterstitialAdUnitId);
        AdTimer?.ResetTimer();
    }

    public static bool IsRewardedAdReady() =>
        IsUnitReady(RewardedAdUnitId, "RewardedAdUnitId is not set", static (m, id) => m.IsRewardedAdReady(id));

    /// <summary>
    /// Shared by both fullscreen formats. The ids read as empty while there is no facade, so that
    /// case also ends in the warning and false. The check is passed in as a static lambda, which
    /// captures nothing.
    /// </summary>
    static bool IsUnitReady(string adUnitId, string notSet, Func<IAdMediation, string, bool> ready)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Log.Warning(notSet);
            return false;
        }
        var mediation = Mediation;
        return mediation != null && ready(mediation, adUnitId);
    }

    public static void ShowRewardedAd()
    {
        if (!IsRewardedAdReady()) return;
        OnBeforeShowRewardedAdEvent?.Invoke();
        Mediation?.ShowRewardedAd(RewardedAdUnitId);
    }

    public static void ShowBannerAd()
    {
        if (_instance == null) return;
        // Recorded even before the banner has loaded; OnBannerLoaded then shows it on the first
        // load.
        _instance.showBannerAd = true;
        if (!string.IsNullOrEmpty(BannerAdUnitId) && _instance._isBannerAdInitialized) Mediation?.ShowBanner(BannerAdUnitId);
    }

    public static void HideBannerAd()
    {
        if (_instance == null) return;
        // Hiding before the first load only clears the wish, and OnBannerLoaded then leaves the
        // banner unshown.
        _instance.showBannerAd = false;
        if (!string.IsNullOrEmpty(BannerAdUnitId) && _instance._isBannerAdInitialized) Mediation?.HideBanner(BannerAdUnitId);
    }

    /// <summary>The banner's height in screen pixels; 0 while it is set to hidden or there is no facade.</summary>
    public static float GetBannerAdHeight()
    {
        // Goes by the wanted state, not by whether a banner has loaded, so a height can be
        // returned before the first load. The result is height times density: 50 at density 3
        // gives 150 pixels.
        if (_instance == null || !_instance.showBannerAd) return 0f;
        var mediation = Mediation;
        return mediation == null ? 0f : mediation.GetAdaptiveBannerHeight(-1f) * mediation.GetScreenDensity();
    }

    public static void ShowAppLovinMediationDebugger() => Mediation?.ShowMediationDebugger();
}
