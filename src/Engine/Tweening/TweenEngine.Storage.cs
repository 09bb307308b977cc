using System.Runtime.ExceptionServices;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>Storage: the slots in chunks, the free slots, the running list, handles and failure reports.</summary>
public sealed partial class TweenEngine
{
    const int ChunkShift = 8, ChunkSize = 1 << ChunkShift, ChunkMask = ChunkSize - 1;

    Node[][] _chunks = Array.Empty<Node[]>();
    int _nodeCount;
    int[] _free = new int[16];
    int _freeCount;
    Entry[] _running = new Entry[16];
    int _runningCount;
    int _nextVersion;
    int _alive;

    /// <summary>Entries in the running list and its length (benchmarks fill it to a given share).</summary>
    internal int RunningCount => _runningCount;
    internal int RunningCapacity => _running.Length;

    ref Node At(int slot) => ref _chunks[slot >> ChunkShift][slot & ChunkMask];

    int NewSlot()
    {
        int chunk = _nodeCount >> ChunkShift;
        if (chunk == _chunks.Length) Array.Resize(ref _chunks, Math.Max(4, _chunks.Length * 2));
        _chunks[chunk] ??= new Node[ChunkSize];
        int slot = _nodeCount++;
        At(slot).Slot = slot;
        return slot;
    }

    ref Node Allocate(Kind kind, float duration)
    {
        int slot = _freeCount > 0 ? _free[--_freeCount] : NewSlot();
        ref var n = ref At(slot);
        n.Version = ++_nextVersion;
        n.Alive = true;
        n.Kind = kind;
        n.Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        n.InvDuration = n.Duration > 0f ? 1f / n.Duration : 0f;
        n.Ease = Ease.Unset;
        n.LoopType = LoopType.Restart;
        n.Loops = 1;
        _alive++;
        if (_runningCount == _running.Length)
        {
            // Entries of ended tweens are dropped before the list grows, so start-and-kill between frames stays flat;
            // when that frees less than a quarter, the list doubles, or every start of a full list would compact it.
            if (!_updating) CompactRunning();
            if (_runningCount > _running.Length - _running.Length / 4) Array.Resize(ref _running, _running.Length * 2);
        }
        _running[_runningCount++] = new Entry { Slot = slot, Version = n.Version };
        return ref n;
    }

    void CompactRunning()
    {
        int w = 0;
        for (int r = 0; r < _runningCount; r++)
        {
            var e = _running[r];
            ref var n = ref At(e.Slot);
            if (n.Alive && n.Version == e.Version && n.Parent == 0) _running[w++] = e;
        }
        _runningCount = w;
    }

    void Release(ref Node n)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = n.Slot;
    }

    void Reset(ref Node n)
    {
        n.Alive = false;
        n.Paused = n.Relative = n.IgnoreTimeScale = n.Captured = n.Done = false;
        n.Jumps = 0;
        n.Height = n.Delay = n.DelayLeft = n.Position = 0f;
        n.Start = n.End = n.To = default;
        n.Transform = null;
        n.Target = null;
        n.Link = null;
        n.Parent = 0;
        n.Getter = n.Setter = null;
        n.OnComplete = n.OnUpdate = n.OnKill = null;
        if (n.Seq != null)
        {
            n.Seq.Items.Clear();
            n.Seq.LastAppendAt = 0f;
            n.Seq.LoopIndex = 0;
            n.Seq.PreviousLocal = -1f;
        }
    }

    Node _none; // what a stale handle finds: never alive

    /// <summary>The tween a handle names, or a dead one when the handle is stale (check <c>Alive</c>).</summary>
    ref Node Get(Tween t)
    {
        if (t.Engine == this && (uint)t.Slot < (uint)_nodeCount)
        {
            ref var n = ref At(t.Slot);
            if (n.Alive && n.Version == t.Version) return ref n;
        }
        _none = default;
        return ref _none;
    }

    Tween Handle(ref Node n) => new(this, n.Slot, n.Version);

    void Call(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Report(ex, what); }
    }

    void Report(Exception ex, string what)
    {
        if (_reported.Add(what + "|" + ex.GetType().FullName + "|" + ex.Message))
            _world.Logger.Write(LogLevel.Error, $"A tween's {what} failed: {ex}");
        if (_world.RethrowExceptions && _pendingRethrow == null) _pendingRethrow = ex;
        if (!_updating && _pendingRethrow != null)
        {
            var e = _pendingRethrow;
            _pendingRethrow = null;
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }
}
