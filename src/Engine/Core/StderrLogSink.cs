namespace ShopYard.Engine.Core;

/// <summary>Writes each line to standard error with its level.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}
