/*
 * Turns a method name into a bound delegate and lets the world's timers call it when due. Add
 * finds the method, takes an idle entry or makes one, and schedules a timer with that entry as its
 * state; Fire gets the entry back, schedules the next repeat and makes the call. Cancel and
 * IsInvoking work through the timer handle each entry holds.
 */
using System.Reflection;

namespace ShopYard.Engine.Core;

/// <summary>
/// Calls by method name after a delay, optionally repeated; in game time, ended with the object. Each pending call is
/// a timer of its behaviour; an entry (and its bound method) is kept for reuse when the same name is invoked again.
/// </summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;
        /// <summary>
        /// Handle of the latest scheduling; while it is pending the entry must not be reused.
        /// </summary>
        public TimerHandle Timer;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    static readonly object Gate = new();
    readonly World _world;
    readonly List<Entry> _entries = new();
    /// <summary>
    /// One delegate for all entries, so scheduling a call does not allocate a new one.
    /// </summary>
    readonly Action<object> _fire;

    public InvokeScheduler(World world)
    {
        _world = world;
        _fire = Fire;
    }

    public void Add(Behaviour owner, string name, float delay, float rate)
    {
        var method = Find(owner.GetType(), name);
        if (method == null)
        {
            Log.Warning($"'{owner.SceneObject.Name}' has no parameterless method named '{name}' to call.");
            return;
        }
        // A call requested on an inactive object is dropped without a warning, not kept for its
        // next activation.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy) return;
        // Two overlapping calls of the same name get an entry each, because a pending one is not
        // idle.
        var entry = Idle(owner, name) ?? NewEntry(owner, name, method);
        entry.Due = _world.Clock.FrameNow + Math.Max(0f, delay);
        entry.Rate = rate;
        entry.Timer = _world.Timers.Schedule(owner, entry.Due, TimerClock.Game, null, _fire, entry);
    }

    Entry NewEntry(Behaviour owner, string name, MethodInfo method)
    {
        DropDead();
        var entry = new Entry { Owner = owner, Name = name, Call = method.CreateDelegate<Action>(owner) };
        _entries.Add(entry);
        return entry;
    }

    Entry? Idle(Behaviour owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name && !e.Timer.IsPending) return e;
        return null;
    }

    void Fire(object state)
    {
        var e = (Entry)state;
        // Rescheduled before the call, so the method may cancel its own repetition.
        if (e.Rate > 0f)
        {
            // Counts from the previous due time, not from the current frame, so late frames add no
            // drift: added at 10 s with delay 1 and rate 0.5, it is due at 11, 11.5, 12. A rate of
            // zero or less, such as the -1 from Invoke, fires once.
            e.Due += e.Rate;
            e.Timer = _world.Timers.Schedule(e.Owner, e.Due, TimerClock.Game, null, _fire, e);
        }
        try { e.Call(); }
        catch (Exception ex) { _world.ReportException(e.Owner, e.Name, ex); }
    }

    static MethodInfo? Find(Type type, string name)
    {
        lock (Gate)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            // Climbs type by type because reflection on a derived type does not return private
            // methods of its bases; the most derived match wins. A failed search is cached as null
            // too.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(type, name)] = m;
            return m;
        }
    }

    public void Cancel(Behaviour owner, string? name)
    {
        // A null name matches all of the owner's calls. Entries stay listed, ready for reuse.
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Timer.Cancel();
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name && e.Timer.IsPending) return true;
        return false;
    }

    /// <summary>Forgets the entries of destroyed behaviours.</summary>
    public void DropDead() => _entries.RemoveAll(e => e.Owner.IsDestroyed);
}
