/*
 * Builds a sequence's timeline as a list of items sorted by start time. A tween is first adopted,
 * which checks both handles and ties the child to its parent, and is then placed at a start time;
 * callbacks and intervals need no adoption. A new item can lengthen the sequence, and that change
 * climbs through its parents.
 */
namespace ShopYard.Engine.Tweening;

/// <summary>Building sequences: append, join, insert, callbacks and intervals on the timeline.</summary>
public sealed partial class TweenEngine
{
    /// <summary>Makes the tween of <paramref name="t"/> a child of the sequence <paramref name="s"/>; false when either is stale or it would make a loop.</summary>
    bool TryAdopt(Tween s, Tween t, out int seqSlot, out int childSlot)
    {
        seqSlot = s.Slot;
        childSlot = t.Slot;
        ref var seq = ref Get(s);
        if (!seq.Alive || seq.Kind != Kind.Sequence) return false;
        ref var child = ref Get(t);
        if (!child.Alive || child.Parent != 0 || child.Slot == seq.Slot) return false;
        // Parent holds the parent's slot plus one, so 0 means none. Meeting the child among the
        // sequence's ancestors would close a cycle, and Relength would then recurse without end.
        for (int p = seq.Parent; p != 0; p = At(p - 1).Parent) if (p - 1 == child.Slot) return false;
        child.Parent = seq.Slot + 1;
        Unlink(ref child);
        child.Paused = false;
        return true;
    }

    /// <summary>
    /// A child's room on the timeline covers its loops, with an endless child counted once: 2
    /// seconds with 3 loops takes 6, endless takes 2.
    /// </summary>
    static float Length(ref Node c)
    {
        float one = c.Kind == Kind.Sequence ? 0f : c.Duration;
        if (c.Kind == Kind.Sequence)
            for (int i = 0; i < c.Items.Count; i++) one = MathF.Max(one, c.Items[i].At + c.Items[i].Length);
        return one * (c.Loops < 0 ? 1 : c.Loops);
    }

    void Add(ref Node s, Item item)
    {
        // Sorted by time; items at the same time keep the order they were added in.
        var items = s.Items;
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
        // Duration only grows here, so an item placed inside the existing span leaves it alone.
        s.Duration = MathF.Max(s.Duration, item.At + item.Length);
        if (s.Parent != 0) Relength(ref s);
    }

    void AddTween(ref Node s, ref Node c, float at)
    {
        // The delay moves into the item's start time and is cleared so it isn't waited for twice.
        // Added at 2 with a delay of 0.5, the tween starts at 2.5.
        float delay = Of(ref c).Delay;
        Of(ref c).Delay = c.DelayLeft = 0f;
        Add(ref s, new Item { At = at + delay, Length = Length(ref c), Slot = c.Slot, Version = c.Version });
    }

    internal void SequenceAppend(Tween s, Tween t)
    {
        if (!TryAdopt(s, t, out var seqSlot, out var childSlot)) return;
        ref var seq = ref At(seqSlot);
        ref var c = ref At(childSlot);
        float at = LoopLength(ref seq);
        // Stored without the child's delay, so a later join lines up with the append point.
        seq.LastAppendAt = at;
        AddTween(ref seq, ref c, at);
    }

    internal void SequenceJoin(Tween s, Tween t)
    {
        if (!TryAdopt(s, t, out var seqSlot, out var childSlot)) return;
        ref var seq = ref At(seqSlot);
        ref var c = ref At(childSlot);
        AddTween(ref seq, ref c, seq.LastAppendAt);
    }

    internal void SequenceInsert(Tween s, float at, Tween t)
    {
        if (!TryAdopt(s, t, out var seqSlot, out var childSlot)) return;
        ref var seq = ref At(seqSlot);
        ref var c = ref At(childSlot);
        // Negative, NaN and infinite times become 0.
        AddTween(ref seq, ref c, float.IsFinite(at) ? MathF.Max(0f, at) : 0f);
    }

    internal void SequenceAppendCallback(Tween s, Action callback)
    {
        ref var seq = ref Get(s);
        if (!seq.Alive || seq.Kind != Kind.Sequence || callback == null) return;
        // A callback has no length and leaves LastAppendAt alone, so a join after it still starts
        // with the last appended tween.
        Add(ref seq, new Item { At = LoopLength(ref seq), Callback = callback });
    }

    internal void SequenceInsertCallback(Tween s, float at, Action callback)
    {
        ref var seq = ref Get(s);
        if (!seq.Alive || seq.Kind != Kind.Sequence || callback == null) return;
        Add(ref seq, new Item { At = float.IsFinite(at) ? MathF.Max(0f, at) : 0f, Callback = callback });
    }

    internal void SequenceAppendInterval(Tween s, float seconds)
    {
        ref var seq = ref Get(s);
        // Written as a negated comparison so that NaN is rejected too.
        if (!seq.Alive || seq.Kind != Kind.Sequence || !(seconds > 0f) || !float.IsFinite(seconds)) return;
        seq.Duration = LoopLength(ref seq) + seconds;
    }

    internal void SequencePrependInterval(Tween s, float seconds)
    {
        ref var seq = ref Get(s);
        if (!seq.Alive || seq.Kind != Kind.Sequence || !(seconds > 0f) || !float.IsFinite(seconds)) return;
        float length = LoopLength(ref seq);
        var items = seq.Items;
        // Items are structs, so each is copied, changed and written back; the equal shift keeps
        // them sorted.
        for (int i = 0; i < items.Count; i++) { var it = items[i]; it.At += seconds; items[i] = it; }
        seq.Duration = length + seconds;
        seq.LastAppendAt += seconds;
    }
}
