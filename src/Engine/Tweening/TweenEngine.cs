using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tweening;

/// <summary>
/// The tweens of one world, ticked once a frame after timed routines. Storage is pooled and grows on demand;
/// capacity settings are hints, never limits.
/// </summary>
public sealed class TweenEngine
{
    enum Kind : byte { Move, LocalMove, Jump, LocalJump, Rotate, LocalRotate, Scale, Float, Color, Vector, Sequence }

    enum Outcome : byte { Running, Completed, Died }

    struct Item
    {
        public float At;
        public float Length;
        public int Slot;
        public int Version;
        public Action? Callback;
    }

    sealed class Node
    {
        public int Slot;
        public int Version;
        public bool Alive;
        public Kind Kind;
        public Ease Ease;
        public LoopType LoopType;
        public RotateMode RotateMode;
        public bool Paused;
        public bool Relative;
        public bool IgnoreTimeScale;
        public bool Captured;
        public bool Done;          // finished within the current loop of its sequence
        public int Loops = 1;
        public int Jumps;
        public float Height;
        public float Duration;
        public float Delay;
        public float DelayLeft;
        public float Position;
        public Vector4 Start, End, To;     // a shortest-way rotation keeps its quaternions in Start and End
        public Transform? Transform;
        public object? Target;
        public SceneObject? Link;
        public Node? Parent;
        public object? Getter, Setter;     // Func<T> and Action<T> of the kind's value type
        public Action? OnComplete, OnUpdate, OnKill;
        public SequenceData? Seq;          // made the first time this storage holds a sequence, kept for reuse
        public List<Item> Items => Seq!.Items;
        public ref float LastAppendAt => ref Seq!.LastAppendAt;
        public ref int LoopIndex => ref Seq!.LoopIndex;
        public ref float PreviousLocal => ref Seq!.PreviousLocal;
    }

    sealed class SequenceData
    {
        public readonly List<Item> Items = new();
        public float LastAppendAt;
        public int LoopIndex;
        public float PreviousLocal = -1f;
    }

    struct Entry { public Node Node; public int Version; }

    readonly World _world;
    Node[] _nodes = Array.Empty<Node>();
    int _nodeCount;
    readonly Stack<Node> _free = new();
    Entry[] _running = new Entry[16];
    int _runningCount;
    int _nextVersion;
    int _alive;
    bool _updating;
    readonly HashSet<string> _reported = new();
    Exception? _pendingRethrow;

    internal TweenEngine(World world) { _world = world; }

    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    /// <summary>Tweens and sequences alive, nested ones included.</summary>
    public int ActiveCount => _alive;

    // ---- The frame -------------------------------------------------------------------------------------

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        int count = _runningCount; // tweens started by callbacks of this pass first move in the next one
        bool anyEnded = false;
        int i = 0;
        try
        {
            while (i < count)
            {
                // One protected region for the whole pass; a failing getter or setter resumes it after that tween.
                try
                {
                    for (; i < count; i++)
                    {
                        var e = _running[i];
                        var n = e.Node;
                        if (!n.Alive || n.Version != e.Version || n.Parent != null) { anyEnded = true; continue; }
                        Step(n, n.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
                        if (!n.Alive || n.Version != e.Version) anyEnded = true;
                    }
                }
                catch (Exception ex)
                {
                    var e = _running[i];
                    Report(ex, "update");
                    if (e.Node.Alive && e.Node.Version == e.Version) KillNode(e.Node, false);
                    anyEnded = true;
                    i++;
                }
            }
        }
        finally
        {
            _updating = false;
            if (anyEnded) CompactRunning();
        }
        if (_pendingRethrow != null)
        {
            var ex = _pendingRethrow;
            _pendingRethrow = null;
            ExceptionDispatchInfo.Capture(ex).Throw();
        }
    }

    void CompactRunning()
    {
        int w = 0;
        for (int r = 0; r < _runningCount; r++)
        {
            var e = _running[r];
            if (e.Node.Alive && e.Node.Version == e.Version && e.Node.Parent == null) _running[w++] = e;
        }
        Array.Clear(_running, w, _runningCount - w);
        _runningCount = w;
    }

