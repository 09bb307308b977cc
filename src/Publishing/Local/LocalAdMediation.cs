using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Storage;

namespace Korvel.KorvelPublishing.Local;

// The fill draws from a seeded source of its own, so that ads never shift the game's random sequence.
#pragma warning disable RS0030

/// <summary>
/// The ad-mediation service of the desktop. Loads take a short real-time delay and succeed by a fill rate drawn from a
/// seeded random source of its own (the game's random numbers are untouched); an interstitial can be closed after a
/// few seconds, a rewarded ad grants its reward after its countdown; the consent answer is kept in the preference
/// store. <see cref="AdStandInView"/> draws all of it and calls <see cref="Tick"/> once a frame.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    public const string ConsentPrefsKey = "KorvelPublishing.consent";
    public const string NetworkName = "local";
    const float BannerRefreshSeconds = 30f;
    const float BannerRetrySeconds = 5f;

    readonly Settings.PublishingSettings.StandIn _settings;
    readonly PlayerPrefsStore _prefs;
    readonly System.Random _fill;
    readonly Dictionary<string, AdUnitState> _units = new();
    readonly List<AdUnitState> _unitList = new();
    bool _initializing;
    long _impressions;

    public LocalAdMediation(Settings.PublishingSettings.StandIn settings, PlayerPrefsStore prefs, int seed)
    {
        _settings = settings;
        _prefs = prefs;
        _fill = new System.Random(seed);
    }

    public event Action<AdMediationConfiguration>? OnSdkInitializedEvent;
    public event Action? OnConsentDialogDismissedEvent;

    public AdCallbacks Interstitial { get; } = new();
    public AdCallbacks Rewarded { get; } = new();
    public AdCallbacks Banner { get; } = new();

    public bool IsInitialized { get; private set; }
    public string SdkKey { get; private set; } = "";
    public bool VerboseLogging { get; private set; }
    public bool TestMode { get; private set; }
    public bool ConsentDialogOpen { get; private set; }
    public bool MediationDebuggerOpen { get; set; }
    public IReadOnlyList<AdUnitState> Units => _unitList;
    public FullscreenAdShow? Showing { get; private set; }
    public bool BannerVisible { get; private set; }
    public Color BannerBackground { get; private set; } = Color.White;
    public BannerPosition BannerPlace { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The stored answer of the consent dialog: true, false, or null when it was never answered.</summary>
    public bool? ConsentAnswer => _prefs.GetString(ConsentPrefsKey, "") switch { "granted" => true, "denied" => false, _ => null };

    public void SetDataProcessingOptions(string network, IReadOnlyList<string> options) { }
    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";
    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public void InitializeSdk()
    {
        if (!IsInitialized) _initializing = true;
    }

    public void ShowConsentDialog() => ConsentDialogOpen = true;

    /// <summary>The player's answer to the consent dialog: kept at once, then the dialog closes.</summary>
    public void AnswerConsent(bool granted)
    {
        if (!ConsentDialogOpen) return;
        ConsentDialogOpen = false;
        _prefs.SetString(ConsentPrefsKey, granted ? "granted" : "denied");
        _prefs.Save();
        Log.Info($"consent: {(granted ? "granted" : "denied")}");
        OnConsentDialogDismissedEvent?.Invoke();
    }

    public void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> advertisingIdentifiers) => TestMode = advertisingIdentifiers.Count > 0;
    public void ShowMediationDebugger() => MediationDebuggerOpen = true;

    public void LoadInterstitial(string adUnitId) => StartLoad(Unit(adUnitId, AdFormat.Interstitial));
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, AdFormat.Interstitial);
    public void LoadRewardedAd(string adUnitId) => StartLoad(Unit(adUnitId, AdFormat.Rewarded));
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, AdFormat.Rewarded);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        BannerPlace = position;
        StartLoad(Unit(adUnitId, AdFormat.Banner));
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerBackground = color;
    public void ShowBanner(string adUnitId) => BannerVisible = true;
    public void HideBanner(string adUnitId) => BannerVisible = false;

    /// <summary>An adaptive banner: 50 units per 320 of width, between 50 and 90 units high.</summary>
    public float GetAdaptiveBannerHeight(float width = -1f)
    {
        if (width < 0f) width = (World.CurrentOrNull?.Screen.Width ?? 540) / GetScreenDensity();
        return Math.Clamp(MathF.Round(width * 50f / 320f), 50f, 90f);
    }

    // A desktop pixel is one density-independent unit.
    public float GetScreenDensity() => 1f;

    /// <summary>Advances loads and the ad on the screen by <paramref name="realSeconds"/>; raises the callbacks that fall due.</summary>
    public void Tick(float realSeconds)
    {
        if (_initializing)
        {
            _initializing = false;
            IsInitialized = true;
            var consent = _settings.consentDialogApplies && ConsentAnswer == null ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply;
            OnSdkInitializedEvent?.Invoke(new AdMediationConfiguration(consent));
        }

        for (int i = 0; i < _unitList.Count; i++) TickUnit(_unitList[i], realSeconds);

        if (Showing is { } show)
        {
            show.Elapsed += realSeconds;
            if (show.Unit.Format == AdFormat.Rewarded && !show.RewardGranted && show.Elapsed >= _settings.rewardedSeconds)
            {
                show.RewardGranted = true;
                show.Unit.Note("reward");
                Rewarded.RaiseReceivedReward(show.Unit.AdUnitId, new AdReward("coins", 1), Info(show.Unit, show.ImpressionId));
            }
        }
    }

    /// <summary>The player closes the ad on the screen; ignored until its close button is there.</summary>
    public void CloseShowing()
    {
        if (Showing is not { CanClose: true } show) return;
        Showing = null;
        show.Unit.State = AdLoadState.Idle;
        show.Unit.Note("hidden");
        Verbose($"{show.Unit.Format} {show.Unit.AdUnitId} closed");
        Callbacks(show.Unit.Format).RaiseHidden(show.Unit.AdUnitId, Info(show.Unit, show.ImpressionId));
    }

    void TickUnit(AdUnitState unit, float dt)
    {
        if (unit.State == AdLoadState.Loading)
        {
            unit.LoadTimeLeft -= dt;
            if (unit.LoadTimeLeft > 0f) return;
            FinishLoad(unit);
            return;
        }
        if (unit.Format != AdFormat.Banner) return;
        // Banners load again by themselves: a fresh ad now and then, a failed one a little later.
        unit.RefreshTimeLeft -= dt;
        if (unit.RefreshTimeLeft <= 0f && unit.State is AdLoadState.Ready or AdLoadState.Failed) StartLoad(unit);
    }

    void FinishLoad(AdUnitState unit)
    {
        unit.Loads++;
        var callbacks = Callbacks(unit.Format);
        if (_fill.NextDouble() < _settings.fillRate)
        {
            unit.State = AdLoadState.Ready;
            unit.FailuresInARow = 0;
            unit.RefreshTimeLeft = BannerRefreshSeconds;
            unit.Note("loaded");
            Verbose($"{unit.Format} {unit.AdUnitId} loaded");
            callbacks.RaiseLoaded(unit.AdUnitId, Info(unit, 0));
            return;
        }
        unit.State = AdLoadState.Failed;
        unit.FailuresInARow++;
        unit.RefreshTimeLeft = BannerRetrySeconds;
        unit.Note("no fill");
        Verbose($"{unit.Format} {unit.AdUnitId} not filled");
        callbacks.RaiseLoadFailed(unit.AdUnitId, new AdError(204, "No fill"));
    }

    void StartLoad(AdUnitState unit)
    {
        if (unit.State is AdLoadState.Loading or AdLoadState.Showing) return;
        if (unit.State == AdLoadState.Ready && unit.Format != AdFormat.Banner) return;
        unit.State = AdLoadState.Loading;
        unit.LoadTimeLeft = _settings.loadDelaySeconds;
    }

    bool IsReady(string adUnitId) => _units.TryGetValue(adUnitId, out var u) && u.State == AdLoadState.Ready;

    void Show(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId, format);
        var callbacks = Callbacks(format);
        var info = Info(unit, ++_impressions);
        if (unit.State != AdLoadState.Ready || Showing != null)
        {
            unit.Note("display failed");
            callbacks.RaiseDisplayFailed(adUnitId, new AdError(-23, Showing != null ? "Another ad is on the screen" : "No ad is loaded"), info);
            return;
        }
        unit.State = AdLoadState.Showing;
        unit.Shows++;
        float closeAfter = format == AdFormat.Rewarded ? _settings.rewardedSeconds : _settings.interstitialCloseDelaySeconds;
        Showing = new FullscreenAdShow(unit, info.ImpressionId, closeAfter);
        unit.Note("displayed");
        Verbose($"{format} {adUnitId} shown");
        callbacks.RaiseDisplayed(adUnitId, info);
    }

    AdUnitState Unit(string adUnitId, AdFormat format)
    {
        if (_units.TryGetValue(adUnitId, out var unit)) return unit;
        unit = new AdUnitState(adUnitId, format);
        _units[adUnitId] = unit;
        _unitList.Add(unit);
        return unit;
    }

    AdCallbacks Callbacks(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    void Verbose(string message)
    {
        if (VerboseLogging) Log.Info("ads: " + message);
    }

    static AdInfo Info(AdUnitState unit, long impression) => new(unit.AdUnitId, NetworkName, impression);
}
