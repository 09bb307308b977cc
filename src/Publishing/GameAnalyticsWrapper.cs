/*
 * Passes progress and design events to the analytics service, either at once or through a queue.
 * Each tracking call builds a record that carries its own arguments and knows how to send itself,
 * so Send treats both kinds alike. Until Initialize has run, records wait in QueuedEvents; it
 * prepares the scene object, starts the service, empties the queue and only then lets events go
 * straight through.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>Starts the analytics service and holds back the events tracked before it is ready, sending them in order once it is.</summary>
public static class GameAnalyticsWrapper
{
    /// <summary>An analytics event waiting to be sent.</summary>
    public interface IEvent
    {
        void Track();
    }

    public sealed record ProgressEvent(AnalyticsProgressionStatus Status, string Progress, int? Score) : IEvent
    {
        public void Track()
        {
            var analytics = PublishingServices.Analytics;
            // With no service the event is dropped; one taken from the queue is not put back.
            if (analytics == null) return;
            // Only null picks the overload without a score, so a score of 0 is still sent as 0.
            if (Score is { } score) analytics.AddProgressionEvent(Status, Progress, score);
            else analytics.AddProgressionEvent(Status, Progress);
        }
    }

    public sealed record DesignEvent(string EventName, float? Value) : IEvent
    {
        public void Track()
        {
            var analytics = PublishingServices.Analytics;
            if (analytics == null) return;
            if (Value is { } value) analytics.AddDesignEvent(EventName, value);
            else analytics.AddDesignEvent(EventName);
        }
    }

    static bool _isInitialized;

    public static Queue<IEvent> QueuedEvents { get; private set; } = new();

    internal static bool IsInitialized => _isInitialized;

    public static void Initialize()
    {
        EnsureSdkObject();
        PublishingServices.Analytics?.Initialize();
        while (QueuedEvents.Count > 0) QueuedEvents.Dequeue().Track();
        // Set after the loop, so an event tracked while the queue drains joins its end and is sent
        // by the same loop, behind the older ones.
        _isInitialized = true;
    }

    public static void TrackProgressEvent(AnalyticsProgressionStatus status, string progress, int? score = null) =>
        Send(new ProgressEvent(status, progress, score));

    public static void TrackDesignEvent(string eventName, float? eventValue = null) => Send(new DesignEvent(eventName, eventValue));

    static void Send(IEvent e)
    {
        if (_isInitialized) e.Track();
        else QueuedEvents.Enqueue(e);
    }

    // Exactly one object carries the service's component: an existing one is renamed, else a new one is made.
    static void EnsureSdkObject()
    {
        var world = World.CurrentOrNull;
        if (world == null) return;
        foreach (var root in world.RootObjects)
        {
            // Inactive objects count too; otherwise a disabled component would be missed and a
            // second one made.
            var existing = root.GetComponentInChildren<AnalyticsSdkObject>(includeInactive: true);
            if (existing == null) continue;
            existing.SceneObject.Name = AnalyticsSdkObject.ObjectName;
            return;
        }
        var holder = new SceneObject(world, AnalyticsSdkObject.ObjectName);
        holder.AddComponent<AnalyticsSdkObject>();
        SceneObject.DontDestroyOnLoad(holder);
    }

    internal static void ResetStatics()
    {
        _isInitialized = false;
        // Events still waiting are discarded, not sent.
        QueuedEvents = new Queue<IEvent>();
    }
}
