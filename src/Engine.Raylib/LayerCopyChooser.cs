using System.Diagnostics;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Picks, by measuring the frames the player sees, which of the two copies of the static layer is faster on this
/// machine now: the shader copy of colour and depth, or the colour alone with what moves testing the layer's depth.
/// Which one wins depends on whether software GL's rasteriser threads find idle cores, so it is tried again now and
/// then and after every load.
/// <para>
/// A trial alternates short windows of frames in blocks of four, the copy in use, the other, the other, the copy in
/// use again, so that a load that rises or falls steadily weighs on both alike. A window's figure is the mean of its
/// frames' wall times with the fastest and slowest eighths left out. The other copy takes over only when it beats the
/// one in use by the margin in every block; the first block it does not win ends the trial. Only frames drawn from
/// the layer in the ordinary way count (the caller says which), never the first frames after a change of copy nor a
/// frame far slower than its window's median (a collection, a load).
/// </para>
/// </summary>
public sealed class LayerCopyChooser
{
    readonly Func<double> _clock;
    readonly Action<string>? _note;
    double[] _window = [];
    readonly double[] _figures = new double[4];
    int _inWindow, _windowIndex, _block, _skip;
    double _lastStart = double.NaN, _trialStarted, _nextTrial = double.NaN;
    bool _trying;
    StaticLayerCopy _kept = StaticLayerCopy.Shader;

    /// <param name="clock">Wall time in seconds (a monotonic clock by default).</param>
    /// <param name="note">Where a change of copy is told (not every trial).</param>
    public LayerCopyChooser(Func<double>? clock = null, Action<string>? note = null)
    {
        _clock = clock ?? WallSeconds;
        _note = note;
    }

    static double WallSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Counted frames in one window of a trial.</summary>
    public int WindowFrames { get; init; } = 24;

    /// <summary>Blocks of four windows the other copy must win, each of them, to take over.</summary>
    public int Blocks { get; init; } = 2;

    /// <summary>How much faster the other copy must be in every block, as a share of the one in use.</summary>
    public double Margin { get; init; } = 0.05;

    /// <summary>Seconds after a load (or the first frame) before a trial, so that the first frames' warm-up does not count.</summary>
    public double AfterLoad { get; init; } = 1.0;

    /// <summary>Seconds between the end of one trial and the next.</summary>
    public double Recheck { get; init; } = 40.0;

    /// <summary>Seconds a trial may take before it is given up (frames seldom drawn the ordinary way).</summary>
    public double GiveUpAfter { get; init; } = 15.0;

    /// <summary>Frames after a change of copy that do not count.</summary>
    public int SettleFrames { get; init; } = 2;

    /// <summary>A frame slower than this many times its window's median is a hitch, not a measure of the copy.</summary>
    public double HitchFactor { get; init; } = 3.0;

    /// <summary>The copy to draw with: <see cref="StaticLayerCopy.Shader"/> or <see cref="StaticLayerCopy.Tested"/>.</summary>
    public StaticLayerCopy Current { get; private set; } = StaticLayerCopy.Shader;

    /// <summary>The copy kept between trials (the one a trial compares the other against).</summary>
    public StaticLayerCopy Kept => _kept;

    /// <summary>Trials finished, won, lost or given up.</summary>
    public int Trials { get; private set; }

    /// <summary>Trials whose result changed the copy kept.</summary>
    public int Switches { get; private set; }

    public bool Trying => _trying;

    /// <summary>The driver refused the shaders the colour-alone copy needs: the shader copy stays, and no trial runs again.</summary>
    public bool TestedRefused { get; private set; }

    /// <summary>The last trial's figures: the kept copy's and the other's, in milliseconds (0 before the first).</summary>
    public (double Kept, double Other) LastFigures { get; private set; }

    public void Refuse()
    {
        TestedRefused = true;
        EndTrial(count: _trying);
        _kept = Current = StaticLayerCopy.Shader;
    }

