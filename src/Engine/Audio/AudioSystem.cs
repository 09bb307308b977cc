using ShopYard.Engine.Core;

namespace ShopYard.Engine.Audio;

/// <summary>What an audio device does for the engine. One channel per audio source, so pitch and volume are per source.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Once a frame: pushes volume and pitch changes, ends finished sounds.</summary>
    void Update(IEnumerable<AudioSource> sources);
}

/// <summary>Plays nothing and remembers what was asked: for tests and for machines without a sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly List<(string Clip, float Volume, float Pitch, bool Loop)> _played = new();
    readonly HashSet<AudioSource> _looping = new();
    readonly bool _record;

    /// <param name="record">Keep the list of what was played (tests); a silent game leaves it off so nothing grows.</param>
    public NullAudioBackend(bool record = true) { _record = record; }

    public IReadOnlyList<(string Clip, float Volume, float Pitch, bool Loop)> Played => _played;

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_record) _played.Add((clip.Name, volume, pitch, loop));
        if (loop) _looping.Add(source); else _looping.Remove(source);
    }

    public void Stop(AudioSource source) => _looping.Remove(source);
    public bool IsPlaying(AudioSource source) => _looping.Contains(source);
    public void Update(IEnumerable<AudioSource> sources) { }
}

/// <summary>The audio of one world: routes sources to the backend.</summary>
public sealed class AudioSystem
{
    readonly World _world;
    readonly HashSet<AudioSource> _active = new();

    internal AudioSystem(World world, IAudioBackend? backend)
    {
        _world = world;
        Backend = backend ?? new NullAudioBackend(record: false);
    }

    public IAudioBackend Backend { get; set; }
    /// <summary>Scales every source, like a master volume.</summary>
    public float MasterVolume { get; set; } = 1f;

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
