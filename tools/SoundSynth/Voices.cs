namespace ShopYard.Tools.SoundSynth;

/// <summary>The instruments: functions of time since the note began.</summary>
public static class Voices
{
    const double Tau = Math.PI * 2;
    const double Nyquist = Track.Rate / 2.0;

    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    static double Sin(double f, double t) => f < Nyquist * 0.9 ? Math.Sin(Tau * f * t) : 0;

    /// <summary>A few milliseconds of attack, so no note starts with a click.</summary>
    static double Attack(double t, double seconds) => t < seconds ? t / seconds : 1;

    static double Release(double t, double length, double seconds) =>
        t > length - seconds ? Math.Max(0, (length - t) / seconds) : 1;

    /// <summary>Wooden bar: the fundamental rings, the fourth harmonic knocks and fades fast.</summary>
    public static Func<double, double> Marimba(double f, double decay = 4.5) => t =>
        Attack(t, 0.005) * (Sin(f, t) * Math.Exp(-t * decay) + 0.3 * Sin(f * 4, t) * Math.Exp(-t * decay * 6)
            + 0.08 * Sin(f * 9.8, t) * Math.Exp(-t * decay * 12));

    /// <summary>Small bell: inharmonic partials with long, soft decay.</summary>
    public static Func<double, double> Bell(double f, double decay = 7) => t =>
        Attack(t, 0.002) * (Sin(f, t) * Math.Exp(-t * decay) + 0.4 * Sin(f * 2.76, t) * Math.Exp(-t * decay * 1.8)
            + 0.15 * Sin(f * 5.4, t) * Math.Exp(-t * decay * 3));

    /// <summary>Rounded square-ish tone for fanfares: odd harmonics, falling off fast.</summary>
    public static Func<double, double> Brass(double f, double length) => t =>
        Attack(t, 0.012) * Release(t, length, 0.05) * Math.Exp(-t * 1.5)
            * (Sin(f, t) + 0.3 * Sin(f * 2, t) + 0.18 * Sin(f * 3, t) + 0.08 * Sin(f * 5, t));

    /// <summary>Warm pad: two slightly detuned soft saws, slow in and out.</summary>
    public static Func<double, double> Pad(double f, double length) => t =>
    {
        double env = Math.Min(1, t / 0.5) * Release(t, length, 0.7);
        double s = 0;
        for (int h = 1; h <= 5; h++)
            s += (Sin(f * h * 1.0023, t) + Sin(f * h * 0.9977, t)) / (h * h);
        return env * s * 0.5;
    };

    /// <summary>Plucked round bass.</summary>
    public static Func<double, double> Bass(double f, double length) => t =>
        Attack(t, 0.006) * Release(t, length, 0.06) * Math.Exp(-t * 2.5) * (Sin(f, t) + 0.25 * Sin(f * 2, t));

    /// <summary>Sine whose pitch glides from one frequency to another: bubbles and blips.</summary>
    public static Func<double, double> Glide(double f0, double f1, double length, double decay)
    {
        return t =>
        {
            // Phase is the integral of an exponential glide.
            double k = Math.Log(f1 / f0) / length;
            double tt = Math.Min(t, length);
            double phase = Math.Abs(k) < 1e-9 ? f0 * t : f0 * (Math.Exp(k * tt) - 1) / k + f1 * (t - tt);
            return Attack(t, 0.003) * Math.Sin(Tau * phase) * Math.Exp(-t * decay);
        };
    }

    /// <summary>Deterministic white noise with an envelope.</summary>
    public static Func<double, double> Noise(uint seed, double attack, double decay)
    {
        uint state = seed == 0 ? 1u : seed;
        return t =>
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            double n = state / (double)uint.MaxValue * 2 - 1;
            return Attack(t, attack) * n * Math.Exp(-t * decay);
        };
    }
}