    /// <summary>A new scene or world: a trial in progress is given up and another follows once it has settled.</summary>
    public void Loaded()
    {
        if (_trying) EndTrial(count: true);
        _lastStart = double.NaN;
        _nextTrial = _clock() + AfterLoad;
    }

    /// <summary>
    /// At the start of every frame: the time since the last one's start is what that frame cost, counted for the copy
    /// it was drawn with when <paramref name="lastOrdinary"/> (drawn from the layer, at its own lens size, no strip of
    /// a layer drawn). Returns the copy to draw this frame with.
    /// </summary>
    public StaticLayerCopy FrameStarts(bool lastOrdinary)
    {
        double now = _clock();
        // Made before any trial: a trial allocates nothing.
        if (_window.Length == 0) _window = new double[Math.Max(4, WindowFrames)];
        double spent = now - _lastStart;
        _lastStart = now;
        if (TestedRefused) return Current;
        if (double.IsNaN(_nextTrial)) _nextTrial = now + AfterLoad;
        if (!_trying)
        {
            if (now >= _nextTrial) StartTrial(now);
            return Current;
        }
        if (now - _trialStarted > GiveUpAfter)
        {
            EndTrial(count: true);
            return Current;
        }
        if (_skip > 0) { _skip--; return Current; }
        if (!lastOrdinary || double.IsNaN(spent)) return Current;
        _window[_inWindow++] = spent;
        if (_inWindow == _window.Length) CloseWindow();
        return Current;
    }

    void StartTrial(double now)
    {
        _trying = true;
        _trialStarted = now;
        _inWindow = _windowIndex = _block = 0;
    }

    // In each block of four windows: kept, other, other, kept.
    StaticLayerCopy Other => _kept == StaticLayerCopy.Shader ? StaticLayerCopy.Tested : StaticLayerCopy.Shader;

    void CloseWindow()
    {
        _figures[_windowIndex] = Figure(_window, HitchFactor);
        _inWindow = 0;
        if (++_windowIndex < 4)
        {
            Use(_windowIndex is 1 or 2 ? Other : _kept);
            return;
        }
        _windowIndex = 0;
        double kept = _figures[0] + _figures[3], other = _figures[1] + _figures[2];
        LastFigures = (kept * 500, other * 500);
        if (other > kept * (1 - Margin))
        {
            EndTrial(count: true);
            return;
        }
        if (++_block < Blocks) return;
        var from = _kept;
        _kept = Other;
        Switches++;
        EndTrial(count: true);
        _note?.Invoke($"The static layer's copy changes from {Describe(from)} to {Describe(_kept)}: frames took {LastFigures.Other:F2} ms against {LastFigures.Kept:F2} ms.");
    }

    static string Describe(StaticLayerCopy copy) => copy == StaticLayerCopy.Tested ? "its colour alone (what moves tests its depth)" : "the shader copy of colour and depth";

    void EndTrial(bool count)
    {
        if (count) Trials++;
        _trying = false;
        _nextTrial = (double.IsNaN(_lastStart) ? _clock() : _lastStart) + Recheck;
        Use(_kept);
    }

    void Use(StaticLayerCopy copy)
    {
        if (copy == Current) return;
        Current = copy;
        _skip = SettleFrames;
    }

    // The mean without hitches and without the fastest and slowest eighths of the rest. Sorted in place (the window's
    // buffer is refilled from the start anyway), by insertion: a few dozen values, and nothing made on first use.
    static double Figure(double[] values, double hitchFactor)
    {
        for (int i = 1; i < values.Length; i++)
        {
            double v = values[i];
            int j = i - 1;
            for (; j >= 0 && values[j] > v; j--) values[j + 1] = values[j];
            values[j + 1] = v;
        }
        double limit = values[values.Length / 2] * hitchFactor;
        int end = values.Length;
        while (end > 1 && values[end - 1] > limit) end--;
        int cut = end / 8;
        double sum = 0;
        for (int i = cut; i < end - cut; i++) sum += values[i];
        return sum / (end - 2 * cut);
    }
}