    void Step(Node n, float dt)
    {
        if (n.Link != null || n.Transform != null)
            if (LinkGone(n)) { KillNode(n, false); return; }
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
        var outcome = Render(n, n.Position, nested: false);
        if (outcome == Outcome.Died || n.Version != version || !n.Alive) return;
        if (n.OnUpdate != null)
        {
            Call(n.OnUpdate, "OnUpdate");
            if (n.Version != version || !n.Alive) return;
        }
        if (outcome == Outcome.Completed) Finish(n);
        else if (n.Loops < 0) Rebase(n);
    }

    /// <summary>Keeps the clock of an endless tween small so its precision does not wear away over a long session.</summary>
    void Rebase(Node n)
    {
        if (n.Kind == Kind.Sequence)
        {
            if (n.LoopIndex < 1024 || (n.LoopIndex & 1) == 1) return;
            n.Position -= n.LoopIndex * LoopLength(n);
            n.LoopIndex = 0;
        }
        else if (n.LoopType != LoopType.Incremental && n.Duration > 0f && n.Position > n.Duration * 2048f)
        {
            n.Position %= 2f * n.Duration; // whole back-and-forth pairs, so a yoyo keeps its direction
        }
    }

    static bool LinkGone(Node n) =>
        (n.Link != null && n.Link.IsDestroyed) || (n.Transform != null && (n.Transform.IsDestroyed || n.Transform.SceneObject.IsDestroyed));

    /// <summary>Runs the completion, then ends the tween.</summary>
    void Finish(Node n)
    {
        int version = n.Version;
        Call(n.OnComplete, "OnComplete");
        if (n.Version == version && n.Alive) KillNode(n, false);
    }

    /// <summary>Sets <paramref name="n"/> to its state at <paramref name="position"/> seconds after its start (delay excluded).</summary>
    Outcome Render(Node n, float position, bool nested)
    {
        if (n.Kind == Kind.Sequence) return RenderSequence(n, position, nested);
        if (!n.Captured) Capture(n);
        int loops = n.Loops < 0 && nested ? 1 : n.Loops;
        float d = n.Duration;
        if (d <= 0f || (loops >= 0 && position >= d * loops))
        {
            int last = Math.Max(loops, 1) - 1;
            Apply(n, last, n.LoopType == LoopType.Yoyo && (last & 1) == 1 ? 0f : 1f);
            return Outcome.Completed;
        }
        if (position < 0f) position = 0f;
        int index = (int)(position / d);
        float t = (position - index * d) / d;
        if (n.LoopType == LoopType.Yoyo && (index & 1) == 1) t = 1f - t;
        Apply(n, index, t);
        return Outcome.Running;
    }

    void Capture(Node n)
    {
        n.Captured = true;
        var t = n.Transform;
        switch (n.Kind)
        {
            case Kind.Move: case Kind.Jump: n.Start = V4(t!.Position); break;
            case Kind.LocalMove: case Kind.LocalJump: n.Start = V4(t!.LocalPosition); break;
            case Kind.Scale: n.Start = V4(t!.LocalScale); break;
            case Kind.Float: n.Start = new Vector4(Unsafe.As<Func<float>>(n.Getter!)(), 0f, 0f, 0f); break;
            case Kind.Color: { var c = Unsafe.As<Func<Color>>(n.Getter!)(); n.Start = new Vector4(c.R, c.G, c.B, c.A); break; }
            case Kind.Vector: n.Start = V4(Unsafe.As<Func<Vector3>>(n.Getter!)()); break;
            case Kind.Rotate:
            case Kind.LocalRotate:
                {
                    var q = n.Kind == Kind.Rotate ? t!.Rotation : t!.LocalRotation;
                    if (n.RotateMode == RotateMode.FastBeyond360)
                    {
                        n.Start = V4(Mathf.ToEuler(q));
                        n.End = n.Relative ? n.Start + n.To : n.To;
                    }
                    else
                    {
                        var to = Mathf.Euler(V3(n.To));
                        n.Start = Q4(q);
                        n.End = Q4(n.Relative ? Quaternion.Concatenate(to, q) : to);
                    }
                    return;
                }
        }
        n.End = n.Relative ? n.Start + n.To : n.To;
    }

