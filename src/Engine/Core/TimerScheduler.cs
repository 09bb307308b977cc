namespace ShopYard.Engine.Core;

/// <summary>
/// The world's timers: callbacks due at an absolute game or real time, each owned by a behaviour and ended with it
/// (its object deactivated or destroyed), fired once a frame after the timed routines. Storage is pooled in arrays and
/// ordered by one min-heap per clock, so scheduling, cancelling and firing allocate nothing once the arrays have grown.
/// </summary>
internal sealed class TimerScheduler
{
    // Frame times add up float steps; a hair of tolerance lets 0.02 s steps reach 2.5 s exactly.
    const double DueTolerance = 1e-6;

    struct Slot
    {
        public int Version;
        public bool InUse;
        public TimerClock Clock;
        public double Due;
        public long Order;
        public int HeapIndex;
        public Behaviour? Owner;
        public int Epoch;
        public Action? Callback;
        public Action<object>? StateCallback;
        public object? State;
        public int NextFree;
    }

    sealed class Heap
    {
        public int[] Items = new int[16];
        public int Count;
    }

    readonly World _world;
    Slot[] _slots = new Slot[16];
    int _used;
    int _freeHead = -1;
    long _order;
    readonly Heap _game = new(), _real = new();
    // The timers due in this tick, taken out of the heaps before any callback runs, so that what a callback schedules
    // waits for the next tick and what it cancels is skipped.
    (int slot, int version)[] _firing = new (int, int)[16];
    int _firingCount;

    public TimerScheduler(World world) { _world = world; }

    /// <summary>Timers scheduled and not yet fired or cancelled (including ones whose owner has died).</summary>
    public int Count { get; private set; }

