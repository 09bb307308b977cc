/*
 * Checks how EventLog turns appended events into lines of JSON and what it does when the file ends
 * in a torn line or cannot be opened. Each test makes a fresh world current, whose memory sink
 * collects the warnings, then appends to a log in its own temporary folder. Results are read back
 * from the file, from PendingCount or from the sink. The log takes its clock as a delegate, so the
 * written time is predictable.
 */
using System.Text.Json;
using Korvel.KorvelPublishing.Local;
using ShopYard.Engine.Core;

namespace Korvel.KorvelPublishing.Tests;

[Collection(PublishingSerial.Name)]
public class EventLogTests
{
    static readonly DateTimeOffset At = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    static MemoryLogSink CurrentLog()
    {
        var log = new MemoryLogSink();
        new World(new WorldOptions { LogSinks = new ILogSink[] { log } }).MakeCurrent();
        return log;
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_time_first()
    {
        CurrentLog();
        using var folder = new TempFolder();
        // The "events" subfolder does not exist yet, so the log has to create it before the file
        // can be read back below.
        var log = new EventLog(Path.Combine(folder.Path, "events", "a.jsonl"), () => At);
        log.Append(("kind", "progression"), ("name", "Maine \"quoted\"\nnext"), ("status", "Start"), ("value", 3), ("environment", "production"));
        log.Append(("kind", "design"), ("value", 1.5f), ("missing", null));

        var lines = File.ReadAllLines(log.Path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"time":"2026-12-23T10:00:00.000Z","kind":"progression","name":"Maine \u0022quoted\u0022\nnext","status":"Start","value":3,"environment":"production"}""", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(1.5, second.RootElement.GetProperty("value").GetDouble());
        // A null value keeps its key: GetProperty would throw if the key had been dropped.
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("missing").ValueKind);
    }

    [Fact]
    public void A_torn_last_line_is_cut_off_once_before_the_next_line_is_written()
    {
        var sink = CurrentLog();
        using var folder = new TempFolder();
        string path = folder.File("a.jsonl");
        // The second record stops inside a string and has no line end, as after a write that was
        // interrupted.
        File.WriteAllText(path, "{\"kind\":\"ok\"}\n{\"kind\":\"tor");
        var log = new EventLog(path, () => At);
        log.Append(("kind", "next"));
        log.Append(("kind", "last"));

        var lines = File.ReadAllLines(path);
        // The three lines are ok, next and last; the torn text must be gone, not joined to the
        // front of next.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"kind\":\"ok\"}", lines[0]);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
        Assert.Single(sink.Warnings);
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_keeps_the_events_and_writes_them_when_it_can()
    {
        var sink = CurrentLog();
        using var folder = new TempFolder();
        // A folder where the file should be: every open fails, as on a read-only or full disk.
        string path = folder.File("a.jsonl");
        Directory.CreateDirectory(path);
        var log = new EventLog(path, () => At);
        log.Append(("kind", "one"));
        log.Append(("kind", "two"));
        Assert.Single(sink.Warnings);
        // The second event is kept too, although its failure added no second warning.
        Assert.Equal(2, log.PendingCount);

        Directory.Delete(path);
        // This append writes the two waiting events before its own, which gives the order one,
        // two, three.
        log.Append(("kind", "three"));
        Assert.Equal(0, log.PendingCount);
        Assert.Equal(new[] { "one", "two", "three" }, File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString()));
        Assert.Single(sink.Warnings);
    }

    [Fact]
    public void Events_beyond_what_memory_keeps_are_reported_as_lost()
    {
        var sink = CurrentLog();
        using var folder = new TempFolder();
        string path = folder.File("a.jsonl");
        Directory.CreateDirectory(path);
        var log = new EventLog(path, () => At);
        // The path is blocked by a folder, so nothing can be written and three events more than
        // the limit are appended to memory.
        for (int i = 0; i < EventLog.MaxPending + 3; i++) log.Append(("n", i));
        Assert.Equal(EventLog.MaxPending, log.PendingCount);
        // Contains is used because the failed open gives a warning of its own, as the test above
        // shows.
        Assert.Contains(sink.Warnings, w => w.Contains("were lost", StringComparison.Ordinal));
    }
}
