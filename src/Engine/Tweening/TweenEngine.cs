using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tweening;

/// <summary>
/// The tweens of one world, ticked once a frame after timed routines. Storage is pooled and grows on demand;
/// capacity settings are hints, never limits.
/// </summary>
public sealed class TweenEngine
{
    readonly World _world;

    internal TweenEngine(World world) { _world = world; }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    public int ActiveCount => 0;

    internal void Update(float deltaTime, float unscaledDeltaTime) { }

    static NotImplementedException Todo() => new("Tweens are not available yet.");

    // Creation
    internal Tween Move(Transform t, Vector3 to, float duration, bool local) => throw Todo();
    internal Tween Jump(Transform t, Vector3 to, float height, int jumps, float duration, bool local) => throw Todo();
    internal Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local) => throw Todo();
    internal Tween Scale(Transform t, Vector3 to, float duration) => throw Todo();
    internal Tween Float(Func<float> getter, Action<float> setter, float to, float duration) => throw Todo();
    internal Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration) => throw Todo();
    internal Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => throw Todo();
    internal Sequence Sequence() => throw Todo();

    // Control
    public void SetCapacity(int tweens, int sequences) { _ = tweens; _ = sequences; }
    public int Kill(object target, bool complete) => throw Todo();
    public void KillAll(bool complete) { }
    /// <summary>Kills everything and drops the pools, so the next scene starts afresh.</summary>
    public void Clear() { }
    internal bool IsAlive(Tween t) => false;
    internal bool IsPlaying(Tween t) => false;
    internal float GetDuration(Tween t) => 0f;
    internal float GetElapsed(Tween t) => 0f;
    internal void SetEase(Tween t, Ease ease) => throw Todo();
    internal void SetDelay(Tween t, float seconds) => throw Todo();
    internal void SetLoops(Tween t, int loops, LoopType type) => throw Todo();
    internal void SetLink(Tween t, SceneObject owner) => throw Todo();
    internal void SetTarget(Tween t, object target) => throw Todo();
    internal void SetRelative(Tween t, bool relative) => throw Todo();
    internal void SetIgnoreTimeScale(Tween t, bool ignore) => throw Todo();
    internal void SetOnComplete(Tween t, Action callback) => throw Todo();
    internal void SetOnUpdate(Tween t, Action callback) => throw Todo();
    internal void SetOnKill(Tween t, Action callback) => throw Todo();
    internal void Kill(Tween t, bool complete) => throw Todo();
    internal void Complete(Tween t) => throw Todo();
    internal void Pause(Tween t) => throw Todo();
    internal void Play(Tween t) => throw Todo();
    internal void Restart(Tween t) => throw Todo();
    internal void SequenceAppend(Tween s, Tween t) => throw Todo();
    internal void SequenceJoin(Tween s, Tween t) => throw Todo();
    internal void SequenceInsert(Tween s, float at, Tween t) => throw Todo();
    internal void SequenceAppendCallback(Tween s, Action callback) => throw Todo();
    internal void SequenceInsertCallback(Tween s, float at, Action callback) => throw Todo();
    internal void SequenceAppendInterval(Tween s, float seconds) => throw Todo();
    internal void SequencePrependInterval(Tween s, float seconds) => throw Todo();
}
