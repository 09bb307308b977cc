namespace ShopYard.Engine.Core;

/// <summary>Writes each line to standard error with its level.</summary>
public sealed class StderrLogSink : ILogSink
{
#pragma warning disable RS0030 // the log's own sink is where the console is written
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
#pragma warning restore RS0030
}
