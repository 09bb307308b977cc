/*
 * Turns a sequence's running position into calls on its nested tweens and callbacks.
 * RenderSequence finishes the loops the position has passed, then plays the current one with
 * Sweep, which cuts the step at item boundaries and hands each piece to SweepTo; yoyo's odd loops
 * go through Rewind instead. LoopIndex, PreviousLocal and the nested tweens' Done flags carry
 * progress between calls. User callbacks can end the sequence midway, so Version and Alive are
 * compared after them, and false or Died tells the caller to stop.
 */
namespace ShopYard.Engine.Tweening;

/// <summary>Sequences: a timeline of nested tweens and callbacks, swept in order, looped, rewound.</summary>
public sealed partial class TweenEngine
{
    /// <summary>
    /// Items may reach past Duration: a Duration of 1 with an item at 0.8 lasting 0.5 gives 1.3.
    /// </summary>
    float LoopLength(ref Node s)
    {
        float d = s.Duration;
        for (int i = 0; i < s.Items.Count; i++) d = MathF.Max(d, s.Items[i].At + s.Items[i].Length);
        return d;
    }

    Outcome RenderSequence(ref Node s, float position, bool nested)
    {
        int version = s.Version;
        float d = LoopLength(ref s);
        // An endless nested sequence plays one loop, so that it can complete within its parent.
        int loops = s.Loops < 0 && nested ? 1 : s.Loops;
        if (d <= 0f)
        {
            // With no length, Loops is ignored: one pass plays what sits at 0 and completes.
            return Sweep(ref s, s.PreviousLocal, 0f) ? Outcome.Completed : Outcome.Died;
        }
        while (true)
        {
            float loopStart = s.LoopIndex * d;
            bool backwards = s.LoopType == LoopType.Yoyo && (s.LoopIndex & 1) == 1;
            if (position < loopStart + d)
            {
                float local = MathF.Max(position - loopStart, 0f);
                // With d = 2 and position 2.5, loop 1 has local 0.5 and shows time 1.5; timeline
                // callbacks do not fire on the way back.
                if (backwards) { Rewind(ref s, d - local); return Outcome.Running; }
                local = EaseTimeline(ref s, local, d);
                if (!Sweep(ref s, s.PreviousLocal, local)) return Outcome.Died;
                s.PreviousLocal = local;
                return Outcome.Running;
            }
            if (backwards) Rewind(ref s, 0f);
            else if (!Sweep(ref s, s.PreviousLocal, d)) return Outcome.Died;
            // Must come before LoopIndex is touched: a released node has no Seq to hold it.
            if (s.Version != version || !s.Alive) return Outcome.Died;
            s.LoopIndex++;
            if (loops >= 0 && s.LoopIndex >= loops)
            {
                s.LoopIndex = loops - 1;
                s.PreviousLocal = d;
                return Outcome.Completed;
            }
            // Sweep excludes its start, so a value below 0 is needed for callbacks at 0 to fire
            // again.
            s.PreviousLocal = -1f;
            if (s.LoopType == LoopType.Restart) Rewind(ref s, 0f);
            else ResetDone(ref s);
            if (d < 1e-5f) return Outcome.Running; // an endless sequence this short must not spin forever
        }
    }

    static float EaseTimeline(ref Node s, float local, float d) =>
        s.Ease is Ease.Unset or Ease.Linear ? local : MathF.Max(0f, Easing.Evaluate(s.Ease, local / d) * d);

    /// <summary>Puts the nested tweens already reached back to <paramref name="local"/>, last ones first, and makes them playable again.</summary>
    void Rewind(ref Node s, float local)
    {
        var items = s.Items;
        // Where two tweens drive one target, the earlier one writes last and its start value
        // stands.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Callback != null) continue;
            ref var c = ref At(it.Slot);
            if (!c.Alive || c.Version != it.Version) continue;
            c.Done = false;
            if (c.Kind == Kind.Sequence) { c.LoopIndex = 0; c.PreviousLocal = -1f; }
            // A tween that has not started yet has no captured start value to go back to.
            if (c.Captured || c.Kind == Kind.Sequence)
            {
                float p = Math.Clamp(local - it.At, 0f, it.Length);
                if (c.Kind == Kind.Sequence) Rewind(ref c, p); else Render(ref c, p, nested: true);
            }
        }
    }

    void ResetDone(ref Node s)
    {
        // Incremental sequences are not rewound; their nested tweens only become playable again.
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null) continue;
            ref var c = ref At(it.Slot);
            if (c.Alive && c.Version == it.Version) c.Done = false;
        }
    }

    /// <summary>
    /// Plays the timeline from <paramref name="from"/> (exclusive; −1 before the start) to <paramref name="to"/>,
    /// stopping at every callback, start and end on the way so a long step keeps timeline order.
    /// </summary>
    bool Sweep(ref Node s, float from, float to)
    {
        var items = s.Items;
        float t = from;
        while (true)
        {
            // A tween at 0 lasting 1 and a callback at 0.5, swept from -1 to 2, give stops at 0,
            // 0.5, 1 and 2.
            float next = to;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.At > t && it.At < next) next = it.At;
                if (it.Callback == null)
                {
                    float end = it.At + it.Length;
                    if (end > t && end < next) next = end;
                }
            }
            if (!SweepTo(ref s, t, next)) return false;
            if (next >= to) return true;
            t = next;
        }
    }

    bool SweepTo(ref Node s, float from, float time)
    {
        int version = s.Version;
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null)
            {
                // Open at from and closed at time, so a callback on a stop fires in one step, not
                // two.
                if (it.At > from && it.At <= time)
                {
                    Call(it.Callback, "sequence callback");
                    if (s.Version != version || !s.Alive) return false;
                }
                continue;
            }
            if (time < it.At) continue;
            ref var c = ref At(it.Slot);
            if (!c.Alive || c.Version != it.Version || c.Done) continue;
            if (LinkGone(ref c)) { KillNode(ref Root(ref s), false); return false; }
            int cv = c.Version;
            var outcome = Render(ref c, MathF.Min(time - it.At, it.Length), nested: true);
            if (s.Version != version || !s.Alive) return false;
            if (outcome == Outcome.Died || c.Version != cv || !c.Alive) continue;
            Call(c.OnUpdate, "OnUpdate");
            if (s.Version != version || !s.Alive) return false;
            if (outcome == Outcome.Completed && c.Version == cv && c.Alive)
            {
                // Set before OnComplete, which may release this slot; later steps of the loop then
                // skip the tween.
                c.Done = true;
                Call(Of(ref c).OnComplete, "OnComplete");
                if (s.Version != version || !s.Alive) return false;
            }
        }
        return true;
    }

    ref Node Root(ref Node n)
    {
        // Parent holds slot + 1, so 1 means slot 0 and 0 ends the climb.
        int slot = n.Slot;
        while (At(slot).Parent != 0) slot = At(slot).Parent - 1;
        return ref At(slot);
    }
}
