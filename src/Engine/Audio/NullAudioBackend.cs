namespace ShopYard.Engine.Audio;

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
