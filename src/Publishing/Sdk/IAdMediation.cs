namespace Korvel.KorvelPublishing.Sdk;

/// <summary>
/// The ad-mediation service: started once with a key, then loads and shows interstitial, rewarded and banner units
/// by id and reports back through <see cref="Interstitial"/>, <see cref="Rewarded"/> and <see cref="Banner"/>.
/// Everything runs on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once the service has finished starting.</summary>
    event Action<AdMediationConfiguration>? OnSdkInitializedEvent;
    /// <summary>Raised when the user has answered the consent dialog.</summary>
    event Action? OnConsentDialogDismissedEvent;

    AdCallbacks Interstitial { get; }
    AdCallbacks Rewarded { get; }
    AdCallbacks Banner { get; }

    void SetDataProcessingOptions(string network, IReadOnlyList<string> options);
    void SetSdkKey(string sdkKey);
    void SetVerboseLogging(bool enabled);
    void InitializeSdk();
    void ShowConsentDialog();
    void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> advertisingIdentifiers);
    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    /// <summary>The height in density-independent units of an adaptive banner as wide as <paramref name="width"/> (-1: the whole screen).</summary>
    float GetAdaptiveBannerHeight(float width = -1f);
    /// <summary>Screen pixels per density-independent unit.</summary>
    float GetScreenDensity();
}
