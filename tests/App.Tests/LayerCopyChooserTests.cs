using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// The choice of the static layer's copy by timing frames, on a made-up clock: each frame costs what a case says for
/// the copy it is drawn with, and the chooser must end on the copy that is truly faster, through noise, drift, hitches
/// and frames that do not count. No window needed.
/// </summary>
public class LayerCopyChooserTests
{
    const StaticLayerCopy Shader = StaticLayerCopy.Shader, Tested = StaticLayerCopy.Tested, Blit = StaticLayerCopy.Blit;
    static readonly StaticLayerCopy[] Three = [Shader, Tested, Blit];

    /// <summary>What a made-up frame knows when its cost is asked: its copy, its number, its start and the chooser's state.</summary>
    public readonly record struct Frame(StaticLayerCopy Copy, int Index, double Time, LayerCopyChooser Chooser)
    {
        public bool InTrial => Chooser.Trying;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of the clock have passed; a frame's cost in milliseconds.</summary>
    static LayerCopyChooser Run(Func<Frame, double> cost, double seconds, Func<Frame, bool>? ordinary = null, Action<LayerCopyChooser>? first = null,
        StaticLayerCopy[]? candidates = null)
    {
        double now = 0;
        var chooser = candidates == null ? new LayerCopyChooser(() => now) : new LayerCopyChooser(() => now) { Candidates = candidates };
        first?.Invoke(chooser);
        bool lastOrdinary = false;
        for (int i = 0; now < seconds; i++)
        {
            var copy = chooser.FrameStarts(lastOrdinary);
            var frame = new Frame(copy, i, now, chooser);
            lastOrdinary = ordinary?.Invoke(frame) ?? true;
            now += cost(frame) / 1000.0;
        }
        return chooser;
    }

    static double Costs(Frame f, double shader, double tested) => f.Copy == Tested ? tested : shader;

    // Uniform noise of ±share around a cost, the same sequence for every run.
    static Func<Frame, double> Noisy(double shader, double tested, double share, int seed)
    {
        var random = new Random(seed);
        return f => Costs(f, shader, tested) * (1 + share * (2 * random.NextDouble() - 1));
    }

    public static TheoryData<string, Func<Frame, double>, StaticLayerCopy, int> Cases => new()
    {
        { "the colour alone clearly faster", f => Costs(f, 12, 10), Tested, 1 },
        { "the shader copy clearly faster", f => Costs(f, 10, 12), Shader, 0 },
        { "the colour alone faster through noise", Noisy(16, 13, 0.15, 1), Tested, 1 },
        // 2 % faster, inside the margin: neither keeps winning, so nothing changes in ten trials.
        { "noise within the margin", Noisy(10, 9.8, 0.10, 2), Shader, 0 },
        { "noise within the margin, other draws", Noisy(10, 9.8, 0.10, 3), Shader, 0 },
        // Frames get faster by 0.05 ms each (the machine's load falling away): a later window always looks faster,
        // by about 10 %, which windows taken in turn would put down to the copy.
        { "falling load, copies alike", f => Math.Max(4, 20 - 0.05 * f.Index), Shader, 0 },
        { "rising load, copies alike", f => Math.Min(40, 10 + 0.05 * f.Index), Shader, 0 },
        { "rising load, the colour alone faster", f => Costs(f, 1, 0.85) * Math.Min(40, 10 + 0.05 * f.Index), Tested, 1 },
        // A collection every sixth frame while the shader copy is tried against: without leaving hitches out, the
        // shader copy's windows look half as slow again.
        { "hitches in the kept copy's windows", f => f.Copy == Shader && f.InTrial && f.Index % 6 == 0 ? 100 : 10, Shader, 0 },
        { "a load of half a second in a window", f => f.Index == 150 ? 500 : Costs(f, 10, 10.2), Shader, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ends_on_the_faster_copy(string what, Func<Frame, double> cost, StaticLayerCopy expected, int switches)
    {
        var chooser = Run(cost, seconds: 420);
        Assert.True(chooser.Kept == expected && chooser.Switches == switches,
            $"{what}: kept {chooser.Kept} after {chooser.Switches} switches in {chooser.Trials} trials (last figures {chooser.LastFigures}), expected {expected} after {switches}");
        Assert.True(chooser.Trials >= 9, $"{what}: a trial every 40 s should have run about ten times, ran {chooser.Trials}");
    }

    [Fact]
    public void Frames_that_do_not_count_are_left_out()
    {
        // Strip builds and frames drawn whole are slow, and come while the shader copy is in use; the copies alike.
        var chooser = Run(f => f.Copy == Shader && f.Index % 3 == 0 ? 30 : 10, 420, ordinary: f => !(f.Copy == Shader && f.Index % 3 == 0));
        Assert.True(chooser.Switches == 0, $"frames that do not count moved the choice: {chooser.Switches} switches, last figures {chooser.LastFigures}");
        Assert.True(chooser.Trials >= 9, $"trials ran {chooser.Trials} times");
    }

    [Fact]
    public void A_refused_colour_alone_copy_is_never_tried()
    {
        int tested = 0;
        var chooser = Run(f => { if (f.Copy == Tested) tested++; return Costs(f, 12, 6); }, 300, first: c => c.Refuse());
        Assert.True(tested == 0 && chooser.Trials == 0 && chooser.Current == Shader, $"{tested} frames drawn with the refused copy, {chooser.Trials} trials");
    }

    [Fact]
    public void Refused_mid_trial_it_falls_back_to_the_shader_copy_for_good()
    {
        bool refused = false;
        int testedAfter = 0;
        var chooser = Run(f =>
        {
            if (refused && f.Copy == Tested) testedAfter++;
            if (!refused && f.Copy == Tested) { f.Chooser.Refuse(); refused = true; }
            return Costs(f, 12, 6);
        }, 300);
        Assert.True(refused && testedAfter == 0 && chooser.Kept == Shader, $"refused {refused}, {testedAfter} frames with the refused copy after");
    }

    [Fact]
    public void A_later_trial_follows_the_machine_when_its_load_changes()
    {
        // Busy cores for the first minute (the colour alone wins), then quiet ones (the shader copy wins).
        var chooser = Run(f => f.Time < 60 ? Costs(f, 20, 16) : Costs(f, 5, 6), 180);
        Assert.True(chooser.Kept == Shader && chooser.Switches == 2, $"kept {chooser.Kept} after {chooser.Switches} switches, expected back on the shader copy after 2");
    }

    [Fact]
    public void The_trial_waits_for_the_frames_after_a_load_to_settle_and_costs_little()
    {
        int inTrial = 0, slower = 0;
        var chooser = Run(f =>
        {
            if (f.InTrial) inTrial++;
            if (f.Copy == Tested) slower++;
            // The first second after the load is slow (first showings, caches filling).
            return f.Time < 1 ? 40 : Costs(f, 10, 12);
        }, 30);
        Assert.True(chooser.Trials == 1 && chooser.Kept == Shader, $"{chooser.Trials} trials, kept {chooser.Kept}");
        // The slower copy loses its first block: two windows of it, and the frames settling after each change.
        Assert.True(slower <= 2 * chooser.WindowFrames + 2 * chooser.SettleFrames, $"{slower} frames drawn with the slower copy");
        Assert.True(inTrial < 5 * chooser.WindowFrames, $"the trial took {inTrial} frames");
    }

    [Fact]
    public void A_load_gives_up_the_trial_and_keeps_the_copy_chosen()
    {
        bool loaded = false;
        var chooser = Run(f =>
        {
            // A stage load in the middle of the second trial, while the colour alone is tried against.
            if (!loaded && f.Chooser.Trials == 1 && f.InTrial && f.Copy == Shader) { f.Chooser.Loaded(); loaded = true; }
            return Costs(f, 20, 16);
        }, 60);
        Assert.True(loaded, "the load should have come in the second trial");
        Assert.True(chooser.Kept == Tested && chooser.Switches == 1, $"kept {chooser.Kept} after {chooser.Switches} switches");
        Assert.True(chooser.Trials >= 3, $"a trial should follow the load soon, {chooser.Trials} trials");
    }

    [Fact]
    public void A_trial_whose_frames_never_count_is_given_up()
    {
        var chooser = Run(f => Costs(f, 12, 10), 30, ordinary: _ => false);
        Assert.True(chooser.Trials == 1 && !chooser.Trying && chooser.Current == Shader, $"{chooser.Trials} trials, trying {chooser.Trying}, on {chooser.Current}");
    }

    [Fact]
    public void Trials_allocate_nothing()
    {
        double now = 0;
        var chooser = new LayerCopyChooser(() => now) { Recheck = 1 };
        chooser.FrameStarts(true);
        long allocated = ThreadAllocations.During(() =>
        {
            // Alike copies: trials run and end without a change, whose note would be written.
            for (int i = 0; i < 3000; i++)
            {
                chooser.FrameStarts(true);
                now += 0.010;
            }
        });
        Assert.True(allocated == 0 && chooser.Trials >= 5, $"{chooser.Trials} trials allocated {allocated} B");
    }

    static double Costs(Frame f, double shader, double tested, double blit) => f.Copy switch { Tested => tested, Blit => blit, _ => shader };

    public static TheoryData<string, Func<Frame, double>, StaticLayerCopy> ThreeCases => new()
    {
        { "the blits fastest", f => Costs(f, 12, 11, 8), Blit },
        { "the colour alone fastest", f => Costs(f, 12, 9, 11), Tested },
        { "the shader copy fastest", f => Costs(f, 9, 11, 12), Shader },
        // The colour alone beats the shader copy but not the blits: a chooser that only ever met the first would stop there.
        { "each beats the one before", f => Costs(f, 14, 12, 10), Blit },
        { "the blits fastest through noise", f => Costs(f, 16, 15, 12) * (1 + 0.1 * Math.Sin(f.Index * 2.1)), Blit },
    };

    [Theory]
    [MemberData(nameof(ThreeCases))]
    public void Of_three_copies_ends_on_the_fastest(string what, Func<Frame, double> cost, StaticLayerCopy expected)
    {
        var chooser = Run(cost, seconds: 200, candidates: Three);
        Assert.True(chooser.Kept == expected, $"{what}: kept {chooser.Kept} after {chooser.Switches} switches in {chooser.Trials} trials, expected {expected}");
    }

    [Fact]
    public void After_a_load_each_other_copy_is_tried_without_waiting_for_the_recheck()
    {
        var tried = new HashSet<StaticLayerCopy>();
        var chooser = Run(f => { if (f.InTrial) tried.Add(f.Copy); return Costs(f, 10, 12, 12); }, seconds: 8, candidates: Three);
        Assert.True(tried.SetEquals(Three) && chooser.Trials == 2 && chooser.Kept == Shader,
            $"in 8 s: tried {string.Join(", ", tried)} in {chooser.Trials} trials, kept {chooser.Kept}");
    }

    [Fact]
    public void A_refused_blit_is_never_tried_again_and_its_fall_back_is_the_first_copy()
    {
        int blitAfter = 0;
        bool refused = false;
        var chooser = Run(f =>
        {
            if (f.Copy == Blit)
            {
                if (refused) blitAfter++;
                else { f.Chooser.Refuse(Blit); refused = true; }
            }
            return Costs(f, 12, 13, 6);
        }, seconds: 200, candidates: Three);
        Assert.True(refused && blitAfter == 0 && chooser.Kept == Shader && chooser.IsRefused(Blit) && !chooser.TestedRefused,
            $"refused {refused}, {blitAfter} frames with the refused copy after, kept {chooser.Kept}");
    }

    [Theory]
    [InlineData(13, 0, 1)] // far slower: its first frames end the trial
    [InlineData(11, 2, 2)] // slower within the margin of a first look: the whole block is played out
    public void A_far_slower_copy_is_shown_for_its_first_frames_only(double testedCost, int leastWindows, int mostWindows)
    {
        int slower = 0;
        var chooser = Run(f =>
        {
            if (f.Copy == Tested) slower++;
            return Costs(f, 10, testedCost);
        }, 3);
        int least = leastWindows * chooser.WindowFrames, most = mostWindows == 1 ? chooser.ProbeFrames + chooser.SettleFrames : mostWindows * chooser.WindowFrames + chooser.SettleFrames;
        Assert.True(chooser.Trials == 1 && chooser.Kept == Shader, $"{chooser.Trials} trials, kept {chooser.Kept}");
        Assert.True(slower >= least && slower <= most, $"{slower} frames drawn with the slower copy, expected {least} to {most}");
    }

    [Theory]
    [InlineData(7, 1)] // a third faster: one block is enough
    [InlineData(8.5, 2)] // 15 % faster: every block must agree
    public void A_copy_far_faster_takes_over_after_one_block(double testedCost, int blocks)
    {
        int trialFrames = 0;
        var chooser = Run(f =>
        {
            if (f.InTrial) trialFrames++;
            return Costs(f, 10, testedCost);
        }, 3);
        Assert.True(chooser.Kept == Tested && chooser.Switches == 1, $"kept {chooser.Kept} after {chooser.Switches} switches");
        int block = 4 * chooser.WindowFrames;
        Assert.True(trialFrames > (blocks - 1) * block && trialFrames <= blocks * block + 4 * chooser.SettleFrames,
            $"the winning trial took {trialFrames} frames, expected {blocks} block(s) of {block}");
    }
}
