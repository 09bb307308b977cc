using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Core;

namespace Korvel.KorvelPublishing.Tests;

/// <summary>
/// A headless world with fake services and the facade's object built as a scene builds it (ad timer, three units,
/// facade, woken together). Frames are exactly 1/60 s; callbacks rethrow.
/// </summary>
public sealed class PublishingHost
{
    public const float FrameTime = 1f / 60f;

    public World World { get; }
    public MemoryLogSink Log { get; } = new();
    public CallLog Calls { get; } = new();
    public FakeAdMediation Ads { get; }
    public FakeAttribution Attribution { get; }
    public FakeAnalytics Analytics { get; }
    public FakeAdvertisingId AdvertisingId { get; }

    public PublishingHost(bool development = false, bool advertisingIdSupported = false)
    {
        KorvelPublishing.ResetStatics();
        PlayEventTracker.SetTokens(Array.Empty<string>());
        Ads = new FakeAdMediation(Calls);
        Attribution = new FakeAttribution(Calls);
        Analytics = new FakeAnalytics(Calls);
        AdvertisingId = new FakeAdvertisingId(Calls, advertisingIdSupported);
        PublishingServices.AdMediation = Ads;
        PublishingServices.Attribution = Attribution;
        PublishingServices.Analytics = Analytics;
        PublishingServices.AdvertisingId = AdvertisingId;
        World = new World(new WorldOptions
        {
            IsDevelopmentBuild = development,
            RethrowExceptions = true,
            LogSinks = new ILogSink[] { Log },
        }).MakeCurrent();
    }

    /// <summary>Builds one facade object; <paramref name="configure"/> sets its scene values before it wakes.</summary>
    public SceneObject AddFacade(Action<KorvelPublishing, AdTimer>? configure = null)
    {
        World.MakeCurrent();
        return PublishingObject.Build(World, (facade, timer) =>
        {
            facade.adjustAppToken = "app-token";
            facade.maxSDKKey = "sdk-key";
            facade.maxAndroidInterstitialAdUnitId = "inter";
            facade.maxAndroidBannerAdUnitId = "banner";
            facade.maxAndroidRewardedAdUnitId = "rewarded";
            configure?.Invoke(facade, timer);
        });
    }

    /// <summary>A facade whose mediation service has started (no consent dialog).</summary>
    public SceneObject ReadyFacade(Action<KorvelPublishing, AdTimer>? configure = null)
    {
        var o = AddFacade(configure);
        Ads.FinishInitialization();
        return o;
    }

    public PublishingHost Step(int frames = 1)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
        return this;
    }

    public PublishingHost StepSeconds(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    public IEnumerable<string> Infos => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);
}
