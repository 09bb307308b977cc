using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>
/// The plain tweens' fast path: a running float, move or scale tween that is playing, past its delay, and has no link
/// or per-frame callback is stepped from one 40-byte entry beside its node (a move or scale also reads the 24 bytes of
/// its start and way), so the update walks dense arrays in the common case and never opens the 120-byte node.
/// </summary>
/// <remarks>
/// While an entry is plain its clock is the one that counts and the node's is stale: everything that reads the clock
/// or changes what the entry copied settles the node first (<see cref="Settle"/>), which takes the tween off the fast
/// path until the next update has stepped it the full way once.
/// </remarks>
public sealed partial class TweenEngine
{
    const byte YoyoFlag = 1, IncrementalFlag = 2, UnscaledFlag = 4;

    /// <summary>How the update steps a running tween: the full way, or one of the plain steps.</summary>
    enum Lane : byte { Full, Float, Place }

    /// <summary>Where a tween stands in the running list and, while a plain lane, a copy of everything a plain step reads.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Hot
    {
        public object? Target;     // the Action<float> of a float, the transform of a move or scale
        public float Position;
        public float InvDuration;
        public float Limit;        // from here on the full step takes over: the end of the last loop, or where an endless clock is wound back
        public float From, Delta;  // a float's; a move's or scale's are in its Place
        public int RunIndex;       // where it stands in the running list
        public Kind Kind;
        public Ease Ease;
        public byte Flags;
        public Lane Lane;
    }

    /// <summary>The start and the way of a plain move or scale, apart so that the floats' entries stay small.</summary>
    struct Place
    {
        public Vector3 From, Delta;
    }

    Hot[][] _hot = Array.Empty<Hot[]>();
    Place[][] _places = Array.Empty<Place[]>();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref Hot HotAt(int slot) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_hot[slot >> ChunkShift]), slot & ChunkMask);

    ref Place PlaceAt(int slot) => ref _places[slot >> ChunkShift][slot & ChunkMask];

    /// <summary>Brings the node's clock up to date and takes the tween off the fast path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Settle(ref Node n)
    {
        ref var h = ref HotAt(n.Slot);
        if (h.Lane == Lane.Full) return;
        n.Position = h.Position;
        h.Lane = Lane.Full;
    }

    /// <summary>The tween a handle names, settled, for calls that read its clock or change what a plain step copied.</summary>
    ref Node Edit(Tween t)
    {
        ref var n = ref Get(t);
        if (n.Alive) Settle(ref n);
        return ref n;
    }

    float PositionOf(ref Node n)
    {
        ref var h = ref HotAt(n.Slot);
        return h.Lane != Lane.Full ? h.Position : n.Position;
    }

    /// <summary>After a full step: puts the tween on the fast path when nothing it has needs the full one.</summary>
    void TryMakePlain(ref Node n, ref Hot h)
    {
        if (!n.Alive || !n.Running || !n.Captured || n.Paused || n.DelayLeft > 0f || n.OnUpdate != null || n.Link != null) return;
        if (!(n.Duration > 0f)) return;
        object? target;
        Lane lane;
        switch (n.Kind)
        {
            case Kind.Float: target = n.Setter; lane = Lane.Float; break;
            case Kind.Move: case Kind.LocalMove: case Kind.Scale: target = n.Transform; lane = Lane.Place; break;
            default: return;
        }
        if (target == null) return;
        h.Target = target;
        if (lane == Lane.Float)
        {
            h.From = n.Start.X;
            h.Delta = n.End.X - n.Start.X;
        }
        else
        {
            ref var p = ref PlaceAt(n.Slot);
            p.From = V3(n.Start);
            p.Delta = V3(n.End - n.Start);
        }
        h.Position = n.Position;
        h.InvDuration = n.InvDuration;
        // The full step winds an endless clock back (see Rebase) once it has gone this far.
        h.Limit = n.Loops >= 0 ? n.Duration * n.Loops
            : n.LoopType != LoopType.Incremental ? n.Duration * 2048f : float.PositiveInfinity;
        h.Kind = n.Kind;
        h.Ease = n.Ease;
        h.Flags = (byte)((n.LoopType == LoopType.Yoyo ? YoyoFlag : 0) | (n.LoopType == LoopType.Incremental ? IncrementalFlag : 0)
            | (n.IgnoreTimeScale ? UnscaledFlag : 0));
        h.Lane = lane;
    }

    /// <summary>
    /// One plain step of a float, the same value as the full step; false (nothing changed) when this frame needs the
    /// full step: the tween ends, its endless clock is due to be wound back, or its clock went wrong.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool StepPlainFloat(ref Hot h, int slot, float deltaTime, float unscaledDeltaTime)
    {
        if (!Advance(ref h, deltaTime, unscaledDeltaTime, out int index, out float e)) return false;
        float from = h.From, delta = h.Delta;
        if ((h.Flags & IncrementalFlag) != 0 && index > 0) from += delta * index;
        Unsafe.As<Action<float>>(h.Target!)(from + delta * e);
        return true;
    }

    /// <summary>The same for a move or a scale, which also needs the full step once its transform is gone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    bool StepPlainPlace(ref Hot h, int slot, float deltaTime, float unscaledDeltaTime)
    {
        var tr = Unsafe.As<Transform>(h.Target!);
        if (tr.IsDestroyed || tr.SceneObject.IsDestroyed) return false;
        if (!Advance(ref h, deltaTime, unscaledDeltaTime, out int index, out float e)) return false;
        ref var p = ref PlaceAt(slot);
        var delta = p.Delta;
        var from = (h.Flags & IncrementalFlag) != 0 && index > 0 ? p.From + delta * index : p.From;
        var v = from + delta * e;
        if (h.Kind == Kind.Move) tr.Position = v;
        else if (h.Kind == Kind.LocalMove) tr.LocalPosition = v;
        else tr.LocalScale = v;
        return true;
    }

    /// <summary>Moves the clock on and eases it, unless the tween ends this frame, is due to be wound back or its clock went wrong.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Advance(ref Hot h, float deltaTime, float unscaledDeltaTime, out int index, out float eased)
    {
        float position = h.Position + ((h.Flags & UnscaledFlag) != 0 ? unscaledDeltaTime : deltaTime);
        if (!(position >= 0f) || position >= h.Limit)
        {
            index = 0;
            eased = 0f;
            return false;
        }
        h.Position = position;
        float q = position * h.InvDuration;
        index = (int)q;
        float t = q - index;
        if ((h.Flags & YoyoFlag) != 0 && (index & 1) == 1) t = 1f - t;
        var ease = h.Ease == Ease.Unset ? DefaultEase : h.Ease;
        eased = ease == Ease.OutQuad ? t * (2f - t) : ease == Ease.Linear ? t : Easing.Evaluate(ease, t);
        return true;
    }
}
