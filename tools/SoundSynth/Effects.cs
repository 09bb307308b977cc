using static ShopYard.Tools.SoundSynth.Voices;

namespace ShopYard.Tools.SoundSynth;

/// <summary>The one-shot effects: short and soft, peaks a little under full scale.</summary>
public static class Effects
{
    const double EffectPeakDb = -3;

    public static IEnumerable<(string Name, Track Track)> All()
    {
        yield return ("se/pop", Pop());
        yield return ("se/walk", Walk());
        yield return ("se/kick_scooter", KickScooter());
        yield return ("se/bike", Bike());
        yield return ("se/goal", Goal());
        yield return ("se/build", Build());
        yield return ("se/grade_up", GradeUp());
        yield return ("se/build_garden", BuildGarden());
        yield return ("se/get_flour", GetFlour());
        yield return ("se/get_donuts", GetDonuts());
        yield return ("se/clear_donuts_shop", ClearDonutsShop());
        yield return ("se/factory_shop", FactoryShop());
        yield return ("se/bump", Bump());
        yield return ("se/thud", Thud());
        yield return ("se/cheer", Cheer());
        yield return ("se/coin", Coin());
        yield return ("se/sell", Sell());
        yield return ("se/full", Full());
    }

    static Track Finish(Track t, double peakDb = EffectPeakDb, double fadeOut = 0.01)
    {
        t.TrimTail();
        t.Fade(0.002, fadeOut);
        t.Normalize(peakDb);
        return t;
    }

    // A bubble: a soft sine that swoops up and is gone.
    static Track Pop()
    {
        var t = new Track(0.085);
        t.Mix(0, 0.085, Glide(380, 1100, 0.05, 40));
        t.Mix(0, 0.085, Glide(760, 2200, 0.05, 60), 0.15);
        t.LowPass(5000);
        return Finish(t, fadeOut: 0.015);
    }

    // A muted footfall: a low thump and a dull scuff, kept well under the others.
    static Track Walk()
    {
        var t = new Track(0.06);
        t.Mix(0, 0.06, Glide(150, 70, 0.04, 70));
        t.Mix(0, 0.03, Noise(7, 0.001, 120), 0.35);
        t.LowPass(1400);
        return Finish(t, -6, 0.015);
    }

    // Wheels rolling off: a filtered whoosh under a small rising blip.
    static Track KickScooter()
    {
        var t = new Track(0.22);
        t.Mix(0, 0.22, Noise(11, 0.04, 14), 0.5);
        t.LowPass(1800);
        t.Mix(0.01, 0.2, Glide(500, 900, 0.12, 18), 0.5);
        return Finish(t, fadeOut: 0.04);
    }

    // A small bicycle bell, struck twice.
    static Track Bike()
    {
        var t = new Track(0.45);
        t.Mix(0, 0.45, Bell(Midi(93), 9));
        t.Mix(0.12, 0.33, Bell(Midi(93), 9), 0.8);
        return Finish(t, fadeOut: 0.06);
    }

    // Bright and short: three quick notes up, then the chord held.
    static Track Goal()
    {
        var t = new Track(1.0);
        int[] run = { 72, 76, 79 };
        for (int i = 0; i < run.Length; i++) t.Mix(i * 0.09, 0.12, Brass(Midi(run[i]), 0.12), 0.6);
        foreach (int n in new[] { 72, 76, 79, 84 }) t.Mix(0.27, 0.7, Brass(Midi(n), 0.7), 0.35);
        t.Mix(0.27, 0.7, Bell(Midi(96), 5), 0.25);
        t.LowPass(6000);
        t.Echo(0.11, 0.25, 0.4);
        return Finish(t, fadeOut: 0.12);
    }

    // A wooden thunk, then a little sparkle on top.
    static Track Build()
    {
        var t = new Track(0.65);
        t.Mix(0, 0.18, Glide(180, 90, 0.08, 28));
        t.Mix(0, 0.05, Noise(3, 0.001, 90), 0.25);
        t.Mix(0, 0.18, Marimba(Midi(55), 14), 0.4);
        int[] sparkle = { 96, 100, 103 };
        for (int i = 0; i < sparkle.Length; i++) t.Mix(0.1 + i * 0.06, 0.45, Bell(Midi(sparkle[i]), 10), 0.22);
        t.LowPass(7000);
        return Finish(t, fadeOut: 0.08);
    }

    // A rising arpeggio of bells.
    static Track GradeUp()
    {
        var t = new Track(0.9);
        int[] run = { 79, 83, 86, 91, 95 };
        for (int i = 0; i < run.Length; i++) t.Mix(i * 0.065, 0.55, Bell(Midi(run[i]), 8), 0.35 + i * 0.05);
        t.Echo(0.09, 0.3, 0.35);
        return Finish(t, fadeOut: 0.12);
    }

    // Leaves rustle, two soft chimes.
    static Track BuildGarden()
    {
        var t = new Track(0.6);
        t.Mix(0, 0.25, Noise(21, 0.03, 16), 0.25);
        t.LowPass(3000);
        t.Mix(0.05, 0.5, Marimba(Midi(79), 7), 0.6);
        t.Mix(0.15, 0.45, Marimba(Midi(84), 7), 0.6);
        return Finish(t, fadeOut: 0.08);
    }

