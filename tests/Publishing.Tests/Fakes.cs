/*
 * Replaces the advertising, attribution, analytics and advertising id services with fakes that
 * write calls as text into a CallLog. Fakes given the same log append to one list, so a test can
 * compare the order of calls across services. Nothing is answered on its own: a test sets
 * readiness and sizes as properties, and raises callbacks through FinishInitialization,
 * DismissConsent, Answer or the AdCallbacks objects. Code that waits for a service therefore stays
 * waiting until the test replies.
 */
using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Mathematics;

namespace Korvel.KorvelPublishing.Tests;

/// <summary>Every call to the fake services, in one list, so the order across services can be checked.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = new();
    public void Add(string call) => Calls.Add(call);
    /// <summary>
    /// The whole text must match. An entry such as "ads.createBanner" carries its position after a
    /// space and is not found by the bare name.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
    /// <summary>
    /// Gives the first occurrence, or -1 when the call was never made, so an order check should
    /// also make sure that the call exists.
    /// </summary>
    public int IndexOf(string call) => Calls.IndexOf(call);
}

public sealed class FakeAdMediation : IAdMediation
{
    readonly CallLog _log;
    public FakeAdMediation(CallLog log) { _log = log; }

    public event Action<AdMediationConfiguration>? OnSdkInitializedEvent;
    public event Action? OnConsentDialogDismissedEvent;
    /// <summary>
    /// Tests raise loaded, hidden, reward and failure callbacks on these three objects; the load
    /// and show methods below raise none.
    /// </summary>
    public AdCallbacks Interstitial { get; } = new();
    public AdCallbacks Rewarded { get; } = new();
    public AdCallbacks Banner { get; } = new();
    /// <summary>
    /// Showing an ad does not clear this flag, so an ad stays ready for repeated shows until the
    /// test turns it off.
    /// </summary>
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    public float AdaptiveHeight { get; set; } = 84f;
    public float Density { get; set; } = 1f;

    /// <summary>
    /// Completes the start that InitializeSdk only logs. Subscribers must be attached by then,
    /// since the event is not replayed for later ones.
    /// </summary>
    public void FinishInitialization(ConsentDialogState consent = ConsentDialogState.DoesNotApply) =>
        OnSdkInitializedEvent?.Invoke(new AdMediationConfiguration(consent));
    public void DismissConsent() => OnConsentDialogDismissedEvent?.Invoke();

    public void SetDataProcessingOptions(string network, IReadOnlyList<string> options) => _log.Add("ads.dataProcessing");
    public void SetSdkKey(string sdkKey) => _log.Add("ads.key " + sdkKey);
    public void SetVerboseLogging(bool enabled) => _log.Add("ads.verbose " + enabled);
    public void InitializeSdk() => _log.Add("ads.initialize");
    public void ShowConsentDialog() => _log.Add("ads.consentDialog");
    /// <summary>
    /// The ids are joined with commas, so "a" and "b" are logged as "ads.testDevice a,b".
    /// </summary>
    public void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> ids) => _log.Add("ads.testDevice " + string.Join(",", ids));
    public void ShowMediationDebugger() => _log.Add("ads.debugger");
    /// <summary>
    /// The load, ready and show members leave the unit id out, so a test can count calls without
    /// knowing it but cannot tell from the log which unit was meant.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => _log.Add("ads.loadInterstitial");
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => _log.Add("ads.showInterstitial");
    public void LoadRewardedAd(string adUnitId) => _log.Add("ads.loadRewarded");
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => _log.Add("ads.showRewarded");
    public void CreateBanner(string adUnitId, BannerPosition position) => _log.Add("ads.createBanner " + position);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => _log.Add("ads.bannerColor");
    public void ShowBanner(string adUnitId) => _log.Add("ads.showBanner");
    public void HideBanner(string adUnitId) => _log.Add("ads.hideBanner");
    /// <summary>
    /// The width is ignored; the test's own value comes back unchanged.
    /// </summary>
    public float GetAdaptiveBannerHeight(float width = -1f) => AdaptiveHeight;
    public float GetScreenDensity() => Density;
}

public sealed class FakeAttribution : IAttribution
{
    readonly CallLog _log;
    public FakeAttribution(CallLog log) { _log = log; }
    /// <summary>
    /// Null until Start, then the very object the caller passed, so a test can inspect its
    /// settings.
    /// </summary>
    public AttributionConfig? Config { get; private set; }
    public void Start(AttributionConfig config) { Config = config; _log.Add("attribution.start"); }
    public void TrackEvent(AttributionEvent e) => _log.Add("attribution.event " + e.EventToken);
}

public sealed class FakeAnalytics : IAnalytics
{
    readonly CallLog _log;
    public FakeAnalytics(CallLog log) { _log = log; }
    /// <summary>Whether the wrapper already counted itself initialised when each event arrived.</summary>
    public List<bool> InitializedAtEvent { get; } = new();
    /// <summary>
    /// Sets no flag here. The initialised state recorded with events is read from the wrapper.
    /// </summary>
    public void Initialize() => _log.Add("analytics.initialize");
    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression) => Event($"progression {status} {progression}");
    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression, int score) => Event($"progression {status} {progression} {score}");
    public void AddDesignEvent(string eventName) => Event("design " + eventName);
    public void AddDesignEvent(string eventName, float eventValue) => Event($"design {eventName} {eventValue}");

    /// <summary>
    /// The four public event methods end here, so InitializedAtEvent gains one entry per event in
    /// arrival order. Its positions do not match those in the shared log, which holds other calls
    /// too.
    /// </summary>
    void Event(string what)
    {
        InitializedAtEvent.Add(GameAnalyticsWrapper.IsInitialized);
        _log.Add("analytics." + what);
    }
}

public sealed class FakeAdvertisingId : IAdvertisingId
{
    readonly CallLog _log;
    Action<string, bool, string>? _answer;
    public FakeAdvertisingId(CallLog log, bool supported) { _log = log; Supported = supported; }
    public bool Supported { get; }
    /// <summary>
    /// The return value tells at once whether an answer can be expected. When unsupported the
    /// callback is dropped, and when supported a later request replaces the earlier callback.
    /// </summary>
    public bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> answer)
    {
        _log.Add("adid.request");
        if (Supported) _answer = answer;
        return Supported;
    }
    /// <summary>
    /// Does nothing before a supported request. The callback is kept afterwards, so a test can
    /// answer more than once.
    /// </summary>
    public void Answer(string id) => _answer?.Invoke(id, true, "");
}
