namespace ShopYard.Engine.Audio;

/// <summary>Sound data: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)Math.Max(1, Channels * SampleRate);
    /// <summary>Backend data (an uploaded sound), owned by the audio backend.</summary>
    internal object? BackendHandle { get; set; }
}
