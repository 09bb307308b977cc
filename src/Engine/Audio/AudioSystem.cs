using ShopYard.Engine.Core;

namespace ShopYard.Engine.Audio;

/// <summary>The audio of one world: routes sources to the backend.</summary>
public sealed class AudioSystem
{
    readonly World _world;
    readonly HashSet<AudioSource> _active = new();
    int _sources;

    internal AudioSystem(World world, IAudioBackend? backend)
    {
        _world = world;
        Backend = backend ?? new NullAudioBackend(record: false);
    }

    public IAudioBackend Backend { get; set; }
    /// <summary>Scales every source, like a master volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    // Room for every source to play at once is made as sources are made, not when the most of them first play together.
    internal void AddSource() => _active.EnsureCapacity(++_sources);
    internal void RemoveSource() => _sources = Math.Max(0, _sources - 1);

    internal void Play(AudioSource source, AudioClip clip)
    {
        _active.Add(source);
        Backend.Play(source, clip, source.Volume * MasterVolume, source.Pitch, source.Loop);
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float scale)
    {
        _active.Add(source);
        Backend.Play(source, clip, source.Volume * scale * MasterVolume, source.Pitch, false);
    }

    internal void Stop(AudioSource source)
    {
        _active.Remove(source);
        Backend.Stop(source);
    }

    internal bool IsPlaying(AudioSource source) => Backend.IsPlaying(source);

    internal void Update()
    {
        if (_active.Count == 0) return;
        _active.RemoveWhere(s => s.IsDestroyed);
        Backend.Update(_active);
        _ = _world;
    }
}
