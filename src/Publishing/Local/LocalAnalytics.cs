/*
 * Turns each analytics call into one line of the given EventLog, with the same five fields in the
 * same order: kind, name, status, value, environment. Fields a kind of event has no use for are
 * written as null. Initialize logs its line on the first call only; the Add overloads meet in
 * Progression and Design, which do not look at IsInitialized.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Local;

/// <summary>The analytics service of the desktop: progression and design events become lines of a local file. Nothing is sent anywhere.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    readonly EventLog _log;
    readonly string _environment;

    public LocalAnalytics(EventLog log, bool sandbox)
    {
        _log = log;
        _environment = sandbox ? "sandbox" : "production";
    }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log.Append(("kind", "initialize"), ("name", null), ("status", null), ("value", null), ("environment", _environment));
    }

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression) => Progression(status, progression, null);
    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression, int score) => Progression(status, progression, score);
    public void AddDesignEvent(string eventName) => Design(eventName, null);
    public void AddDesignEvent(string eventName, float eventValue) => Design(eventName, eventValue);

    void Progression(AnalyticsProgressionStatus status, string progression, int? score) =>
        _log.Append(("kind", "progression"), ("name", progression), ("status", status.ToString()), ("value", score), ("environment", _environment));

    /// <summary>
    /// A missing value boxes to null and is logged as null, while 0 stays the number 0.
    /// </summary>
    void Design(string eventName, float? value) =>
        _log.Append(("kind", "design"), ("name", eventName), ("status", null), ("value", value), ("environment", _environment));
}
