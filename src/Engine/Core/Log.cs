namespace ShopYard.Engine.Core;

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
