using System.Diagnostics;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Picks, by measuring the frames the player sees, which copy of the static layer is fastest on this machine now: the
/// shader copy of colour and depth, the colour alone with what moves testing the layer's depth, or the framebuffer
/// blits (on software GL a plain memory copy on this thread, which spares the rasteriser's threads all of the copy's
/// pixels but cannot overlap with the binning that follows). Which one wins depends on whether software GL's
/// rasteriser threads find idle cores, so it is tried again now and then and after every load.
/// <para>
/// A trial puts one other copy against the one in use, the others in turn. It alternates short windows of frames in
/// blocks of four, the copy in use, the other, the other, the copy in use again, so that a load that rises or falls
/// steadily weighs on both alike. A window's figure is the mean of its frames' wall times with the fastest and slowest
/// eighths left out. The other copy takes over only when it beats the one in use by the margin in every block (or by
/// far in one); the first block it does not win ends the trial (its first frames, when far slower), and the next other
/// copy's trial follows at once until each has had one. Only frames drawn from the layer in the ordinary way count
/// (the caller says which), never the first frames after a change of copy nor a frame far slower than its window's
/// median (a collection, a load).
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
    StaticLayerCopy _kept = StaticLayerCopy.Shader, _other;
    StaticLayerCopy[] _candidates = [StaticLayerCopy.Shader, StaticLayerCopy.Tested];
    int _refused, _challenger, _untried;

    /// <param name="clock">Wall time in seconds (a monotonic clock by default).</param>
    /// <param name="note">Where a change of copy is told (not every trial).</param>
    public LayerCopyChooser(Func<double>? clock = null, Action<string>? note = null)
    {
        _clock = clock ?? WallSeconds;
        _note = note;
    }

    static double WallSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The copies tried, the first of them the one used before any trial (and whenever the one in use is refused).</summary>
    public StaticLayerCopy[] Candidates
    {
        get => _candidates;
        init
        {
            if (value.Length == 0) throw new ArgumentException("no copy to choose from", nameof(value));
            _candidates = value;
            _kept = Current = value[0];
        }
    }

    /// <summary>Counted frames in one window of a trial.</summary>
    public int WindowFrames { get; init; } = 24;

    /// <summary>Blocks of four windows the other copy must win, each of them, to take over.</summary>
    public int Blocks { get; init; } = 2;

    /// <summary>How much faster the other copy must be in every block, as a share of the one in use.</summary>
    public double Margin { get; init; } = 0.05;

    /// <summary>How much faster than the copy in use the other must be in one block to take over without the rest.</summary>
    public double AcceptMargin { get; init; } = 0.25;

    /// <summary>Counted frames of the other copy's first window after which it may already have lost (see <see cref="RejectMargin"/>).</summary>
    public int ProbeFrames { get; init; } = 8;

    /// <summary>How much slower than the copy in use the other may be in its first frames (and first window) before its trial ends there.</summary>
    public double RejectMargin { get; init; } = 0.15;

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

    /// <summary>The copy to draw with, one of <see cref="Candidates"/>.</summary>
    public StaticLayerCopy Current { get; private set; } = StaticLayerCopy.Shader;

    /// <summary>The copy kept between trials (the one a trial compares the other against).</summary>
    public StaticLayerCopy Kept => _kept;

    /// <summary>Trials finished, won, lost or given up.</summary>
    public int Trials { get; private set; }

    /// <summary>Trials whose result changed the copy kept.</summary>
    public int Switches { get; private set; }

    public bool Trying => _trying;

    /// <summary>No trial runs now or is due before the next recheck: each other copy has had its trial since the last load or change.</summary>
    public bool Settled => !_trying && _untried <= 0 && !double.IsNaN(_nextTrial);

    /// <summary>The driver refused the shaders the colour-alone copy needs: it is never tried again.</summary>
    public bool TestedRefused => IsRefused(StaticLayerCopy.Tested);

    /// <summary>Whether <paramref name="copy"/> was refused by the driver (or is no candidate).</summary>
    public bool IsRefused(StaticLayerCopy copy) => Array.IndexOf(_candidates, copy) is var i && (i < 0 || (_refused & (1 << i)) != 0);

    /// <summary>The last trial's figures: the kept copy's and the other's, in milliseconds (0 before the first).</summary>
    public (double Kept, double Other) LastFigures { get; private set; }

    /// <summary>
    /// The driver refused <paramref name="copy"/>: a trial of it ends, and it is never tried again. If it was the one
    /// in use, the first candidate not refused takes over.
    /// </summary>
    public void Refuse(StaticLayerCopy copy = StaticLayerCopy.Tested)
    {
        int i = Array.IndexOf(_candidates, copy);
        if (i >= 0) _refused |= 1 << i;
        if (_trying && (copy == _other || copy == _kept)) EndTrial(count: true);
        if (!IsRefused(_kept)) return;
        foreach (var c in _candidates)
            if (!IsRefused(c)) { _kept = c; break; }
        Use(_kept);
    }

    // Copies a trial can put against the one in use.
    int Challengers
    {
        get
        {
            int n = 0;
            foreach (var c in _candidates)
                if (c != _kept && !IsRefused(c)) n++;
            return n;
        }
    }

    /// <summary>A new scene or world: a trial in progress is given up and another follows once it has settled.</summary>
    public void Loaded()
    {
        if (_trying) EndTrial(count: true);
        _lastStart = double.NaN;
        _nextTrial = _clock() + AfterLoad;
        _untried = Challengers;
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
        if (Challengers == 0) return Current;
        if (double.IsNaN(_nextTrial)) { _nextTrial = now + AfterLoad; _untried = Challengers; }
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
        // The other copy's first frames already say when it is far slower: the player sits through no more of it.
        if (_block == 0 && _windowIndex == 1 && _inWindow == ProbeFrames && _inWindow < _window.Length
            && Figure(_window.AsSpan(0, ProbeFrames), HitchFactor) is var probe && probe > _figures[0] * (1 + RejectMargin))
        {
            Reject(probe);
            return Current;
        }
        if (_inWindow == _window.Length) CloseWindow();
        return Current;
    }

    void StartTrial(double now)
    {
        _trying = true;
        _trialStarted = now;
        _inWindow = _windowIndex = _block = 0;
        for (int n = 0; n < _candidates.Length; n++)
        {
            _challenger = (_challenger + 1) % _candidates.Length;
            var c = _candidates[_challenger];
            if (c != _kept && !IsRefused(c)) break;
        }
        _other = _candidates[_challenger];
    }

    // In each block of four windows: kept, other, other, kept.
    StaticLayerCopy Other => _other;

    void CloseWindow()
    {
        _figures[_windowIndex] = Figure(_window, HitchFactor);
        _inWindow = 0;
        if (++_windowIndex < 4)
        {
            // A copy far slower in its first window has lost already.
            if (_windowIndex == 2 && _figures[1] > _figures[0] * (1 + RejectMargin))
            {
                Reject(_figures[1]);
                return;
            }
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
        // So far ahead in one whole block that a drifting load cannot explain it: no need to sit through more blocks.
        if (other < kept * (1 - AcceptMargin)) _block = Blocks - 1;
        if (++_block < Blocks) return;
        var from = _kept;
        _kept = Other;
        Switches++;
        // Any copy neither has met yet is put against the new one next.
        _untried = Challengers;
        EndTrial(count: true);
        _note?.Invoke($"The static layer's copy changes from {Describe(from)} to {Describe(_kept)}: frames took {LastFigures.Other:F2} ms against {LastFigures.Kept:F2} ms.");
    }

    void Reject(double other)
    {
        LastFigures = (_figures[0] * 1000, other * 1000);
        _windowIndex = _inWindow = 0;
        EndTrial(count: true);
    }

    static string Describe(StaticLayerCopy copy) => copy switch
    {
        StaticLayerCopy.Tested => "its colour alone (what moves tests its depth)",
        StaticLayerCopy.Blit => "a plain copy of colour and depth (framebuffer blits)",
        _ => "the shader copy of colour and depth",
    };

    void EndTrial(bool count)
    {
        if (count) Trials++;
        _trying = false;
        double now = double.IsNaN(_lastStart) ? _clock() : _lastStart;
        // Until each other copy has had its trial since a load or a change, the next follows at once.
        _nextTrial = --_untried > 0 ? now : now + Recheck;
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
    static double Figure(Span<double> values, double hitchFactor)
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