    // A puff of flour and a low blip.
    static Track GetFlour()
    {
        var t = new Track(0.25);
        t.Mix(0, 0.2, Noise(5, 0.01, 25), 0.35);
        t.LowPass(2200);
        t.Mix(0.02, 0.2, Marimba(Midi(74), 12), 0.7);
        return Finish(t, fadeOut: 0.05);
    }

    // Two cheerful notes up.
    static Track GetDonuts()
    {
        var t = new Track(0.3);
        t.Mix(0, 0.2, Marimba(Midi(88), 12), 0.7);
        t.Mix(0.07, 0.23, Marimba(Midi(93), 10), 0.7);
        return Finish(t, fadeOut: 0.05);
    }

    // The stage-clear jingle: a short tune over its chords, ending on a held tonic.
    static Track ClearDonutsShop()
    {
        var t = new Track(1.6);
        const double step = 0.12;
        (int Note, int Steps)[] tune = { (72, 1), (76, 1), (79, 1), (84, 2), (81, 1), (84, 1), (88, 4) };
        double at = 0;
        foreach (var (note, steps) in tune)
        {
            t.Mix(at, 0.7, Marimba(Midi(note), 4), 0.55);
            at += steps * step;
        }
        t.Mix(0, 0.6, Pad(Midi(60), 0.6), 0.12);
        t.Mix(0, 0.6, Pad(Midi(64), 0.6), 0.12);
        t.Mix(0.6, 0.95, Pad(Midi(65), 0.95), 0.12);
        t.Mix(0.6, 0.95, Pad(Midi(69), 0.95), 0.12);
        foreach (int n in new[] { 60, 64, 67, 72 }) t.Mix(0.84, 0.75, Brass(Midi(n), 0.75), 0.18);
        t.Mix(0.84, 0.75, Bell(Midi(96), 4), 0.2);
        t.Mix(0, 0.4, Bass(Midi(48), 0.4), 0.4);
        t.Mix(0.6, 0.24, Bass(Midi(53), 0.24), 0.4);
        t.Mix(0.84, 0.7, Bass(Midi(48), 0.7), 0.4);
        t.LowPass(7000);
        t.Echo(0.14, 0.25, 0.3);
        return Finish(t, fadeOut: 0.2);
    }

    // A coin: two bright, close strikes.
    static Track FactoryShop()
    {
        var t = new Track(0.4);
        t.Mix(0, 0.35, Bell(Midi(95), 12), 0.7);
        t.Mix(0.05, 0.35, Bell(Midi(100), 11), 0.7);
        return Finish(t, fadeOut: 0.06);
    }

    // The moment of contact: a quick springy "boing" that bends down, so the fall is heard coming.
    static Track Bump()
    {
        var t = new Track(0.2);
        t.Mix(0, 0.2, Glide(620, 240, 0.16, 12), 0.8);
        t.Mix(0, 0.2, Glide(1240, 480, 0.16, 18), 0.18);
        t.LowPass(4000);
        return Finish(t, -4, 0.04);
    }

    // Landing on the floor: a low, soft body thump with a short dull scuff.
    static Track Thud()
    {
        var t = new Track(0.28);
        t.Mix(0, 0.28, Glide(120, 55, 0.12, 16));
        t.Mix(0, 0.08, Noise(17, 0.002, 45), 0.35);
        t.LowPass(900);
        return Finish(t, -4, 0.06);
    }

    // A served customer is delighted: a bright little "yay" of two quick rising notes over a sparkle.
    static Track Cheer()
    {
        var t = new Track(0.5);
        t.Mix(0, 0.2, Glide(660, 990, 0.08, 9), 0.55);
        t.Mix(0.09, 0.3, Glide(880, 1320, 0.1, 7), 0.55);
        t.Mix(0.12, 0.35, Bell(Midi(100), 9), 0.2);
        t.Mix(0.17, 0.3, Bell(Midi(104), 10), 0.15);
        t.LowPass(7000);
        return Finish(t, fadeOut: 0.08);
    }

    // One coin landing on the stack: a short high clink (played again and again, pitched up each time).
    static Track Coin()
    {
        var t = new Track(0.16);
        t.Mix(0, 0.16, Bell(Midi(98), 22), 0.7);
        t.Mix(0.012, 0.14, Bell(Midi(105), 26), 0.35);
        return Finish(t, -5, 0.03);
    }

    // Money dropped into the sales till: a soft clink and a register "ka-ching" blip.
    static Track Sell()
    {
        var t = new Track(0.3);
        t.Mix(0, 0.15, Noise(29, 0.001, 70), 0.2);
        t.HighPass(2000);
        t.Mix(0, 0.25, Bell(Midi(91), 14), 0.55);
        t.Mix(0.05, 0.25, Bell(Midi(96), 12), 0.5);
        return Finish(t, -5, 0.05);
    }

    // Nothing more fits: two low, short muted notes going down.
    static Track Full()
    {
        var t = new Track(0.32);
        t.Mix(0, 0.14, Marimba(Midi(62), 16), 0.7);
        t.Mix(0.13, 0.17, Marimba(Midi(57), 14), 0.7);
        t.LowPass(2500);
        return Finish(t, -6, 0.05);
    }
}
