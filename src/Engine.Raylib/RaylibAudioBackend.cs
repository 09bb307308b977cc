using System.Runtime.CompilerServices;
using Raylib_cs;
using ShopYard.Engine.Audio;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Sound through raylib: each clip is uploaded once, and each source plays through its own alias of it, so
/// pitch and volume belong to the source. The device is opened once per process.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    static bool _deviceTried;

    sealed class Clip { public Sound Sound; }
    sealed class Channel { public AudioClip Clip = null!; public Sound Alias; public bool Loop; }

    readonly ConditionalWeakTable<AudioClip, Clip> _clips = new();
    readonly List<Sound> _baseSounds = new();
    readonly Dictionary<AudioSource, Channel> _channels = new();
    readonly List<AudioSource> _gone = new();

    RaylibAudioBackend() { }

    /// <summary>The raylib backend when a sound device opens, else the null backend (said once in the log).</summary>
    public static IAudioBackend Create(Action<string> log)
    {
        if (!_deviceTried)
        {
            _deviceTried = true;
            // Without a device raylib and ALSA each say so in their own words; the one line below says it once.
            RaylibLog.Install();
            RaylibLog.Quietly(() => AlsaErrors.Silenced(InitAudioDevice));
        }
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        log("No audio device: sound is off (null audio backend).");
        return new NullAudioBackend(record: false);
    }

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!_channels.TryGetValue(source, out var ch) || ch.Clip != clip)
        {
            if (ch != null) UnloadSoundAlias(ch.Alias);
            ch = new Channel { Clip = clip, Alias = LoadSoundAlias(Upload(clip)) };
            _channels[source] = ch;
        }
        ch.Loop = loop;
        SetSoundVolume(ch.Alias, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(ch.Alias, Math.Max(0.01f, pitch));
        PlaySound(ch.Alias);
    }

    Sound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c.Sound;
        int frames = clip.Samples.Length / Math.Max(1, clip.Channels);
        var data = New<short>((uint)Math.Max(1, clip.Samples.Length));
        for (int i = 0; i < clip.Samples.Length; i++) data[i] = clip.Samples[i];
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        _clips.Add(clip, new Clip { Sound = sound });
        _baseSounds.Add(sound);
        return sound;
    }

    public void Stop(AudioSource source)
    {
        if (!_channels.TryGetValue(source, out var ch)) return;
        ch.Loop = false;
        StopSound(ch.Alias);
    }

    public bool IsPlaying(AudioSource source) => _channels.TryGetValue(source, out var ch) && (ch.Loop || IsSoundPlaying(ch.Alias));

    public void Update(IEnumerable<AudioSource> sources)
    {
        foreach (var s in sources)
            if (_channels.TryGetValue(s, out var ch) && ch.Loop && !IsSoundPlaying(ch.Alias)) PlaySound(ch.Alias);
        _gone.Clear();
        foreach (var kv in _channels) if (kv.Key.IsDestroyed) _gone.Add(kv.Key);
        foreach (var s in _gone) { UnloadSoundAlias(_channels[s].Alias); _channels.Remove(s); }
    }

    public void Dispose()
    {
        foreach (var ch in _channels.Values) UnloadSoundAlias(ch.Alias);
        _channels.Clear();
        foreach (var s in _baseSounds) UnloadSound(s);
        _baseSounds.Clear();
    }
}
