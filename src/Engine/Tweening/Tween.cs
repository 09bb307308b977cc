using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence: a small versioned struct over pooled storage. A handle whose tween has
/// ended (killed or completed) is stale: every call on it does nothing and <see cref="IsActive"/> is false, even
/// after the storage has been reused for another tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenEngine? Engine;
    internal readonly int Slot;
    internal readonly int Version;

    internal Tween(TweenEngine engine, int slot, int version)
    {
        Engine = engine;
        Slot = slot;
        Version = version;
    }

    /// <summary>A handle to nothing.</summary>
    public static Tween None => default;

    /// <summary>Neither killed nor completed (it may be paused or waiting for its delay).</summary>
    public bool IsActive => Engine != null && Engine.IsAlive(this);
    public bool IsPlaying => Engine != null && Engine.IsPlaying(this);
    public float Duration => Engine?.GetDuration(this) ?? 0f;
    public float Elapsed => Engine?.GetElapsed(this) ?? 0f;

    public Tween SetEase(Ease ease) { Engine?.SetEase(this, ease); return this; }
    public Tween SetDelay(float seconds) { Engine?.SetDelay(this, seconds); return this; }
    /// <summary>Runs <paramref name="loops"/> times in all (−1: without end).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Engine?.SetLoops(this, loops, type); return this; }
    /// <summary>The tween is killed (without completion) when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetLink(SceneObject owner) { Engine?.SetLink(this, owner); return this; }
    /// <summary>The object that <see cref="Tweens.Kill(object, bool)"/> finds it by; transform tweens have their transform already.</summary>
    public Tween SetTarget(object target) { Engine?.SetTarget(this, target); return this; }
    /// <summary>End value relative to the start value captured at the first update.</summary>
    public Tween SetRelative(bool relative = true) { Engine?.SetRelative(this, relative); return this; }
    /// <summary>Runs in unscaled time (keeps moving while the time scale is 0).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { Engine?.SetIgnoreTimeScale(this, ignoreTimeScale); return this; }
    public Tween OnComplete(Action callback) { Engine?.SetOnComplete(this, callback); return this; }
    public Tween OnUpdate(Action callback) { Engine?.SetOnUpdate(this, callback); return this; }
    public Tween OnKill(Action callback) { Engine?.SetOnKill(this, callback); return this; }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => Engine?.Kill(this, complete);
    /// <summary>Jumps to the end (of the last loop) and runs the completion.</summary>
    public void Complete() => Engine?.Complete(this);
    public void Pause() => Engine?.Pause(this);
    public void Play() => Engine?.Play(this);
    /// <summary>Back to the start value and playing again.</summary>
    public void Restart() => Engine?.Restart(this);

    public bool Equals(Tween other) => Engine == other.Engine && Slot == other.Slot && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Slot, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>A timeline of tweens and callbacks. Build it, then it plays on its own from the next update.</summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly Tween Handle;

    internal Sequence(Tween handle) { Handle = handle; }

    public static implicit operator Tween(Sequence s) => s.Handle;

    public bool IsActive => Handle.IsActive;
    public bool IsPlaying => Handle.IsPlaying;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) { Handle.Engine?.SequenceAppend(Handle, tween); return this; }
    /// <summary>Adds <paramref name="tween"/> so that it starts together with the last appended one.</summary>
    public Sequence Join(Tween tween) { Handle.Engine?.SequenceJoin(Handle, tween); return this; }
    public Sequence Insert(float atPosition, Tween tween) { Handle.Engine?.SequenceInsert(Handle, atPosition, tween); return this; }
    public Sequence AppendCallback(Action callback) { Handle.Engine?.SequenceAppendCallback(Handle, callback); return this; }
    public Sequence InsertCallback(float atPosition, Action callback) { Handle.Engine?.SequenceInsertCallback(Handle, atPosition, callback); return this; }
    public Sequence AppendInterval(float seconds) { Handle.Engine?.SequenceAppendInterval(Handle, seconds); return this; }
    public Sequence PrependInterval(float seconds) { Handle.Engine?.SequencePrependInterval(Handle, seconds); return this; }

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

    public bool Equals(Sequence other) => Handle.Equals(other.Handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => Handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
