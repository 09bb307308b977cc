/*
 * Static tracking calls: attribution events go straight to their service and are dropped when
 * there is none, while analytics events go through GameAnalyticsWrapper, which queues them until
 * it is initialized.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

public partial class KorvelPublishing
{
    public static void TrackEvent(string adjustEventToken) => TrackAdjustEvent(adjustEventToken);

    public static void TrackAdjustEvent(string adjustEventToken) =>
        PublishingServices.Attribution?.TrackEvent(new AttributionEvent(adjustEventToken));

    public static void TrackGAProgressEvent(ProgressionStatus status, string progress, int? score = null)
    {
        // Undefined and any number outside the enum reach the last arm, so such an event is still
        // sent, as Undefined.
        var mapped = status switch
        {
            ProgressionStatus.Start => AnalyticsProgressionStatus.Start,
            ProgressionStatus.Complete => AnalyticsProgressionStatus.Complete,
            ProgressionStatus.Fail => AnalyticsProgressionStatus.Fail,
            _ => AnalyticsProgressionStatus.Undefined,
        };
        GameAnalyticsWrapper.TrackProgressEvent(mapped, progress, score);
    }

    public static void TrackGACustomEvent(string eventName, float? eventValue = null) =>
        GameAnalyticsWrapper.TrackDesignEvent(eventName, eventValue);
}
