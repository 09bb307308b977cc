/*
 * Lets behaviours spread work over frames, either as iterator routines or as methods called by
 * name after a delay. A routine yields a wait object or another Coroutine; RoutineScheduler.Step
 * turns it into fields of the Coroutine, and Tick tests these until the routine may go on.
 * InvokeScheduler keeps its own list of calls with due times in game time. In both, ending work
 * only sets a flag and the entry leaves the list at the end of a Tick, so work can be ended while
 * a Tick loops.
 */
using System.Collections;

namespace ShopYard.Engine.Core;

/// <summary>Yield this from a timed routine to wait the given seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait until the condition holds; it is checked once a frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Innermost iterator on top; the one below goes on once it has ended.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    /// <summary>
    /// The owner's LifeEpoch at the start; once the two differ the routine ends, even if the owner
    /// is active again.
    /// </summary>
    internal int Epoch;
    internal int YieldFrame;
    /// <summary>
    /// Read on the clock that WakeRealtime picks; negative infinity means no timed wait, so the
    /// time test passes at once.
    /// </summary>
    internal double WakeAt = double.NegativeInfinity;
    internal bool WakeRealtime;
    internal Func<bool>? Until;
    internal Coroutine? WaitingFor;

    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine; its rest never runs.</summary>
    public void Stop() => IsDone = true;
}

/// <summary>Runs the timed routines of one world once a frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    readonly World _world;
    readonly List<Coroutine> _running = new();

    public RoutineScheduler(World world) { _world = world; }

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { Owner = owner, Epoch = owner.LifeEpoch };
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine could not start on '{(owner.IsDestroyed ? "(destroyed)" : owner.SceneObject.Name)}' because the object is inactive.");
            c.IsDone = true;
            return c;
        }
        c.Stack.Push(routine);
        // The first part runs inside this call, before the caller has the Coroutine; a routine
        // that ends without yielding is never listed.
        Step(c);
        if (!c.IsDone) _running.Add(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.IsDone = true;
    }

    public void Tick()
    {
        int count = _running.Count;
        bool anyDone = false;
        var clock = _world.Clock;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.IsDone && !Alive(c)) c.IsDone = true;
            if (c.IsDone) { anyDone = true; continue; }
            if (clock.FrameCount <= c.YieldFrame) continue;
            // An awaited routine listed earlier can end and release its waiter in the same Tick;
            // one listed later releases it in the next.
            if (c.WaitingFor != null) { if (!c.WaitingFor.IsDone) continue; c.WaitingFor = null; }
            if (c.Until != null)
            {
                bool ok;
                // The condition runs outside Step and so needs its own catch: a throw ends this
                // routine and the others still get their turn.
                try { ok = c.Until(); }
                catch (Exception ex) { _world.ReportException(c.Owner!, "routine", ex); c.IsDone = true; anyDone = true; continue; }
                if (!ok) continue;
                c.Until = null;
            }
            double now = c.WakeRealtime ? clock.UnscaledNow : clock.FrameNow;
            // The tolerance absorbs rounding in the times: a wake time of 2.5 is met by a clock at
            // 2.4999995.
            if (now + 1e-6 < c.WakeAt) continue;
            Step(c);
            if (c.IsDone) anyDone = true;
        }
        if (anyDone) _running.RemoveAll(c => c.IsDone);
    }

    static bool Alive(Coroutine c) => c.Owner is { IsDestroyed: false } o && o.LifeEpoch == c.Epoch && o.SceneObject.ActiveInHierarchy;

    void Step(Coroutine c)
    {
        var clock = _world.Clock;
        // Clears the last timed wait, so that a yield which sets no time, such as null, holds only
        // until the next frame.
        c.WakeAt = double.NegativeInfinity;
        c.WakeRealtime = false;
        while (!c.IsDone)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.ReportException(c.Owner!, "routine", ex);
                c.IsDone = true;
                return;
            }
            if (c.IsDone || !Alive(c)) { c.IsDone = true; return; }
            if (!moved)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0) { c.IsDone = true; return; }
                continue;
            }
            c.YieldFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // Zero or negative seconds still cost a frame, as Tick compares YieldFrame
                    // before the time.
                    c.WakeAt = clock.FrameNow + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.WakeAt = clock.UnscaledNow + r.Seconds;
                    c.WakeRealtime = true;
                    return;
                case WaitUntil u:
                    c.Until = u.Condition;
                    return;
                case Coroutine other:
                    c.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}

/// <summary>Calls by method name after a delay, optionally repeated; in game time, ended with the object.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;
        public int Epoch;
        public bool Done;
    }

    /// <summary>
    /// Shared by the schedulers of all worlds, hence the lock; a null value records that the type
    /// has no such method, so the search is not repeated.
    /// </summary>
    static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> Methods = new();
    static readonly object Gate = new();
    readonly World _world;
    readonly List<Entry> _entries = new();

    public InvokeScheduler(World world) { _world = world; }

    public void Add(Behaviour owner, string name, float delay, float rate)
    {
        var method = Find(owner.GetType(), name);
        if (method == null)
        {
            Log.Warning($"'{owner.SceneObject.Name}' has no parameterless method named '{name}' to call.");
            return;
        }
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy) return;
        // A negative delay counts as 0, which is due in the next Tick, even within the same frame.
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = method.CreateDelegate<Action>(owner),
            Due = _world.Clock.FrameNow + Math.Max(0f, delay),
            Rate = rate,
            Epoch = owner.LifeEpoch,
        });
    }

    static System.Reflection.MethodInfo? Find(Type type, string name)
    {
        lock (Gate)
        {
            // On a miss the walk goes from the type itself up through its bases, one level at a
            // time, since a lookup on a derived type does not return a base's private methods; the
            // most derived match wins.
            if (Methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(type, name)] = m;
            return m;
        }
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Done = true;
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        // The epoch is compared too, because an entry from an earlier life of the owner stays
        // listed until a Tick drops it.
        foreach (var e in _entries)
            if (!e.Done && e.Owner == owner && e.Name == name && e.Epoch == owner.LifeEpoch) return true;
        return false;
    }

    public void Tick()
    {
        int count = _entries.Count;
        bool anyDone = false;
        double now = _world.Clock.FrameNow;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (!e.Done && (e.Owner.IsDestroyed || e.Owner.LifeEpoch != e.Epoch)) e.Done = true;
            if (e.Done) { anyDone = true; continue; }
            if (now + 1e-6 < e.Due) continue;
            // Settled before the call, so that the method no longer sees its own one-shot entry as
            // pending and can cancel its own repeats. The next due time steps from the last one,
            // not from now: with due 1.0 and rate 0.5, a call made at 1.2 leaves 1.5. An entry is
            // called at most once per Tick, so a late one catches up over several.
            if (e.Rate > 0f) e.Due += e.Rate; else e.Done = true;
            try { e.Call(); }
            catch (Exception ex) { _world.ReportException(e.Owner, e.Name, ex); }
            if (e.Done) anyDone = true;
        }
        if (anyDone) _entries.RemoveAll(e => e.Done);
    }
}