    public TimerHandle Schedule(Behaviour owner, double due, TimerClock clock, Action? callback, Action<object>? stateCallback, object? state)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy) return TimerHandle.None;
        if (double.IsNaN(due)) due = double.NegativeInfinity;
        int slot = Allocate();
        ref var s = ref _slots[slot];
        s.InUse = true;
        s.Clock = clock;
        s.Due = due;
        s.Order = ++_order;
        s.Owner = owner;
        s.Epoch = owner.LifeEpoch;
        s.Callback = callback;
        s.StateCallback = stateCallback;
        s.State = state;
        Push(clock == TimerClock.Real ? _real : _game, slot);
        Count++;
        return new TimerHandle(this, slot, s.Version);
    }

    public double Now(TimerClock clock) => clock == TimerClock.Real ? _world.Clock.UnscaledNow : _world.Clock.Now;

    public bool IsPending(TimerHandle h) => Valid(h) && OwnerAlive(in _slots[h.Slot]);

    public float Remaining(TimerHandle h)
    {
        if (!IsPending(h)) return 0f;
        ref var s = ref _slots[h.Slot];
        double left = s.Due - Now(s.Clock);
        return left > DueTolerance ? (float)left : 0f;
    }

    public void Cancel(TimerHandle h)
    {
        if (!Valid(h)) return;
        ref var s = ref _slots[h.Slot];
        if (s.HeapIndex >= 0) RemoveAt(s.Clock == TimerClock.Real ? _real : _game, s.HeapIndex);
        Free(h.Slot);
    }

    public void Tick()
    {
        var clock = _world.Clock;
        _firingCount = 0;
        TakeDue(_game, clock.FrameNow);
        TakeDue(_real, clock.UnscaledNow);
        for (int i = 0; i < _firingCount; i++)
        {
            var (slot, version) = _firing[i];
            ref var s = ref _slots[slot];
            if (!s.InUse || s.Version != version) continue; // cancelled by an earlier callback of this tick
            bool alive = OwnerAlive(in s);
            var owner = s.Owner!;
            var callback = s.Callback;
            var stateCallback = s.StateCallback;
            var state = s.State;
            // Freed before the call: the handle is stale inside its own callback, and the slot may serve a new timer.
            Free(slot);
            if (!alive) continue;
            try
            {
                if (stateCallback != null) stateCallback(state!);
                else callback?.Invoke();
            }
            catch (Exception ex)
            {
                _world.ReportException(owner, "timer", ex);
            }
        }
        for (int i = 0; i < _firingCount; i++) _firing[i] = default;
        _firingCount = 0;
    }

    /// <summary>Drops the timers whose owner has died, so that they hold no references (a scene load calls it).</summary>
    public void DropDead()
    {
        for (int i = 0; i < _used; i++)
        {
            ref var s = ref _slots[i];
            if (!s.InUse || s.HeapIndex < 0 || OwnerAlive(in s)) continue;
            RemoveAt(s.Clock == TimerClock.Real ? _real : _game, s.HeapIndex);
            Free(i);
        }
    }

    bool Valid(TimerHandle h) =>
        h.Scheduler == this && (uint)h.Slot < (uint)_used && _slots[h.Slot].InUse && _slots[h.Slot].Version == h.Version;

    static bool OwnerAlive(in Slot s) =>
        s.Owner is { IsDestroyed: false } o && o.LifeEpoch == s.Epoch && o.SceneObject.ActiveInHierarchy;

    void TakeDue(Heap heap, double now)
    {
        while (heap.Count > 0)
        {
            int top = heap.Items[0];
            if (now + DueTolerance < _slots[top].Due) break;
            RemoveAt(heap, 0);
            if (_firingCount == _firing.Length) Array.Resize(ref _firing, _firing.Length * 2);
            _firing[_firingCount++] = (top, _slots[top].Version);
        }
    }

    int Allocate()
    {
        if (_freeHead >= 0)
        {
            int slot = _freeHead;
            _freeHead = _slots[slot].NextFree;
            return slot;
        }
        if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[_used].Version = 1;
        _slots[_used].HeapIndex = -1;
        return _used++;
    }

    void Free(int slot)
    {
        ref var s = ref _slots[slot];
        s.InUse = false;
        s.Version = s.Version == int.MaxValue ? 1 : s.Version + 1;
        s.HeapIndex = -1;
        s.Owner = null;
        s.Callback = null;
        s.StateCallback = null;
        s.State = null;
        s.NextFree = _freeHead;
        _freeHead = slot;
        Count--;
    }

    // ---- Min-heap on (due, order), with each slot knowing its place so a cancel removes it at once -----------------

    bool Before(int a, int b)
    {
        ref var x = ref _slots[a];
        ref var y = ref _slots[b];
        return x.Due < y.Due || (x.Due == y.Due && x.Order < y.Order);
    }

    void Push(Heap heap, int slot)
    {
        if (heap.Count == heap.Items.Length) Array.Resize(ref heap.Items, heap.Items.Length * 2);
        heap.Items[heap.Count] = slot;
        _slots[slot].HeapIndex = heap.Count;
        heap.Count++;
        SiftUp(heap, heap.Count - 1);
    }

    void RemoveAt(Heap heap, int index)
    {
        int removed = heap.Items[index];
        _slots[removed].HeapIndex = -1;
        int last = --heap.Count;
        if (index == last) return;
        heap.Items[index] = heap.Items[last];
        _slots[heap.Items[index]].HeapIndex = index;
        SiftDown(heap, index);
        SiftUp(heap, index);
    }

    void SiftUp(Heap heap, int index)
    {
        var items = heap.Items;
        while (index > 0)
        {
            int parent = (index - 1) / 2;
            if (!Before(items[index], items[parent])) break;
            Swap(items, index, parent);
            index = parent;
        }
    }

    void SiftDown(Heap heap, int index)
    {
        var items = heap.Items;
        while (true)
        {
            int left = 2 * index + 1;
            if (left >= heap.Count) break;
            int smallest = left;
            if (left + 1 < heap.Count && Before(items[left + 1], items[left])) smallest = left + 1;
            if (!Before(items[smallest], items[index])) break;
            Swap(items, index, smallest);
            index = smallest;
        }
    }

    void Swap(int[] items, int a, int b)
    {
        (items[a], items[b]) = (items[b], items[a]);
        _slots[items[a]].HeapIndex = a;
        _slots[items[b]].HeapIndex = b;
    }
}
