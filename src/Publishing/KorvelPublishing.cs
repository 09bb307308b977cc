using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>
/// The publisher layer's one facade: on creation it starts the ad mediation, then (once that is ready and any consent
/// dialog is answered) attribution, the ad units and analytics; afterwards every operation is a static call. Its
/// object also carries the <see cref="AdTimer"/> and the three ad units, and survives scene loads.
/// </summary>
public partial class KorvelPublishing : Behaviour
{
    public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

    public string adjustAppToken = "";
    public AttributionLogLevel adjustLogLevel = AttributionLogLevel.Info;
    public string maxSDKKey = "";
    public string maxIOSInterstitialAdUnitId = "";
    public string maxIOSBannerAdUnitId = "";
    public string maxIOSRewardedAdUnitId = "";
    public string maxAndroidInterstitialAdUnitId = "";
    public string maxAndroidBannerAdUnitId = "";
    public string maxAndroidRewardedAdUnitId = "";
    public bool showBannerAd;
    public bool maxVerboseLogging;

    bool _isBannerAdInitialized;
    static KorvelPublishing? _instance;

    public static AdTimer? AdTimer { get; private set; }

    public static event Action? OnBeforeShowInterstitialEvent;
    public static event Action? OnAfterHideInterstitialEvent;
    public static event Action? OnBeforeShowRewardedAdEvent;
    public static event Action? OnAfterHideRewardedAdEvent;
    public static event Action? OnReceiveRewardEvent;

    static string InterstitialAdUnitId => _instance?.maxAndroidInterstitialAdUnitId ?? "";
    static string BannerAdUnitId => _instance?.maxAndroidBannerAdUnitId ?? "";
    static string RewardedAdUnitId => _instance?.maxAndroidRewardedAdUnitId ?? "";

    /// <summary>The one facade, or null before its object is created.</summary>
    internal static KorvelPublishing? Instance => _instance;
    internal bool IsBannerAdInitialized => _isBannerAdInitialized;
    /// <summary>Set once on-ready has run: attribution, ads and analytics are started.</summary>
    internal bool IsReady { get; private set; }

    static IAdMediation? Mediation => PublishingServices.AdMediation;

    protected override void Awake()
    {
        if (Exists(_instance))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        AdTimer = GetComponent<AdTimer>();
        AppLovinMaxWrapper.InitializeSdk(maxSDKKey, OnReady, maxVerboseLogging);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        UnregisterAdHandlers();
        _instance = null;
        AdTimer = null;
    }

    // Runs once the mediation service is up and any consent dialog has been answered.
    void OnReady()
    {
        if (_instance != this || IsDestroyed || IsReady) return;
        IsReady = true;
        StartAttribution();
        if (Build.IsDevelopment) AppLovinMaxWrapper.AttemptToEnableTestModeAsync(InitializeAds);
        else InitializeAds();
        GameAnalyticsWrapper.Initialize();
    }

    void StartAttribution()
    {
        if (string.IsNullOrEmpty(adjustAppToken))
        {
            Log.Warning("adjustAppToken is not set");
            return;
        }
        var environment = Build.IsEditor || Build.IsDevelopment ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production;
        var config = new AttributionConfig(adjustAppToken, environment, adjustLogLevel == AttributionLogLevel.Suppress)
        {
            LogLevel = adjustLogLevel,
        };
        PublishingServices.Attribution?.Start(config);
    }

    /// <summary>Forgets the facade, every static subscriber and the analytics queue: a process that runs more than one world (tests) starts each from nothing.</summary>
    internal static void ResetStatics()
    {
        if (_instance != null) _instance.UnregisterAdHandlers();
        _instance = null;
        AdTimer = null;
        OnBeforeShowInterstitialEvent = null;
        OnAfterHideInterstitialEvent = null;
        OnBeforeShowRewardedAdEvent = null;
        OnAfterHideRewardedAdEvent = null;
        OnReceiveRewardEvent = null;
        GameAnalyticsWrapper.ResetStatics();
    }
}
