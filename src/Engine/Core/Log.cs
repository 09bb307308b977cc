namespace ShopYard.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes each line to standard error with its level.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> _entries = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;
    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public void Write(LogLevel level, string message) => _entries.Add((level, message));
    public void Clear() => _entries.Clear();
}

/// <summary>The world's log: one or more sinks.</summary>
public sealed class Logger
{
    readonly List<ILogSink> _sinks;

    public Logger(IEnumerable<ILogSink>? sinks)
    {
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

/// <summary>The debug log of the current world (standard error when no world exists).</summary>
public static class Log
{
    static readonly StderrLogSink Fallback = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Logger.Write(level, message);
        else Fallback.Write(level, message);
    }
}

/// <summary>What kind of build is running: development builds carry the debug tools.</summary>
public static class Build
{
    public static bool IsDevelopment => World.CurrentOrNull?.IsDevelopmentBuild ?? false;
    public static bool IsEditor => World.CurrentOrNull?.IsEditor ?? false;
}
