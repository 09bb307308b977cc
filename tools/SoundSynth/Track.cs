using ShopYard.Engine.Audio;

namespace ShopYard.Tools.SoundSynth;

/// <summary>A mono float buffer that voices are mixed into. A looping track wraps what rings past its end to its start.</summary>
public sealed class Track
{
    public const int Rate = 22050;

    public Track(double seconds, bool loop = false)
    {
        Data = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public float[] Data { get; private set; }
    public bool Loop { get; }
    public int Length => Data.Length;

    public void Add(int index, float value)
    {
        if (Loop) Data[((index % Length) + Length) % Length] += value;
        else if (index >= 0 && index < Length) Data[index] += value;
    }

    /// <summary>Mixes a voice starting at a time; the voice gives a sample for a time since its start.</summary>
    public void Mix(double start, double duration, Func<double, double> voice, double gain = 1)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)(duration * Rate);
        // A voice cut off mid-ring would click; taper its last few milliseconds.
        int taper = Math.Min(n, Rate / 125);
        for (int i = 0; i < n; i++)
        {
            double edge = i >= n - taper ? (n - i) / (double)taper : 1;
            Add(s0 + i, (float)(voice(i / (double)Rate) * gain * edge));
        }
    }

    public void LowPass(double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        // On a loop, run twice so the filter state at the start is the one the end leaves behind.
        int passes = Loop ? 2 : 1;
        double y = 0;
        var outData = new float[Length];
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < Length; i++) { y += a * (Data[i] - y); outData[i] = (float)y; }
        Data = outData;
    }

    public void HighPass(double cutoff)
    {
        var low = (float[])Data.Clone();
        var copy = new Track(0, Loop) { Data = low };
        copy.LowPass(cutoff);
        for (int i = 0; i < Length; i++) Data[i] -= copy.Data[i];
    }

    /// <summary>Mixes another track of the same length in.</summary>
    public void Add(Track other, double gain = 1)
    {
        for (int i = 0; i < Length && i < other.Length; i++) Data[i] += (float)(other.Data[i] * gain);
    }

    /// <summary>Feedback echo; on a loop the echoes of the end land at the start.</summary>
    public void Echo(double delaySeconds, double feedback, double mix)
    {
        int d = (int)(delaySeconds * Rate);
        var wet = new float[Length];
        int passes = Loop ? 4 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < Length; i++)
            {
                int j = i - d;
                if (j < 0 && !Loop) continue;
                if (j < 0) j += Length;
                wet[i] = (float)(feedback * (Data[j] + wet[j]));
            }
        for (int i = 0; i < Length; i++) Data[i] += (float)(wet[i] * mix);
    }

    /// <summary>Short fades so that a one-shot starts and ends at silence.</summary>
    public void Fade(double inSeconds, double outSeconds)
    {
        int fi = Math.Max(1, (int)(inSeconds * Rate)), fo = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < fi && i < Length; i++) Data[i] *= (float)(i / (double)fi);
        for (int i = 0; i < fo && i < Length; i++) Data[Length - 1 - i] *= (float)(i / (double)fo);
    }

    public void Normalize(double peakDb)
    {
        float peak = 0;
        foreach (var v in Data) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return;
        float k = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < Length; i++) Data[i] *= k;
    }

    /// <summary>Cuts a one-shot after the point where it has died away.</summary>
    public void TrimTail(double thresholdDb = -60)
    {
        float peak = Data.Length == 0 ? 0 : Data.Max(Math.Abs);
        float t = (float)(peak * Math.Pow(10, thresholdDb / 20));
        int end = Length;
        while (end > 1 && Math.Abs(Data[end - 1]) < t) end--;
        if (end < Length) Data = Data[..Math.Min(Length, end + Rate / 100)];
    }

    public void Save(string path)
    {
        var samples = new short[Length];
        for (int i = 0; i < Length; i++) samples[i] = (short)Math.Clamp(Math.Round(Data[i] * 32767.0), -32767, 32767);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        WavReader.Write(f, samples, 1, Rate);
    }
}
