using static ShopYard.Tools.SoundSynth.Voices;

namespace ShopYard.Tools.SoundSynth;

/// <summary>The field music: twelve calm bars in C major that loop without a seam.</summary>
public static class Music
{
    const double Bpm = 100;
    const double Beat = 60 / Bpm;
    const double Bar = Beat * 4;

    // Root note and triad of each bar; the last bar leads back to the first.
    static readonly (int Root, int[] Triad)[] Chords =
    {
        (48, new[] { 60, 64, 67 }), (45, new[] { 60, 64, 69 }), (41, new[] { 60, 65, 69 }), (43, new[] { 59, 62, 67 }),
        (48, new[] { 60, 64, 67 }), (40, new[] { 59, 64, 67 }), (41, new[] { 60, 65, 69 }), (43, new[] { 59, 62, 67 }),
        (45, new[] { 60, 64, 69 }), (41, new[] { 60, 65, 69 }), (38, new[] { 62, 65, 69 }), (43, new[] { 59, 62, 67 }),
    };

    // (bar, beat, note, beats)
    static readonly (int Bar, double Beat, int Note, double Len)[] Melody =
    {
        (0, 0, 76, 1), (0, 1, 79, 1), (0, 2, 84, 1.5), (0, 3.5, 79, 0.5),
        (1, 0, 81, 1), (1, 1, 84, 0.5), (1, 1.5, 83, 0.5), (1, 2, 81, 1), (1, 3, 76, 1),
        (2, 0, 77, 1), (2, 1, 81, 1), (2, 2, 84, 1), (2, 3, 81, 1),
        (3, 0, 79, 1.5), (3, 1.5, 81, 0.5), (3, 2, 83, 1), (3, 3, 86, 1),
        (4, 0, 88, 1), (4, 1, 86, 0.5), (4, 1.5, 84, 0.5), (4, 2, 79, 2),
        (5, 0, 83, 1), (5, 1, 79, 1), (5, 2, 76, 1), (5, 3, 79, 1),
        (6, 0, 81, 1), (6, 1, 84, 1), (6, 2, 89, 1), (6, 3, 88, 0.5), (6, 3.5, 86, 0.5),
        (7, 0, 86, 2), (7, 2, 83, 1), (7, 3, 79, 1),
        (8, 0, 84, 1), (8, 1, 88, 1), (8, 2, 81, 1.5), (8, 3.5, 84, 0.5),
        (9, 0, 81, 1), (9, 1, 77, 1), (9, 2, 81, 1), (9, 3, 84, 1),
        (10, 0, 86, 1), (10, 1, 89, 0.5), (10, 1.5, 88, 0.5), (10, 2, 86, 1), (10, 3, 81, 1),
        (11, 0, 83, 1), (11, 1, 86, 1), (11, 2, 79, 1), (11, 3, 83, 0.5), (11, 3.5, 86, 0.5),
    };

    public static Track Field()
    {
        var pads = new Track(Bar * Chords.Length, loop: true);
        var rest = new Track(Bar * Chords.Length, loop: true);
        var shaker = new Track(Bar * Chords.Length, loop: true);
        for (int b = 0; b < Chords.Length; b++)
        {
            var (root, triad) = Chords[b];
            double at = b * Bar;
            // Pads overlap the next bar a little; on the last bar that tail wraps onto the first.
            foreach (int n in triad) pads.Mix(at, Bar + 0.5, Pad(Midi(n), Bar + 0.5), 0.1);
            rest.Mix(at, Beat * 2, Bass(Midi(root), Beat * 2), 0.5);
            rest.Mix(at + Beat * 2, Beat * 1.5, Bass(Midi(root + 7), Beat * 1.5), 0.4);
            rest.Mix(at + Beat * 3.5, Beat * 0.5, Bass(Midi(root + 12), Beat * 0.5), 0.3);
            // A light shaker on the off-beats.
            for (int k = 0; k < 4; k++) shaker.Mix(at + (k + 0.5) * Beat, 0.07, Noise((uint)(b * 4 + k + 1), 0.006, 60), 0.05);
        }
        pads.LowPass(1500);
        // Band-limited so it sounds like seeds in a gourd rather than hiss.
        shaker.HighPass(2500);
        shaker.LowPass(6000);
        foreach (var (bar, beat, note, len) in Melody)
        {
            double at = bar * Bar + beat * Beat;
            rest.Mix(at, len * Beat + 1.2, Marimba(Midi(note), 3.5), 0.42);
        }
        rest.Echo(Beat * 0.75, 0.22, 0.35);
        pads.Add(rest);
        pads.Add(shaker);
        pads.LowPass(8000);
        pads.Normalize(-8);
        return pads;
    }
}
