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
