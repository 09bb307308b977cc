using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Local;

/// <summary>The attribution service of the desktop: the start and every tracked event become lines of a local file. Nothing is sent anywhere.</summary>
public sealed class LocalAttribution : IAttribution
{
    readonly EventLog _log;
    readonly Queue<AttributionEvent> _early = new();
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
        while (_early.Count > 0) Write(_early.Dequeue());
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        // Events before the start wait for it, as the service's own queue would keep them.
        if (_config == null)
        {
            if (_early.Count == 0) Log.Info("attribution: not started yet; events wait for the start");
            _early.Enqueue(attributionEvent);
            return;
        }
        Write(attributionEvent);
    }

    void Write(AttributionEvent e) =>
        _log.Append(("kind", "event"), ("token", e.EventToken), ("status", null), ("value", null), ("environment", Environment(_config!)));

    static string Environment(AttributionConfig c) => c.Environment == AttributionEnvironment.Sandbox ? "sandbox" : "production";
}
