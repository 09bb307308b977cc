using System.Runtime.ExceptionServices;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tweening;

/// <summary>Storage: the slots in chunks, the free slots, the running list, handles and failure reports.</summary>
/// <remarks>
/// The running list is a dense array of slots in start order: a start appends, an end leaves a hole (or drops the last
/// entry), and the update closes the holes as it walks. A start that finds the array full closes them itself only when
/// that frees a good share of it and doubles it otherwise, so a start costs the same however full the list is.
/// </remarks>
public sealed partial class TweenEngine
{
    const int ChunkShift = 8, ChunkSize = 1 << ChunkShift, ChunkMask = ChunkSize - 1;

    Node[][] _chunks = Array.Empty<Node[]>();
    Settings[][] _settings = Array.Empty<Settings[]>(); // beside the nodes, so the update's loop reads less memory
    int _nodeCount;
    int[] _free = new int[16];
    int _freeCount;
    int[] _running = new int[16];
    int _runningEnd;   // entries used, holes (-1) included
    int _runningCount; // entries that are not holes
    int _passEnd = -1; // the entries the update visits this pass; later ones started during it
    int _walkRead, _walkHoles; // where the update's walk stands, and how many holes it has passed (closed behind it)
    int _nextVersion;
    int _alive;

    /// <summary>Tweens in the running list and the slots made so far (benchmarks fill the storage to a given share).</summary>
    internal int RunningCount => _runningCount;
    internal int RunningCapacity => _chunks.Length == 0 ? 0 : ((_nodeCount + ChunkMask) >> ChunkShift) << ChunkShift;

    ref Node At(int slot) => ref _chunks[slot >> ChunkShift][slot & ChunkMask];
    /// <summary>The settings of a live tween (never of the dead node a stale handle finds).</summary>
    ref Settings Of(ref Node n) => ref _settings[n.Slot >> ChunkShift][n.Slot & ChunkMask];

    int NewSlot()
    {
        int chunk = _nodeCount >> ChunkShift;
        if (chunk == _chunks.Length)
        {
            Array.Resize(ref _chunks, Math.Max(4, _chunks.Length * 2));
            Array.Resize(ref _settings, _chunks.Length);
            Array.Resize(ref _hot, _chunks.Length);
            Array.Resize(ref _places, _chunks.Length);
        }
        if (_chunks[chunk] == null)
        {
            _chunks[chunk] = new Node[ChunkSize];
            _settings[chunk] = new Settings[ChunkSize];
            _hot[chunk] = new Hot[ChunkSize];
            _places[chunk] = new Place[ChunkSize];
            // Every slot may be free at once: the free list grows with the slots, never while tweens end.
            if (_free.Length < (chunk + 1) * ChunkSize) Array.Resize(ref _free, (chunk + 1) * ChunkSize);
        }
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
        // Appended past the end of a running pass, so a tween started by a callback first moves in the next one.
        ref var h = ref HotAt(slot);
        h.Lane = Lane.Full;
        n.Running = true;
        if (_runningEnd == _running.Length) MakeRunningRoom();
        h.RunIndex = _runningEnd;
        _running[_runningEnd++] = slot;
        _runningCount++;
        return ref n;
    }

    /// <summary>Takes <paramref name="n"/> out of the running list: it ended, or a sequence plays it now.</summary>
    void Unlink(ref Node n)
    {
        if (!n.Running) return;
        ref var h = ref HotAt(n.Slot);
        if (h.Lane != Lane.Full)
        {
            n.Position = h.Position;
            h.Lane = Lane.Full;
        }
        h.Target = null; // the entry's copy must not keep the setter or transform alive
        int index = h.RunIndex;
        _running[index] = -1;
        // Holes at the end simply go (each once), unless the update has still to walk past them.
        if (index == _runningEnd - 1)
            while (_runningEnd > 0 && _runningEnd - 1 >= _passEnd && _running[_runningEnd - 1] < 0) _runningEnd--;
        n.Running = false;
        _runningCount--;
    }

    void MakeRunningRoom()
    {
        // Closing the holes must free a quarter at least, or starts would close them again and again; never while the
        // update walks the list, which closes them itself.
        int holes = _runningEnd - _runningCount;
        if (_passEnd < 0 && holes >= _running.Length / 4)
        {
            int kept = 0;
            for (int i = 0; i < _runningEnd; i++)
            {
                int slot = _running[i];
                if (slot < 0) continue;
                HotAt(slot).RunIndex = kept;
                _running[kept++] = slot;
            }
            _runningEnd = kept;
        }
        else Array.Resize(ref _running, _running.Length * 2);
    }

    void Release(ref Node n)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = n.Slot;
    }

    void Reset(ref Node n)
    {
        Unlink(ref n);
        n.Alive = false;
        n.Paused = n.IgnoreTimeScale = n.Captured = n.Done = false;
        n.DelayLeft = n.Position = 0f;
        n.Start = n.End = default;
        n.Transform = null;
        n.Link = null;
        n.Parent = 0;
        n.Setter = null;
        n.OnUpdate = null;
        Of(ref n) = default;
        if (n.Seq != null)
        {
            n.Seq.Items.Clear();
            n.Seq.LastAppendAt = 0f;
            n.Seq.LoopIndex = 0;
            n.Seq.PreviousLocal = -1f;
            // Back to the pool, not kept by the slot: a slot that held a tween until now must not make new data.
            _freeSequences.Push(n.Seq);
            n.Seq = null;
        }
    }

    Node _none; // what a stale handle finds: never alive
    readonly Stack<SequenceData> _freeSequences = new(64);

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
