using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tweening;

/// <summary>The frame: every running tween stepped once, rendered at its new position and finished when it ends.</summary>
public sealed partial class TweenEngine
{
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        // Tweens started by callbacks of this pass are appended past its end and first move in the next one.
        _passEnd = _runningEnd;
        _walkRead = _walkHoles = 0;
        try
        {
            while (_walkRead < _passEnd)
            {
                // One protected region for the whole pass; a failing getter or setter resumes it after that tween.
                try { Walk(deltaTime, unscaledDeltaTime); }
                catch (Exception ex)
                {
                    Report(ex, "update");
                    if (_passEnd < 0) break; // cleared by a callback
                    // Still in its place means still the same tween: an entry the walk has not passed is never reused.
                    int slot = _running[_walkRead];
                    if (slot >= 0) KillNode(ref At(slot), false);
                    if (_passEnd < 0) break;
                    int kept = _walkRead - _walkHoles;
                    Keep(_walkRead++, ref kept);
                    _walkHoles = _walkRead - kept;
                }
            }
        }
        finally
        {
            // What callbacks started moves up behind the kept entries (an exception may have cut the walk short),
            // unless a callback cleared everything and the list is a fresh one.
            if (_passEnd >= 0)
            {
                int kept = _walkRead - _walkHoles;
                for (int i = _walkRead; i < _runningEnd; i++) Keep(i, ref kept);
                _runningEnd = kept;
                _passEnd = -1;
            }
            _updating = false;
        }
        if (_pendingRethrow != null)
        {
            var ex = _pendingRethrow;
            _pendingRethrow = null;
            ExceptionDispatchInfo.Capture(ex).Throw();
        }
    }

    void Step(ref Node n, float dt)
    {
        if (n.Link != null || n.Transform != null)
            if (LinkGone(ref n)) { KillNode(ref n, false); return; }
        if (n.Paused) return;
        if (n.DelayLeft > 0f)
        {
            n.DelayLeft -= dt;
            if (n.DelayLeft > 0f) return;
            dt = -n.DelayLeft;
            n.DelayLeft = 0f;
        }
        n.Position += dt;
        int version = n.Version;
        var outcome = Render(ref n, n.Position, nested: false);
        if (outcome == Outcome.Died || n.Version != version || !n.Alive) return;
        if (n.OnUpdate != null)
        {
            Call(n.OnUpdate, "OnUpdate");
            if (n.Version != version || !n.Alive) return;
        }
        if (outcome == Outcome.Completed) Finish(ref n);
        else if (n.Loops < 0) Rebase(ref n);
    }

    /// <summary>
    /// Steps the entries from where the walk stands to the end of the pass, closing the holes behind it. Where it stands
    /// is kept in locals and only mirrored into fields, for the update to resume after an exception.
    /// </summary>
    void Walk(float deltaTime, float unscaledDeltaTime)
    {
        int read = _walkRead, holes = _walkHoles;
        for (; read < _passEnd; read++)
        {
            _walkRead = read;
            int slot = _running[read];
            if (slot < 0) { _walkHoles = ++holes; continue; }
            ref var h = ref HotAt(slot);
            var lane = h.Lane;
            bool stepped = lane == Lane.Float ? StepPlainFloat(ref h, slot, deltaTime, unscaledDeltaTime)
                : lane == Lane.Place && StepPlainPlace(ref h, slot, deltaTime, unscaledDeltaTime);
            if (!stepped) StepFull(ref h, slot, deltaTime, unscaledDeltaTime);
            if (_passEnd < 0) return; // a callback or setter cleared everything
            if (_running[read] < 0) { _walkHoles = ++holes; continue; } // it ended
            if (holes != 0)
            {
                _running[read - holes] = slot;
                h.RunIndex = read - holes;
            }
        }
        _walkRead = read;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void StepFull(ref Hot h, int slot, float deltaTime, float unscaledDeltaTime)
    {
        ref var n = ref At(slot);
        int version = n.Version;
        Settle(ref n);
        Step(ref n, n.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        if (n.Version == version) TryMakePlain(ref n, ref h);
    }

    /// <summary>Moves the entry at <paramref name="index"/> down to <paramref name="kept"/> unless it became a hole.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Keep(int index, ref int kept)
    {
        int slot = _running[index];
        if (slot < 0) return;
        if (kept != index)
        {
            _running[kept] = slot;
            HotAt(slot).RunIndex = kept;
        }
        kept++;
    }

    /// <summary>Keeps the clock of an endless tween small so its precision does not wear away over a long session.</summary>
    void Rebase(ref Node n)
    {
        if (n.Kind == Kind.Sequence)
        {
            if (n.LoopIndex < 1024 || (n.LoopIndex & 1) == 1) return;
            n.Position -= n.LoopIndex * LoopLength(ref n);
            n.LoopIndex = 0;
        }
        else if (n.LoopType != LoopType.Incremental && n.Duration > 0f && n.Position > n.Duration * 2048f)
        {
            n.Position %= 2f * n.Duration; // whole back-and-forth pairs, so a yoyo keeps its direction
        }
    }

    static bool LinkGone(ref Node n) =>
        (n.Link != null && n.Link.IsDestroyed) || (n.Transform != null && (n.Transform.IsDestroyed || n.Transform.SceneObject.IsDestroyed));

    /// <summary>Runs the completion, then ends the tween.</summary>
    void Finish(ref Node n)
    {
        int version = n.Version;
        Call(Of(ref n).OnComplete, "OnComplete");
        if (n.Version == version && n.Alive) KillNode(ref n, false);
    }

    /// <summary>Sets <paramref name="n"/> to its state at <paramref name="position"/> seconds after its start (delay excluded).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Outcome Render(ref Node n, float position, bool nested)
    {
        if (n.Kind == Kind.Sequence) return RenderSequence(ref n, position, nested);
        if (!n.Captured) Capture(ref n);
        int loops = n.Loops < 0 && nested ? 1 : n.Loops;
        float d = n.Duration;
        if (d <= 0f || (loops >= 0 && position >= d * loops))
        {
            int last = Math.Max(loops, 1) - 1;
            Apply(ref n, last, n.LoopType == LoopType.Yoyo && (last & 1) == 1 ? 0f : 1f);
            return Outcome.Completed;
        }
        if (position < 0f) position = 0f;
        // One multiply by the kept reciprocal instead of two divisions: the loop index and the progress within it.
        float q = position * n.InvDuration;
        int index = (int)q;
        float t = q - index;
        if (n.LoopType == LoopType.Yoyo && (index & 1) == 1) t = 1f - t;
        Apply(ref n, index, t);
        return Outcome.Running;
    }

    void Capture(ref Node n)
    {
        n.Captured = true;
        var t = n.Transform;
        switch (n.Kind)
        {
            case Kind.Move: case Kind.Jump: n.Start = V4(t!.Position); break;
            case Kind.LocalMove: case Kind.LocalJump: n.Start = V4(t!.LocalPosition); break;
            case Kind.Scale: n.Start = V4(t!.LocalScale); break;
            case Kind.Float: n.Start = new Vector4(Unsafe.As<Func<float>>(Of(ref n).Getter!)(), 0f, 0f, 0f); break;
            case Kind.Color: { var c = Unsafe.As<Func<Color>>(Of(ref n).Getter!)(); n.Start = new Vector4(c.R, c.G, c.B, c.A); break; }
            case Kind.Vector: n.Start = V4(Unsafe.As<Func<Vector3>>(Of(ref n).Getter!)()); break;
            case Kind.Rotate:
            case Kind.LocalRotate:
                {
                    var q = n.Kind == Kind.Rotate ? t!.Rotation : t!.LocalRotation;
                    if (Of(ref n).RotateMode == RotateMode.FastBeyond360)
                    {
                        n.Start = V4(Mathf.ToEuler(q));
                        n.End = Of(ref n).Relative ? n.Start + Of(ref n).To : Of(ref n).To;
                    }
                    else
                    {
                        var to = Mathf.Euler(V3(Of(ref n).To));
                        n.Start = Q4(q);
                        n.End = Q4(Of(ref n).Relative ? Quaternion.Concatenate(to, q) : to);
                    }
                    return;
                }
        }
        n.End = Of(ref n).Relative ? n.Start + Of(ref n).To : Of(ref n).To;
    }

    static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector4 Q4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Apply(ref Node n, int loopIndex, float t)
    {
        float e = Easing.Evaluate(n.Ease == Ease.Unset ? DefaultEase : n.Ease, t);
        var delta = n.End - n.Start;
        var from = n.LoopType == LoopType.Incremental && loopIndex > 0 ? n.Start + delta * loopIndex : n.Start;
        var v = from + delta * e;
        var tr = n.Transform;
        switch (n.Kind)
        {
            case Kind.Move: tr!.Position = V3(v); break;
            case Kind.LocalMove: tr!.LocalPosition = V3(v); break;
            case Kind.Scale: tr!.LocalScale = V3(v); break;
            case Kind.Float: Unsafe.As<Action<float>>(n.Setter!)(v.X); break;
            case Kind.Color: Unsafe.As<Action<Color>>(n.Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case Kind.Vector: Unsafe.As<Action<Vector3>>(n.Setter!)(V3(v)); break;
            case Kind.Jump:
            case Kind.LocalJump:
                {
                    float p = t >= 1f ? 0f : t * Of(ref n).Jumps;
                    float phase = p - MathF.Floor(p);
                    v.Y += Of(ref n).Height * 4f * phase * (1f - phase);
                    if (n.Kind == Kind.Jump) tr!.Position = V3(v); else tr!.LocalPosition = V3(v);
                    break;
                }
            case Kind.Rotate:
            case Kind.LocalRotate:
                {
                    Quaternion q = Of(ref n).RotateMode == RotateMode.FastBeyond360
                        ? Mathf.Euler(V3(v))
                        : Quaternion.Slerp(Q(n.Start), Q(n.End), e);
                    if (n.Kind == Kind.Rotate) tr!.Rotation = q; else tr!.LocalRotation = q;
                    break;
                }
        }
    }
}
