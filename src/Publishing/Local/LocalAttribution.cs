using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Local;

/// <summary>The attribution service of the desktop: the start and every tracked event become lines of a local file. Nothing is sent anywhere.</summary>
public sealed class LocalAttribution : IAttribution
{
    readonly EventLog _log;
    AttributionConfig? _config;

    public LocalAttribution(EventLog log) { _log = log; }

    public bool IsStarted => _config != null;

    public void Start(AttributionConfig config)
    {
        if (_config != null) return;
        _config = config;
        // The app token identifies the app to the service; it stays out of the file.
        _log.Append(("kind", "start"), ("token", null), ("status", null), ("value", null), ("environment", Environment(config)));
        if (config.LogLevel <= AttributionLogLevel.Info && !(config.AllowSuppressLogLevel && config.LogLevel == AttributionLogLevel.Suppress))
            Log.Info($"attribution: started ({Environment(config)})");
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (_config == null)
        {
            Log.Info($"attribution: not started; event '{attributionEvent.EventToken}' is not tracked");
            return;
        }
        _log.Append(("kind", "event"), ("token", attributionEvent.EventToken), ("status", null), ("value", null), ("environment", Environment(_config)));
    }

    static string Environment(AttributionConfig c) => c.Environment == AttributionEnvironment.Sandbox ? "sandbox" : "production";
}