    static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector4 Q4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    void Apply(Node n, int loopIndex, float t)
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
                    float p = t >= 1f ? 0f : t * n.Jumps;
                    float phase = p - MathF.Floor(p);
                    v.Y += n.Height * 4f * phase * (1f - phase);
                    if (n.Kind == Kind.Jump) tr!.Position = V3(v); else tr!.LocalPosition = V3(v);
                    break;
                }
            case Kind.Rotate:
            case Kind.LocalRotate:
                {
                    Quaternion q = n.RotateMode == RotateMode.FastBeyond360
                        ? Mathf.Euler(V3(v))
                        : Quaternion.Slerp(Q(n.Start), Q(n.End), e);
                    if (n.Kind == Kind.Rotate) tr!.Rotation = q; else tr!.LocalRotation = q;
                    break;
                }
        }
    }

    // ---- Sequences -------------------------------------------------------------------------------------

    float LoopLength(Node s)
    {
        float d = s.Duration;
        for (int i = 0; i < s.Items.Count; i++) d = MathF.Max(d, s.Items[i].At + s.Items[i].Length);
        return d;
    }

    Outcome RenderSequence(Node s, float position, bool nested)
    {
        int version = s.Version;
        float d = LoopLength(s);
        int loops = s.Loops < 0 && nested ? 1 : s.Loops;
        if (d <= 0f)
        {
            return Sweep(s, s.PreviousLocal, 0f) ? Outcome.Completed : Outcome.Died;
        }
        while (true)
        {
            float loopStart = s.LoopIndex * d;
            bool backwards = s.LoopType == LoopType.Yoyo && (s.LoopIndex & 1) == 1;
            if (position < loopStart + d)
            {
                float local = MathF.Max(position - loopStart, 0f);
                if (backwards) { Rewind(s, d - local); return Outcome.Running; }
                local = EaseTimeline(s, local, d);
                if (!Sweep(s, s.PreviousLocal, local)) return Outcome.Died;
                s.PreviousLocal = local;
                return Outcome.Running;
            }
            if (backwards) Rewind(s, 0f);
            else if (!Sweep(s, s.PreviousLocal, d)) return Outcome.Died;
            if (s.Version != version || !s.Alive) return Outcome.Died;
            s.LoopIndex++;
            if (loops >= 0 && s.LoopIndex >= loops)
            {
                s.LoopIndex = loops - 1;
                s.PreviousLocal = d;
                return Outcome.Completed;
            }
            s.PreviousLocal = -1f;
            if (s.LoopType == LoopType.Restart) Rewind(s, 0f);
            else ResetDone(s);
            if (d < 1e-5f) return Outcome.Running; // an endless sequence this short must not spin forever
        }
    }

    static float EaseTimeline(Node s, float local, float d) =>
        s.Ease is Ease.Unset or Ease.Linear ? local : MathF.Max(0f, Easing.Evaluate(s.Ease, local / d) * d);

    /// <summary>Puts the nested tweens already reached back to <paramref name="local"/>, last ones first, and makes them playable again.</summary>
    void Rewind(Node s, float local)
    {
        var items = s.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Callback != null) continue;
            var c = _nodes[it.Slot];
            if (!c.Alive || c.Version != it.Version) continue;
            c.Done = false;
            if (c.Kind == Kind.Sequence) { c.LoopIndex = 0; c.PreviousLocal = -1f; }
            if (c.Captured || c.Kind == Kind.Sequence)
            {
                float p = Math.Clamp(local - it.At, 0f, it.Length);
                if (c.Kind == Kind.Sequence) Rewind(c, p); else Render(c, p, nested: true);
            }
        }
    }

    void ResetDone(Node s)
    {
        // Incremental sequences are not rewound; their nested tweens only become playable again.
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null) continue;
            var c = _nodes[it.Slot];
            if (c.Alive && c.Version == it.Version) c.Done = false;
        }
    }

    /// <summary>
    /// Plays the timeline from <paramref name="from"/> (exclusive; −1 before the start) to <paramref name="to"/>,
    /// stopping at every callback, start and end on the way so a long step keeps timeline order.
    /// </summary>
    bool Sweep(Node s, float from, float to)
    {
        var items = s.Items;
        float t = from;
        while (true)
        {
            float next = to;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.At > t && it.At < next) next = it.At;
                if (it.Callback == null)
                {
                    float end = it.At + it.Length;
                    if (end > t && end < next) next = end;
                }
            }
            if (!SweepTo(s, t, next)) return false;
            if (next >= to) return true;
            t = next;
        }
    }

    bool SweepTo(Node s, float from, float time)
    {
        int version = s.Version;
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null)
            {
                if (it.At > from && it.At <= time)
                {
                    Call(it.Callback, "sequence callback");
                    if (s.Version != version || !s.Alive) return false;
                }
                continue;
            }
            if (time < it.At) continue;
            var c = _nodes[it.Slot];
            if (!c.Alive || c.Version != it.Version || c.Done) continue;
            if (LinkGone(c)) { KillNode(Root(s), false); return false; }
            int cv = c.Version;
            var outcome = Render(c, MathF.Min(time - it.At, it.Length), nested: true);
            if (s.Version != version || !s.Alive) return false;
            if (outcome == Outcome.Died || c.Version != cv || !c.Alive) continue;
            Call(c.OnUpdate, "OnUpdate");
            if (s.Version != version || !s.Alive) return false;
            if (outcome == Outcome.Completed && c.Version == cv && c.Alive)
            {
                c.Done = true;
                Call(c.OnComplete, "OnComplete");
                if (s.Version != version || !s.Alive) return false;
            }
        }
        return true;
    }

    static Node Root(Node n) { while (n.Parent != null) n = n.Parent; return n; }

    // ---- Storage ---------------------------------------------------------------------------------------

    Node Allocate(Kind kind, float duration)
    {
        Node n;
        if (_free.Count > 0) n = _free.Pop();
        else
        {
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, Math.Max(16, _nodes.Length * 2));
            n = new Node { Slot = _nodeCount };
            _nodes[_nodeCount++] = n;
        }
        n.Version = ++_nextVersion;
        n.Alive = true;
        n.Kind = kind;
        n.Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        n.Ease = Ease.Unset;
        n.LoopType = LoopType.Restart;
        n.Loops = 1;
        _alive++;
        // Entries of ended tweens are dropped before the list grows, so start-and-kill between frames stays flat.
        if (_runningCount == _running.Length && !_updating) CompactRunning();
        if (_runningCount == _running.Length) Array.Resize(ref _running, _running.Length * 2);
        _running[_runningCount++] = new Entry { Node = n, Version = n.Version };
        return n;
    }

    void Reset(Node n)
    {
        n.Alive = false;
        n.Paused = n.Relative = n.IgnoreTimeScale = n.Captured = n.Done = false;
        n.Jumps = 0;
        n.Height = n.Delay = n.DelayLeft = n.Position = 0f;
        n.Start = n.End = n.To = default;
        n.Transform = null;
        n.Target = null;
        n.Link = null;
        n.Parent = null;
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

    /// <summary>Ends <paramref name="n"/> (and what it owns) without completion; OnKill still runs.</summary>
    void KillNode(Node n, bool complete)
    {
        if (!n.Alive) return;
        if (complete) { CompleteNode(n); return; }
        var onKill = n.OnKill;
        if (n.Kind == Kind.Sequence)
        {
            var items = n.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Callback != null) continue;
                var c = _nodes[it.Slot];
                if (c.Alive && c.Version == it.Version) KillNode(c, false);
            }
        }
        Reset(n);
        _alive--;
        _free.Push(n);
        Call(onKill, "OnKill");
    }

    void CompleteNode(Node n)
    {
        if (n.Parent != null)
        {
            // A nested tween belongs to its sequence's timeline; completing it alone just puts it at its end.
            if (!n.Captured && n.Kind != Kind.Sequence) Capture(n);
            Render(n, float.MaxValue, nested: true);
            n.Done = true;
            return;
        }
        int version = n.Version;
        try
        {
            // An endless one ends at the end of the loop it is in.
            if (n.Loops < 0) n.Loops = CurrentLoop(n) + 1;
            float end = (n.Kind == Kind.Sequence ? LoopLength(n) : n.Duration) * n.Loops;
            var outcome = Render(n, end, nested: false);
            if (outcome == Outcome.Died || n.Version != version || !n.Alive) return;
        }
        catch (Exception ex)
        {
            Report(ex, "complete");
            if (n.Version == version && n.Alive) KillNode(n, false);
            return;
        }
        if (n.Version == version && n.Alive) Finish(n);
    }

    static int CurrentLoop(Node n) => n.Kind == Kind.Sequence ? n.LoopIndex : n.Duration <= 0f ? 0 : (int)(n.Position / n.Duration);

    bool TryGet(Tween t, out Node node)
    {
        if (t.Engine == this && (uint)t.Slot < (uint)_nodeCount)
        {
            node = _nodes[t.Slot];
            if (node.Alive && node.Version == t.Version) return true;
        }
        node = null!;
        return false;
    }

    Tween Handle(Node n) => new(this, n.Slot, n.Version);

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

    // ---- Creation --------------------------------------------------------------------------------------

    Node ForTransform(Kind kind, Transform t, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var n = Allocate(kind, duration);
        n.Transform = t;
        n.Target = t;
        n.To = V4(to);
        return n;
    }

    internal Tween Move(Transform t, Vector3 to, float duration, bool local) =>
        Handle(ForTransform(local ? Kind.LocalMove : Kind.Move, t, to, duration));

    internal Tween Jump(Transform t, Vector3 to, float height, int jumps, float duration, bool local)
    {
        var n = ForTransform(local ? Kind.LocalJump : Kind.Jump, t, to, duration);
        n.Height = height;
        n.Jumps = Math.Max(1, jumps);
        return Handle(n);
    }

    internal Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        var n = ForTransform(local ? Kind.LocalRotate : Kind.Rotate, t, euler, duration);
        n.RotateMode = mode;
        return Handle(n);
    }

    internal Tween Scale(Transform t, Vector3 to, float duration) => Handle(ForTransform(Kind.Scale, t, to, duration));

    internal Tween Float(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var n = Allocate(Kind.Float, duration);
        n.Getter = getter;
        n.Setter = setter;
        n.To = new Vector4(to, 0f, 0f, 0f);
        return Handle(n);
    }

    internal Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var n = Allocate(Kind.Color, duration);
        n.Getter = getter;
        n.Setter = setter;
        n.To = new Vector4(to.R, to.G, to.B, to.A);
        return Handle(n);
    }

    internal Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var n = Allocate(Kind.Vector, duration);
        n.Getter = getter;
        n.Setter = setter;
        n.To = V4(to);
        return Handle(n);
    }

    internal Sequence Sequence()
    {
        var n = Allocate(Kind.Sequence, 0f);
        n.Seq ??= new SequenceData();
        return new(Handle(n));
    }

    // ---- Control ---------------------------------------------------------------------------------------

    /// <summary>Grows the pools ahead of time; never a limit.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        int want = Math.Max(0, tweens) + Math.Max(0, sequences);
        if (want > _nodes.Length) Array.Resize(ref _nodes, want);
        while (_nodeCount < want)
        {
            var n = new Node { Slot = _nodeCount };
            _nodes[_nodeCount++] = n;
        }
        // Free slots are taken lowest first.
        if (_free.Count < _nodeCount - _alive)
        {
            var spare = new List<Node>();
            for (int i = _nodeCount - 1; i >= 0; i--) if (!_nodes[i].Alive) spare.Add(_nodes[i]);
            _free.Clear();
            foreach (var n in spare) _free.Push(n);
        }
        if (want > _running.Length) Array.Resize(ref _running, want);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (nested ones too); returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        if (target == null) return 0;
        int killed = 0;
        for (int i = 0; i < _nodeCount; i++)
        {
            var n = _nodes[i];
            if (!n.Alive || !ReferenceEquals(n.Target, target)) continue;
            if (n.Parent != null && !n.Parent.Alive) continue;
            if (n.Parent != null && !complete) { KillNode(n, false); killed++; continue; }
            KillNode(n, complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete)
    {
        for (int i = 0; i < _nodeCount; i++)
        {
            var n = _nodes[i];
            if (n.Alive && n.Parent == null) KillNode(n, complete);
        }
    }

    /// <summary>Kills everything and drops the pools, so the next scene starts afresh.</summary>
    public void Clear()
    {
        KillAll(false);
        for (int i = 0; i < _nodeCount; i++) if (_nodes[i].Alive) KillNode(_nodes[i], false);
        _nodes = Array.Empty<Node>();
        _nodeCount = 0;
        _free.Clear();
        _running = new Entry[16];
        _runningCount = 0;
        _alive = 0;
        _reported.Clear();
        DefaultEase = Ease.OutQuad;
    }

    internal bool IsAlive(Tween t) => TryGet(t, out _);
    internal bool IsPlaying(Tween t) => TryGet(t, out var n) && !n.Paused && (n.Parent == null || IsPlaying(Handle(n.Parent)));
    internal float GetDuration(Tween t) => TryGet(t, out var n) ? (n.Kind == Kind.Sequence ? LoopLength(n) : n.Duration) : 0f;
    internal float GetElapsed(Tween t) => TryGet(t, out var n) ? n.Position : 0f;

    internal void SetEase(Tween t, Ease ease) { if (TryGet(t, out var n)) n.Ease = ease; }

    internal void SetDelay(Tween t, float seconds)
    {
        // Inside a sequence the delay is part of the timeline, fixed when the tween is added.
        if (!TryGet(t, out var n) || n.Captured || n.Position > 0f || n.Parent != null) return;
        n.Delay = n.DelayLeft = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    internal void SetLoops(Tween t, int loops, LoopType type)
    {
        if (!TryGet(t, out var n)) return;
        n.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        n.LoopType = type;
        if (n.Parent != null) Relength(n);
    }

    /// <summary>A nested tween given loops after it joined its sequence takes its new length on the timeline.</summary>
    static void Relength(Node c)
    {
        var s = c.Parent!;
        var items = s.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Callback != null || it.Slot != c.Slot || it.Version != c.Version) continue;
            it.Length = Length(c);
            items[i] = it;
            s.Duration = MathF.Max(s.Duration, it.At + it.Length);
        }
        if (s.Parent != null) Relength(s);
    }

    internal void SetLink(Tween t, SceneObject owner) { if (TryGet(t, out var n)) n.Link = owner; }
    internal void SetTarget(Tween t, object target) { if (TryGet(t, out var n)) n.Target = target; }
    internal void SetRelative(Tween t, bool relative) { if (TryGet(t, out var n) && !n.Captured) n.Relative = relative; }
    internal void SetIgnoreTimeScale(Tween t, bool ignore) { if (TryGet(t, out var n)) n.IgnoreTimeScale = ignore; }
    internal void SetOnComplete(Tween t, Action callback) { if (TryGet(t, out var n)) n.OnComplete = callback; }
    internal void SetOnUpdate(Tween t, Action callback) { if (TryGet(t, out var n)) n.OnUpdate = callback; }
    internal void SetOnKill(Tween t, Action callback) { if (TryGet(t, out var n)) n.OnKill = callback; }

    internal void Kill(Tween t, bool complete) { if (TryGet(t, out var n)) KillNode(n, complete); }
    internal void Complete(Tween t) { if (TryGet(t, out var n)) KillNode(n, true); }
    internal void Pause(Tween t) { if (TryGet(t, out var n)) n.Paused = true; }
    internal void Play(Tween t) { if (TryGet(t, out var n)) n.Paused = false; }

    internal void Restart(Tween t)
    {
        if (!TryGet(t, out var n)) return;
        int version = n.Version;
        n.Paused = false;
        n.Position = 0f;
        n.DelayLeft = n.Delay;
        try
        {
            if (n.Kind == Kind.Sequence)
            {
                n.LoopIndex = 0;
                n.PreviousLocal = -1f;
                Rewind(n, 0f);
            }
            else if (n.Captured) Render(n, 0f, n.Parent != null);
        }
        catch (Exception ex)
        {
            Report(ex, "restart");
            if (n.Version == version && n.Alive) KillNode(n, false);
        }
    }

    // ---- Building sequences ----------------------------------------------------------------------------

    bool TryAdopt(Tween s, Tween t, out Node seq, out Node child)
    {
        child = null!;
        if (!TryGet(s, out seq) || seq.Kind != Kind.Sequence) return false;
        if (!TryGet(t, out child) || child.Parent != null || ReferenceEquals(child, seq)) return false;
        for (var p = seq.Parent; p != null; p = p.Parent) if (ReferenceEquals(p, child)) return false;
        child.Parent = seq;
        child.Paused = false;
        return true;
    }

    static float Length(Node c)
    {
        float one = c.Kind == Kind.Sequence ? 0f : c.Duration;
        if (c.Kind == Kind.Sequence)
            for (int i = 0; i < c.Items.Count; i++) one = MathF.Max(one, c.Items[i].At + c.Items[i].Length);
        return one * (c.Loops < 0 ? 1 : c.Loops);
    }

    static void Add(Node s, Item item)
    {
        // Sorted by time; items at the same time keep the order they were added in.
        var items = s.Items;
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
        s.Duration = MathF.Max(s.Duration, item.At + item.Length);
        if (s.Parent != null) Relength(s);
    }

    void AddTween(Node s, Node c, float at)
    {
        float delay = c.Delay;
        c.Delay = c.DelayLeft = 0f;
        Add(s, new Item { At = at + delay, Length = Length(c), Slot = c.Slot, Version = c.Version });
    }

    internal void SequenceAppend(Tween s, Tween t)
    {
        if (!TryAdopt(s, t, out var seq, out var c)) return;
        float at = LoopLength(seq);
        seq.LastAppendAt = at;
        AddTween(seq, c, at);
    }

    internal void SequenceJoin(Tween s, Tween t)
    {
        if (!TryAdopt(s, t, out var seq, out var c)) return;
        AddTween(seq, c, seq.LastAppendAt);
    }

    internal void SequenceInsert(Tween s, float at, Tween t)
    {
        if (!TryAdopt(s, t, out var seq, out var c)) return;
        AddTween(seq, c, float.IsFinite(at) ? MathF.Max(0f, at) : 0f);
    }

    internal void SequenceAppendCallback(Tween s, Action callback)
    {
        if (!TryGet(s, out var seq) || seq.Kind != Kind.Sequence || callback == null) return;
        Add(seq, new Item { At = LoopLength(seq), Callback = callback });
    }

    internal void SequenceInsertCallback(Tween s, float at, Action callback)
    {
        if (!TryGet(s, out var seq) || seq.Kind != Kind.Sequence || callback == null) return;
        Add(seq, new Item { At = float.IsFinite(at) ? MathF.Max(0f, at) : 0f, Callback = callback });
    }

    internal void SequenceAppendInterval(Tween s, float seconds)
    {
        if (!TryGet(s, out var seq) || seq.Kind != Kind.Sequence || !(seconds > 0f) || !float.IsFinite(seconds)) return;
        seq.Duration = LoopLength(seq) + seconds;
    }

    internal void SequencePrependInterval(Tween s, float seconds)
    {
        if (!TryGet(s, out var seq) || seq.Kind != Kind.Sequence || !(seconds > 0f) || !float.IsFinite(seconds)) return;
        float length = LoopLength(seq);
        var items = seq.Items;
        for (int i = 0; i < items.Count; i++) { var it = items[i]; it.At += seconds; items[i] = it; }
        seq.Duration = length + seconds;
        seq.LastAppendAt += seconds;
    }
}
