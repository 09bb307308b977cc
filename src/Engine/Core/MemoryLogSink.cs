/*
 * Appends each message with its level to one growing list until Clear empties it.
 */
namespace ShopYard.Engine.Core;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> _entries = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;
    /// <summary>
    /// Filters lazily on each enumeration, so a result held by a test also shows later writes.
    /// </summary>
    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public void Write(LogLevel level, string message) => _entries.Add((level, message));
    public void Clear() => _entries.Clear();
}
