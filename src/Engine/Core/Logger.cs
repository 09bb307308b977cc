/*
 * Hands each message to its sinks in the order they were added.
 */
namespace ShopYard.Engine.Core;

/// <summary>The world's log: one or more sinks.</summary>
public sealed class Logger
{
    readonly List<ILogSink> _sinks;

    public Logger(IEnumerable<ILogSink>? sinks)
    {
        // Copies the sequence, so later changes to the caller's collection have no effect; null or
        // empty leads to standard error.
        _sinks = sinks?.ToList() ?? new List<ILogSink>();
        if (_sinks.Count == 0) _sinks.Add(new StderrLogSink());
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        foreach (var s in _sinks) s.Write(level, message);
    }
}
