using ShopYard.Engine.Audio;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Core;

/// <summary>Settings a host chooses when it makes a world.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public bool IsDevelopmentBuild { get; init; }
    public bool IsEditor { get; init; }
    /// <summary>Tests set this so a failing callback fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; init; }
    /// <summary>Where log lines go; empty means standard error.</summary>
    public IReadOnlyList<ILogSink>? LogSinks { get; init; }
    /// <summary>The preference store; null means one that lives in memory only.</summary>
    public PlayerPrefsStore? Prefs { get; init; }
    public IAudioBackend? Audio { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
