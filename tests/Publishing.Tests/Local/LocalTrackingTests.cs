/*
 * Checks what LocalAttribution and LocalAnalytics write through an EventLog. Each test sets up a
 * quiet world, makes a few calls on the tracker and reads the resulting file back as JSON
 * elements, in the order they were written. Attribution may receive events before Start, and these
 * must still land after the start line.
 */
using System.Text.Json;
using Korvel.KorvelPublishing.Local;
using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Core;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class LocalTrackingTests
{
    /// <summary>
    /// Clone detaches an element from its JsonDocument, so the list does not depend on the
    /// documents that were parsed.
    /// </summary>
    static List<JsonElement> Read(string path) => File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Attribution_writes_its_start_without_the_app_token_and_events_tracked_before_it_after_it()
    {
        new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        using var folder = new TempFolder();
        var attribution = new LocalAttribution(new EventLog(folder.File("attribution.jsonl")));
        // Tracked before Start, so it has to be held back: its line comes second and carries the
        // sandbox environment, which is only known from the configuration given to Start.
        attribution.TrackEvent(new AttributionEvent("early"));
        attribution.Start(new AttributionConfig("secret-app-token", AttributionEnvironment.Sandbox, false));
        attribution.TrackEvent(new AttributionEvent("later"));

        var lines = Read(folder.File("attribution.jsonl"));
        Assert.Equal(new[] { "start", "event", "event" }, lines.Select(l => l.GetProperty("kind").GetString()));
        // The start line has a token key whose value is null; it must not hold the app token.
        Assert.Equal(new[] { null, "early", "later" }, lines.Select(l => l.GetProperty("token").GetString()));
        Assert.All(lines, l => Assert.Equal("sandbox", l.GetProperty("environment").GetString()));
        // Searches the raw text, so the app token would be found under any key.
        Assert.DoesNotContain("secret-app-token", File.ReadAllText(folder.File("attribution.jsonl")));
    }

    [Fact]
    public void Analytics_writes_progression_and_design_events_with_their_values()
    {
        new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        using var folder = new TempFolder();
        var analytics = new LocalAnalytics(new EventLog(folder.File("analytics.jsonl")), sandbox: false);
        analytics.Initialize();
        analytics.AddProgressionEvent(AnalyticsProgressionStatus.Complete, "Maine", 12);
        analytics.AddDesignEvent("opened", 0.5f);

        var lines = Read(folder.File("analytics.jsonl"));
        Assert.Equal(new[] { "initialize", "progression", "design" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("Complete", lines[1].GetProperty("status").GetString());
        // The value is read as an integer, while the design event below keeps its fraction; 0.5 is
        // exact in binary and needs no tolerance.
        Assert.Equal(12, lines[1].GetProperty("value").GetInt32());
        Assert.Equal(0.5, lines[2].GetProperty("value").GetDouble());
        // Follows from sandbox being false in the constructor call.
        Assert.Equal("production", lines[2].GetProperty("environment").GetString());
    }
}
