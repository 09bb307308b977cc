/*
 * Ends, completes and restarts tweens, changes their settings and manages the pools. Every ending
 * goes through KillNode: completion renders the final state and runs the completion callback
 * first, then comes back to it for the plain kill. Calls that change what a fast-path entry
 * copied, or that need the node's clock, settle the tween first, while the rest reach the node
 * directly. Callbacks and setters can end any tween or clear the engine, so version and liveness
 * are checked again after them.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>Control: kill, complete, pause, play, restart; the settings of a tween; capacity and clearing.</summary>
public sealed partial class TweenEngine
{
    /// <summary>Ends <paramref name="n"/> (and what it owns) without completion; OnKill still runs.</summary>
    void KillNode(ref Node n, bool complete)
    {
        if (!n.Alive) return;
        // Settling first gives CompleteNode the real clock, which it needs to find the loop an
        // endless tween is in.
        if (complete) { Settle(ref n); CompleteNode(ref n); return; }
        // Taken before Reset and called last, so the callback runs when the slot is already
        // released and may start or kill tweens itself.
        var onKill = Of(ref n).OnKill;
        if (n.Kind == Kind.Sequence)
        {
            var items = n.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Callback != null) continue;
                ref var c = ref At(it.Slot);
                // A slot can be reused, so the version must match or an unrelated tween would be
                // killed.
                if (c.Alive && c.Version == it.Version) KillNode(ref c, false);
            }
        }
        Reset(ref n);
        _alive--;
        Release(ref n);
        Call(onKill, "OnKill");
    }

    void CompleteNode(ref Node n)
    {
        if (n.Parent != 0)
        {
            // A nested tween belongs to its sequence's timeline; completing it alone just puts it at its end.
            if (!n.Captured && n.Kind != Kind.Sequence) Capture(ref n);
            // Any position past the end renders the end of the last loop. The tween stays alive,
            // because its sequence may still render it.
            Render(ref n, float.MaxValue, nested: true);
            n.Done = true;
            return;
        }
        int version = n.Version;
        try
        {
            // An endless one ends at the end of the loop it is in.
            if (n.Loops < 0) n.Loops = CurrentLoop(ref n) + 1;
            float end = (n.Kind == Kind.Sequence ? LoopLength(ref n) : n.Duration) * n.Loops;
            var outcome = Render(ref n, end, nested: false);
            // A setter or callback may have ended this tween during the render; Finish must not
            // run on whatever holds the slot now.
            if (outcome == Outcome.Died || n.Version != version || !n.Alive) return;
        }
        catch (Exception ex)
        {
            Report(ex, "complete");
            if (n.Version == version && n.Alive) KillNode(ref n, false);
            return;
        }
        if (n.Version == version && n.Alive) Finish(ref n);
    }

    /// <summary>
    /// Counts from 0. At position 5 with a duration of 2 this gives 2, so completing an endless
    /// tween sets Loops to 3 and ends it at 6. A zero duration returns 0 rather than dividing by
    /// it.
    /// </summary>
    static int CurrentLoop(ref Node n) => n.Kind == Kind.Sequence ? n.LoopIndex : n.Duration <= 0f ? 0 : (int)(n.Position / n.Duration);


    /// <summary>Grows the pools ahead of time; never a limit.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        int want = Math.Max(0, tweens) + Math.Max(0, sequences);
        while (_nodeCount < want) NewSlot();
        if (_running.Length < want) Array.Resize(ref _running, want);
        // Free slots are taken lowest first.
        if (_freeCount < _nodeCount - _alive)
        {
            if (_free.Length < _nodeCount) Array.Resize(ref _free, _nodeCount);
            _freeCount = 0;
            // Filled from the highest slot down, so the lowest ends up last: four free slots give
            // 3, 2, 1, 0.
            for (int i = _nodeCount - 1; i >= 0; i--) if (!At(i).Alive) _free[_freeCount++] = i;
        }
        // Sequence storage too, so that more sequences at once than ever before still allocate nothing.
        int held = 0;
        // Dead nodes count as well, since a slot keeps its sequence storage for reuse.
        for (int i = 0; i < _nodeCount; i++) if (At(i).Seq != null) held++;
        while (_freeSequences.Count + held < sequences) _freeSequences.Push(new SequenceData());
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (nested ones too); returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        // Without this, null would match tweens that have no target.
        if (target == null) return 0;
        int killed = 0;
        // The count is read on each pass, so slots added by a callback are visited and a Clear
        // inside one stops the loop. Children that die with their sequence before their turn are
        // not counted.
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref At(i);
            if (!n.Alive || !ReferenceEquals(Of(ref n).Target, target)) continue;
            if (n.Parent != 0 && !At(n.Parent - 1).Alive) continue;
            if (n.Parent != 0 && !complete) { KillNode(ref n, false); killed++; continue; }
            KillNode(ref n, complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete)
    {
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref At(i);
            // Nested tweens are left out because their sequence takes them along when it ends.
            if (n.Alive && n.Parent == 0) KillNode(ref n, complete);
        }
    }

    /// <summary>Kills everything and drops the pools, so the next scene starts afresh.</summary>
    public void Clear()
    {
        KillAll(false);
        // Catches what is still alive, such as a tween an OnKill callback started in a slot the
        // first sweep had passed.
        for (int i = 0; i < _nodeCount; i++) { ref var n = ref At(i); if (n.Alive) KillNode(ref n, false); }
        _chunks = Array.Empty<Node[]>();
        _settings = Array.Empty<Settings[]>();
        _hot = Array.Empty<Hot[]>();
        _places = Array.Empty<Place[]>();
        _nodeCount = 0;
        _free = new int[16];
        _freeCount = 0;
        _running = new int[16];
        _runningEnd = 0;
        // A negative value tells an update in progress that its running list is gone, so it stops
        // without touching the new one.
        _passEnd = -1;
        _runningCount = 0;
        _alive = 0;
        _freeSequences.Clear();
        _reported.Clear();
        DefaultEase = Ease.OutQuad;
    }

    internal bool IsAlive(Tween t) => Get(t).Alive;
    internal bool IsPlaying(Tween t) { ref var n = ref Get(t); return n.Alive && !n.Paused && (n.Parent == 0 || IsPlaying(Handle(ref At(n.Parent - 1)))); }
    /// <summary>
    /// One loop's length: 2 seconds looped 3 times gives 2.
    /// </summary>
    internal float GetDuration(Tween t) { ref var n = ref Get(t); return n.Alive ? (n.Kind == Kind.Sequence ? LoopLength(ref n) : n.Duration) : 0f; }
    /// <summary>
    /// PositionOf reads the fast-path clock without settling, so asking doesn't cost the tween its
    /// fast path.
    /// </summary>
    internal float GetElapsed(Tween t) { ref var n = ref Get(t); return n.Alive ? PositionOf(ref n) : 0f; }

    internal void SetEase(Tween t, Ease ease) { ref var n = ref Edit(t); if (n.Alive) n.Ease = ease; }

    internal void SetDelay(Tween t, float seconds)
    {
        // Inside a sequence the delay is part of the timeline, fixed when the tween is added.
        ref var n = ref Edit(t);
        if (!n.Alive || n.Captured || n.Position > 0f || n.Parent != 0) return;
        Of(ref n).Delay = n.DelayLeft = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    internal void SetLoops(Tween t, int loops, LoopType type)
    {
        ref var n = ref Edit(t);
        if (!n.Alive) return;
        // Any negative count means endless and is stored as -1; 0 becomes 1.
        n.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        n.LoopType = type;
        if (n.Parent != 0) Relength(ref n);
    }

    /// <summary>A nested tween given loops after it joined its sequence takes its new length on the timeline.</summary>
    void Relength(ref Node c)
    {
        // The child's item is found by slot and version and gets its new length, then the same
        // happens one level up until a root is reached. The sequence's duration can grow here but
        // not shrink.
        ref var s = ref At(c.Parent - 1);
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null || it.Slot != c.Slot || it.Version != c.Version) continue;
            it.Length = Length(ref c);
            items[i] = it;
            s.Duration = MathF.Max(s.Duration, it.At + it.Length);
        }
        if (s.Parent != 0) Relength(ref s);
    }

    /// <summary>
    /// Settled because the fast path doesn't look at Link; the next full step sees it and keeps the
    /// tween off that path.
    /// </summary>
    internal void SetLink(Tween t, SceneObject owner) { ref var n = ref Edit(t); if (n.Alive) n.Link = owner; }
    internal void SetTarget(Tween t, object target) { ref var n = ref Get(t); if (n.Alive) Of(ref n).Target = target; }
    /// <summary>
    /// Ignored after capture, when the end value has already been worked out from this flag.
    /// </summary>
    internal void SetRelative(Tween t, bool relative) { ref var n = ref Get(t); if (n.Alive && !n.Captured) Of(ref n).Relative = relative; }
    internal void SetIgnoreTimeScale(Tween t, bool ignore) { ref var n = ref Edit(t); if (n.Alive) n.IgnoreTimeScale = ignore; }
    internal void SetOnComplete(Tween t, Action callback) { ref var n = ref Get(t); if (n.Alive) Of(ref n).OnComplete = callback; }
    internal void SetOnUpdate(Tween t, Action callback) { ref var n = ref Edit(t); if (n.Alive) n.OnUpdate = callback; }
    internal void SetOnKill(Tween t, Action callback) { ref var n = ref Get(t); if (n.Alive) Of(ref n).OnKill = callback; }

    internal void Kill(Tween t, bool complete) { ref var n = ref Get(t); if (n.Alive) KillNode(ref n, complete); }
    internal void Complete(Tween t) { ref var n = ref Get(t); if (n.Alive) KillNode(ref n, true); }
    internal void Pause(Tween t) { ref var n = ref Edit(t); if (n.Alive) n.Paused = true; }
    /// <summary>
    /// No settling needed: Pause already did it, and a paused tween is not put back on the fast
    /// path.
    /// </summary>
    internal void Play(Tween t) { ref var n = ref Get(t); if (n.Alive) n.Paused = false; }

    internal void Restart(Tween t)
    {
        ref var n = ref Edit(t);
        if (!n.Alive) return;
        int version = n.Version;
        n.Paused = false;
        n.Position = 0f;
        // The delay is waited for again, but captured start and end values are kept, so the tween
        // replays the same way.
        n.DelayLeft = Of(ref n).Delay;
        try
        {
            if (n.Kind == Kind.Sequence)
            {
                n.LoopIndex = 0;
                n.PreviousLocal = -1f;
                Rewind(ref n, 0f);
            }
            else if (n.Captured) Render(ref n, 0f, n.Parent != 0);
        }
        catch (Exception ex)
        {
            Report(ex, "restart");
            if (n.Version == version && n.Alive) KillNode(ref n, false);
        }
    }
}
