using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

/// <summary>The sound singleton and the settings are process-wide, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundCollection
{
    public const string Name = "Sound";
}

/// <summary>A fresh world with a recording audio backend and log, the settings on, the sound singleton forgotten.</summary>
public abstract class SoundTestBase : IDisposable
{
    protected readonly World World;
    protected readonly NullAudioBackend Audio = new();
    protected readonly MemoryLogSink LogSink = new();

    protected SoundTestBase()
    {
        World = new World(new WorldOptions { Audio = Audio, LogSinks = new[] { LogSink } }).MakeCurrent();
        ConfigStore.ResetForTests();
        ConfigStore.Instance.soundEnabled = true;
        ConfigStore.Instance.vibrationEnabled = true;
        Sound.ResetForTests();
        // Leave the first tenth of a second behind: requests right at start-up count as quick repeats.
        Advance(1f);
    }

    protected static Sound Instance => Sound.Instance;

    protected void Advance(float seconds)
    {
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(seconds, 0.25f);
            World.Frame(dt);
            seconds -= dt;
        }
    }

    /// <summary>The music channel, then one channel per effect key.</summary>
    protected List<AudioSource> Channels() => Instance.SoundObject!.GetComponents<AudioSource>();

    public void Dispose()
    {
        Sound.ResetForTests();
        ConfigStore.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
