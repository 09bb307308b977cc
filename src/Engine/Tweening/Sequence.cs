/*
 * Wraps a Tween handle in a chainable builder for timelines. The calls that add tweens, callbacks
 * or intervals go straight to the handle's TweenEngine, while settings and playback control go
 * through the Tween's own methods. The struct holds nothing but the handle, so copies of it all
 * drive the same timeline. Each building or setting call returns the same value, so a chain may be
 * continued or its result ignored.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>A timeline of tweens and callbacks. Build it, then it plays on its own from the next update.</summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly Tween Handle;

    internal Sequence(Tween handle) { Handle = handle; }

    /// <summary>
    /// Lets a sequence be passed wherever a Tween is taken, such as to Append on another sequence;
    /// the result refers to the same timeline.
    /// </summary>
    public static implicit operator Tween(Sequence s) => s.Handle;

    public bool IsActive => Handle.IsActive;
    public bool IsPlaying => Handle.IsPlaying;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) { Handle.Engine?.SequenceAppend(Handle, tween); return this; }
    /// <summary>Adds <paramref name="tween"/> so that it starts together with the last appended one.</summary>
    public Sequence Join(Tween tween) { Handle.Engine?.SequenceJoin(Handle, tween); return this; }
    /// <summary>
    /// A default Sequence has no engine, so this call is skipped and the chain carries on without
    /// an error.
    /// </summary>
    public Sequence Insert(float atPosition, Tween tween) { Handle.Engine?.SequenceInsert(Handle, atPosition, tween); return this; }
    public Sequence AppendCallback(Action callback) { Handle.Engine?.SequenceAppendCallback(Handle, callback); return this; }
    public Sequence InsertCallback(float atPosition, Action callback) { Handle.Engine?.SequenceInsertCallback(Handle, atPosition, callback); return this; }
    public Sequence AppendInterval(float seconds) { Handle.Engine?.SequenceAppendInterval(Handle, seconds); return this; }
    public Sequence PrependInterval(float seconds) { Handle.Engine?.SequencePrependInterval(Handle, seconds); return this; }

    /// <summary>
    /// The Tween setter returns a Tween, which is dropped here; returning this keeps the chain a
    /// Sequence, so Append can still follow.
    /// </summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { Handle.SetLoops(loops, type); return this; }
    public Sequence SetLink(SceneObject owner) { Handle.SetLink(owner); return this; }
    public Sequence SetTarget(object target) { Handle.SetTarget(target); return this; }
    /// <summary>Eases the whole timeline; a sequence that sets none runs it linearly.</summary>
    public Sequence SetEase(Ease ease) { Handle.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { Handle.SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { Handle.SetUpdate(ignoreTimeScale); return this; }
    public Sequence OnComplete(Action callback) { Handle.OnComplete(callback); return this; }
    public Sequence OnKill(Action callback) { Handle.OnKill(callback); return this; }

    public void Kill(bool complete = false) => Handle.Kill(complete);
    public void Complete() => Handle.Complete();
    public void Pause() => Handle.Pause();
    public void Play() => Handle.Play();
    public void Restart() => Handle.Restart();

    /// <summary>
    /// Equality is that of the handles: same engine, slot and version. Two sequences that used the
    /// same slot under different versions are therefore unequal.
    /// </summary>
    public bool Equals(Sequence other) => Handle.Equals(other.Handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => Handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
