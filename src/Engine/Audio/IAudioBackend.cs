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
