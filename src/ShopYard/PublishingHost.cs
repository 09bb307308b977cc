using Korvel.KorvelPublishing;
using Korvel.KorvelPublishing.Local;
using Korvel.KorvelPublishing.Sdk;
using Korvel.KorvelPublishing.Settings;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard;

/// <summary>
/// Puts the publisher layer into a run: the local services (event files under the data folder, the ad stand-ins in
/// the window), the facade's object in every loaded scene (the copies after the first remove themselves), and the
/// game's stage starts and clears as progression events.
/// </summary>
public static class PublishingHost
{
    public const string EventsFolder = "events";
    public const string AttributionFile = "attribution.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";

    static Action<int, string>? _started, _cleared;

    // The ads and dialogs are drawn in the colours of the game's own panels.
    static readonly StandInPalette GamePalette = new(PanelKit.Shade, PanelKit.Cream, PanelKit.Coral, PanelKit.CoralDark,
        PanelKit.Green, PanelKit.GreenDark, PanelKit.Grey, PanelKit.GreyDark, PanelKit.Ink);

    public static void Install(World world, HostOptions options)
    {
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        try { InstallInCurrent(world, options); }
        finally { previous?.MakeCurrent(); }
    }

    static void InstallInCurrent(World world, HostOptions options)
    {
        KorvelPublishing.ResetStatics();
        var settings = PublishingSettings.Load(options.DataDir);
        bool automated = options.Dev || options.Headless || options.Autoplay;
        bool adsOnScreen = !automated || settings.standIn.adsInTestRuns;

        string events = Path.Combine(options.DataDir, EventsFolder);
        var mediation = new LocalAdMediation(settings.standIn, world.Prefs, options.Seed);
        var advertisingId = new LocalAdvertisingId(world.Prefs);
        PublishingServices.AdMediation = mediation;
        PublishingServices.AdvertisingId = advertisingId;
        PublishingServices.Attribution = new LocalAttribution(new EventLog(Path.Combine(events, AttributionFile)));
        PublishingServices.Analytics = new LocalAnalytics(new EventLog(Path.Combine(events, AnalyticsFile)), sandbox: options.Dev);

        var standIn = new SceneObject(world, "AdStandIn");
        SceneObject.DontDestroyOnLoad(standIn);
        var view = standIn.AddComponent(new AdStandInView { mediation = mediation, advertisingId = advertisingId, palette = GamePalette });
        if (world.InputSource != null) world.InputSource = new StandInInputGate(world.InputSource, () => view.BlocksYard);
        Autoplay.AutoplayBot.Cover = w => w == world ? (view.BlocksYard, view.ButtonToPress()) : (false, null);

        // The timer waits for the gate to see the player in play; it never counts a frame of a start panel.
        world.Scenes.Loaded += _ => PublishingObject.Build(world, (facade, timer) =>
        {
            settings.ApplyTo(facade, timer, adsOnScreen);
            timer.PauseTimer();
        }, o => o.AddComponent(new AdPlayGate { Covered = () => view.BlocksYard }));

        if (_started != null) StageFlow.StageStarted -= _started;
        if (_cleared != null) StageFlow.StageCleared -= _cleared;
        _started = (_, name) => KorvelPublishing.TrackGAProgressEvent(KorvelPublishing.ProgressionStatus.Start, name);
        _cleared = (index, name) =>
        {
            KorvelPublishing.TrackGAProgressEvent(KorvelPublishing.ProgressionStatus.Complete, name);
            PlayEventTracker.StageClear(index);
        };
        StageFlow.StageStarted += _started;
        StageFlow.StageCleared += _cleared;
    }
}
