/*
 * Checks how tracking calls made on the static publishing facade reach the analytics and
 * attribution services. Each test builds its own PublishingHost, brings the facade up with
 * AddFacade or ReadyFacade, makes its calls and then reads the host's call log, where [^1] is the
 * newest entry. The facade and the event queue are reached through static members, so the class
 * joins a named xUnit collection, whose tests run one after another.
 */
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class TrackingTests
{
    [Fact]
    public void Events_tracked_before_analytics_is_ready_are_sent_during_its_initialisation_in_order()
    {
        var host = new PublishingHost();
        host.AddFacade();
        KorvelPublishing.TrackGAProgressEvent(KorvelPublishing.ProgressionStatus.Start, "Maine");
        KorvelPublishing.TrackGACustomEvent("tapped", 2.5f);
        KorvelPublishing.TrackGAProgressEvent(KorvelPublishing.ProgressionStatus.Complete, "Maine", 10);
        Assert.Equal(3, GameAnalyticsWrapper.QueuedEvents.Count);
        Assert.DoesNotContain(host.Calls.Calls, c => c.StartsWith("analytics.", StringComparison.Ordinal));

        // The asserts follow at once, so the queue must be emptied within this call.
        host.Ads.FinishInitialization();

        Assert.Equal(new[] { "analytics.initialize", "analytics.progression Start Maine", "analytics.design tapped 2.5", "analytics.progression Complete Maine 10" },
            host.Calls.Calls.Where(c => c.StartsWith("analytics.", StringComparison.Ordinal)));
        // One flag per event: with "analytics.initialize" logged first, three times false places
        // the queued events after initialisation begins but before it counts as done.
        Assert.Equal(new[] { false, false, false }, host.Analytics.InitializedAtEvent);
        Assert.Empty(GameAnalyticsWrapper.QueuedEvents);

        KorvelPublishing.TrackGACustomEvent("later");
        Assert.Equal("analytics.design later", host.Calls.Calls[^1]);
        Assert.True(host.Analytics.InitializedAtEvent[^1]);
    }

    /// <summary>
    /// A cast from int to an enum is not range-checked, so 4 and -1 reach the mapping as they are
    /// and must come out as Undefined.
    /// </summary>
    [Theory]
    [InlineData(0, AnalyticsProgressionStatus.Undefined)]
    [InlineData(1, AnalyticsProgressionStatus.Start)]
    [InlineData(2, AnalyticsProgressionStatus.Complete)]
    [InlineData(3, AnalyticsProgressionStatus.Fail)]
    [InlineData(4, AnalyticsProgressionStatus.Undefined)]
    [InlineData(-1, AnalyticsProgressionStatus.Undefined)]
    public void Progress_statuses_map_to_the_analytics_status_and_anything_else_to_undefined(int status, AnalyticsProgressionStatus expected)
    {
        var host = new PublishingHost();
        host.ReadyFacade();
        KorvelPublishing.TrackGAProgressEvent((KorvelPublishing.ProgressionStatus)status, "Utah");
        Assert.Equal($"analytics.progression {expected} Utah", host.Calls.Calls[^1]);
    }

    [Fact]
    public void The_analytics_service_gets_exactly_one_object_of_its_own()
    {
        var host = new PublishingHost();
        // Carries the component under another name before start-up, so a second carrier or a
        // leftover name would fail the asserts.
        var existing = new ShopYard.Engine.Core.SceneObject(host.World, "Old name");
        existing.AddComponent<AnalyticsSdkObject>();
        host.ReadyFacade();

        var carriers = host.World.RootObjects.Where(r => r.GetComponent<AnalyticsSdkObject>() != null).ToList();
        Assert.Single(carriers);
        Assert.Equal(AnalyticsSdkObject.ObjectName, carriers[0].Name);
    }

    [Fact]
    public void Attribution_events_go_out_by_token_and_milestones_with_empty_tokens_send_nothing()
    {
        var host = new PublishingHost();
        host.ReadyFacade();
        KorvelPublishing.TrackEvent("abc123");
        KorvelPublishing.TrackAdjustEvent("");
        PlayEventTracker.Stage01Clear();
        PlayEventTracker.Stage02WaitingPlaceAreaOpen03();
        // The trailing space is the empty token passed directly, which is still sent; the two
        // milestones add no entry.
        Assert.Equal(new[] { "attribution.event abc123", "attribution.event " }, host.Calls.Calls.Where(c => c.StartsWith("attribution.event", StringComparison.Ordinal)));

        PlayEventTracker.SetTokens(new[] { "s1", "s2", "s3" });
        PlayEventTracker.StageClear(1);
        PlayEventTracker.StageClear(7);
        // The index counts from zero, so 1 picks "s2"; 7 is past the three tokens and sends
        // nothing, leaving "s2" last.
        Assert.Equal("attribution.event s2", host.Calls.Calls[^1]);
    }
}
