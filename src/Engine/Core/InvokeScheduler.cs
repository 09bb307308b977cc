namespace ShopYard.Engine.Core;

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
            if (e.Rate > 0f) e.Due += e.Rate; else e.Done = true;
            try { e.Call(); }
            catch (Exception ex) { _world.ReportException(e.Owner, e.Name, ex); }
            if (e.Done) anyDone = true;
        }
        if (anyDone) _entries.RemoveAll(e => e.Done);
    }
}
