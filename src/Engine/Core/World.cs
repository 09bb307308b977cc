using System.Numerics;
using System.Runtime.ExceptionServices;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Input;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.Storage;
using ShopYard.Engine.Tweening;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Core;

/// <summary>
/// All engine state of one running game: the scene, the clock, random numbers, input, physics, tweens, cameras,
/// audio and storage. The host owns it and makes it current; the static facades (<see cref="Time"/>,
/// <see cref="Random"/>, <see cref="Log"/>, …) reach the current world, so every test gets a fresh one.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? _current;

    public static World Current => _current ?? throw new InvalidOperationException("No engine world is current on this thread; a host must create one first.");
    public static World? CurrentOrNull => _current;

    readonly List<SceneObject> _roots = new();
    readonly List<Behaviour> _pendingAwake = new();
    readonly Stack<List<Behaviour>> _spareBatchLists = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startSnapshot = new();
    readonly List<Behaviour> _update = new();
    readonly List<Behaviour> _fixedUpdate = new();
    readonly List<Behaviour> _lateUpdate = new();
    readonly List<Behaviour> _pause = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<(SceneObject obj, double at)> _timedDestroys = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly HashSet<string> _reportedFailures = new();
    readonly Predicate<Behaviour> _notLive = b => { if (b.IsLive) return false; b.InUpdateLists = false; return true; };
    bool _listsDirty;
    int _batchDepth;
    int _creationCounter;
    int _liveObjects;
    FrameStats _frameStats;
    long _lastFrameStart;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = new Clock();
        Random = new RandomSource(options.Seed);
        Logger = new Logger(options.LogSinks);
        Input = new InputState();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Tags = new TagRegistry();
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Prefs = options.Prefs ?? new PlayerPrefsStore(null);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Cameras = new CameraSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this, options.Audio);
        RethrowExceptions = options.RethrowExceptions;
    }

    public WorldOptions Options { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public Logger Logger { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public SceneRegistry Scenes { get; }
    public PlayerPrefsStore Prefs { get; set; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public CameraSystem Cameras { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Renderables { get; } = new();
    public Haptics Haptics { get; } = new();
    /// <summary>The camera that draws the scene: the first one created, unless the scene sets another.</summary>
    public Camera? MainCamera { get; set; }
    public bool RethrowExceptions { get; set; }
    public bool IsDevelopmentBuild => Options.IsDevelopmentBuild;
    public bool IsEditor => Options.IsEditor;
    /// <summary>Where input comes from each frame; null leaves <see cref="Input"/> as the caller set it (tests).</summary>
    public IInputSource? InputSource { get; set; }

    internal TagRegistry Tags { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Scene objects created and not yet destroyed, inactive ones and pooled copies included.</summary>
    public int LiveObjectCount => _liveObjects;

    /// <summary>The figures of the last finished frame.</summary>
    public FrameStats LastFrameStats { get; private set; }

    /// <summary>A renderer adds the time it spent on the 3D picture and the draw calls it issued (inside the frame's draw step).</summary>
    public void RecordDraw(long ticks, int drawCalls)
    {
        _frameStats.DrawTicks += ticks;
        _frameStats.DrawCalls += drawCalls;
    }

    /// <summary>A renderer adds the time it spent laying out and drawing the UI, and the UI commands it drew.</summary>
    public void RecordUi(long ticks, int commands)
    {
        _frameStats.UiTicks += ticks;
        _frameStats.UiCommands += commands;
    }

    /// <summary>Makes this world the one the static facades reach, on the calling thread.</summary>
    public World MakeCurrent() { _current = this; return this; }

    internal int NextCreationIndex() { _liveObjects++; return ++_creationCounter; }
    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    // ---- The frame -------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame: time, input, pending Starts, fixed steps (FixedUpdate, physics, triggers), Update,
    /// timed routines and calls by name, tweens, LateUpdate, the camera brain, <paramref name="draw"/>, then the
    /// end of the frame (destroys and a requested scene load).
    /// </summary>
    public void Frame(float realDeltaTime, Action? draw = null)
    {
        var previous = _current;
        _current = this;
        try
        {
            long start = FrameStats.Now();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            _frameStats = new FrameStats { FrameTicks = _lastFrameStart == 0 ? 0 : start - _lastFrameStart };
            _lastFrameStart = start;

            Clock.Advance(realDeltaTime);
            InputSource?.Poll(Input);
            Ui.ProcessPointer();
            RunPendingStarts();

            long physicsStart = FrameStats.Now();
            while (Clock.TakeFixedStep())
            {
                for (int i = 0; i < _fixedUpdate.Count; i++)
                {
                    var b = _fixedUpdate[i];
                    if (b.IsLive) Call(b, Hook.FixedUpdate);
                }
                Physics.Step(Clock.FixedDeltaTime);
                Clock.EndFixedStep();
            }
            _frameStats.PhysicsTicks = FrameStats.Since(physicsStart);

            for (int i = 0; i < _update.Count; i++)
            {
                var b = _update[i];
                if (b.IsLive) Call(b, Hook.Update);
            }

            Routines.Tick();
            Invokes.Tick();
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

            for (int i = 0; i < _lateUpdate.Count; i++)
            {
                var b = _lateUpdate[i];
                if (b.IsLive) Call(b, Hook.LateUpdate);
            }

            Cameras.LateUpdate(Clock.UnscaledDeltaTime);
            Audio.Update();
            Haptics.Update(Clock.UnscaledDeltaTime);
            long drawStart = FrameStats.Now();
            draw?.Invoke();
            long drawTicks = FrameStats.Since(drawStart);
            EndFrame();
            FinishFrameStats(start, drawTicks, allocated);
        }
        finally
        {
            _current = previous ?? this;
        }
    }

    // What the renderer did not claim of the draw step stays with it (presenting, waiting for the display).
    void FinishFrameStats(long start, long drawStepTicks, long allocatedAtStart)
    {
        ref var s = ref _frameStats;
        s.WorkTicks = FrameStats.Since(start);
        s.UpdateTicks = s.WorkTicks - s.PhysicsTicks - drawStepTicks;
        s.SceneObjects = _liveObjects;
        s.RunningTweens = Tweens.ActiveCount;
        s.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        LastFrameStats = s;
    }

    /// <summary>Sends OnApplicationPause to every live behaviour (the window lost or regained focus).</summary>
    public void SendApplicationPause(bool paused)
    {
        var previous = _current;
        _current = this;
        try
        {
            foreach (var b in _roots.SelectMany(r => r.GetComponentsInChildren<Behaviour>()).ToList())
                if (b.Callbacks.Pause && b.IsActiveAndEnabled && b.Awoken) Call(b, paused ? Hook.PauseOn : Hook.PauseOff);
        }
        finally { _current = previous ?? this; }
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startSnapshot)
        {
            b.StartQueued = false;
            if (b.IsDestroyed || !b.EnabledCalled || b.Started) continue;
            b.Started = true;
            Call(b, Hook.Start);
            if (b.EnabledCalled && !b.IsDestroyed) MakeLive(b);
        }
        _startSnapshot.Clear();
    }

    void EndFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (Clock.Now + 1e-6 < _timedDestroys[i].at) continue;
                var obj = _timedDestroys[i].obj;
                _timedDestroys.RemoveAt(i);
                if (!obj.IsDestroyed) _destroyQueue.Add(obj);
            }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_listsDirty) CompactLists();
        Scenes.RunRequestedLoad();
    }

    void CompactLists()
    {
        _listsDirty = false;
        // A behaviour that is not live leaves every list it is in, so clearing its flag in each pass is safe.
        _update.RemoveAll(_notLive);
        _fixedUpdate.RemoveAll(_notLive);
        _lateUpdate.RemoveAll(_notLive);
        _pause.RemoveAll(_notLive);
    }

    // ---- Lifecycle -------------------------------------------------------------------------------------

    /// <summary>Holds back Awake and OnEnable of new components until <see cref="EndBatch"/>, so a whole tree is built first.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        if (_pendingAwake.Count == 0) return;
        // Take this batch's list first: an Awake below may Instantiate, and that nested batch must wake only its own
        // objects, not the rest of this one ahead of their turn.
        var batch = _spareBatchLists.Count > 0 ? _spareBatchLists.Pop() : new List<Behaviour>();
        batch.AddRange(_pendingAwake);
        _pendingAwake.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.IsDestroyed || b.Awoken || !b.SceneObject.ActiveInHierarchy) continue;
            RunAwake(b);
            if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed) DoEnable(b);
        }
        batch.Clear();
        _spareBatchLists.Push(batch);
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnAttached();
        if (c is not Behaviour b) return;
        if (!b.SceneObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) { _pendingAwake.Add(b); return; }
        RunAwake(b);
        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.IsDestroyed) DoEnable(b);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            c.OnActiveChanged(true);
            if (c is not Behaviour b) continue;
            if (!b.Awoken)
            {
                if (_batchDepth > 0) { if (!_pendingAwake.Contains(b)) _pendingAwake.Add(b); continue; }
                RunAwake(b);
            }
            if (b.Enabled && obj.ActiveInHierarchy && !b.IsDestroyed) DoEnable(b);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                b.LifeEpoch++;
                if (b.EnabledCalled) DoDisable(b);
            }
            c.OnActiveChanged(false);
        }
    }

    internal void OnBehaviourStateChanged(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy || !b.Awoken) return;
        if (b.Enabled) DoEnable(b); else DoDisable(b);
    }

    void RunAwake(Behaviour b)
    {
        b.Awoken = true;
        Call(b, Hook.Awake);
    }

    void DoEnable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        Call(b, Hook.OnEnable);
        if (!b.EnabledCalled || b.IsDestroyed) return;
        if (!b.Started)
        {
            if (!b.StartQueued) { b.StartQueued = true; _pendingStart.Add(b); }
        }
        else MakeLive(b);
    }

    void DoDisable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        if (b.IsLive) { b.IsLive = false; _listsDirty = true; }
        Call(b, Hook.OnDisable);
    }

    void MakeLive(Behaviour b)
    {
        b.IsLive = true;
        if (b.InUpdateLists) return;
        b.InUpdateLists = true;
        if (b.Callbacks.Update) _update.Add(b);
        if (b.Callbacks.FixedUpdate) _fixedUpdate.Add(b);
        if (b.Callbacks.LateUpdate) _lateUpdate.Add(b);
        if (b.Callbacks.Pause) _pause.Add(b);
    }

    // ---- Instantiate and destroy -----------------------------------------------------------------------

    internal SceneObject Instantiate(Prefab template, Transform? parent, Vector3 position, Quaternion rotation, bool worldSpace)
    {
        var previous = _current;
        _current = this;
        BeginBatch();
        try
        {
            var root = template.Build();
            root.Name = template.CloneName;
            if (worldSpace)
            {
                if (parent != null) root.Transform.SetParent(parent, false);
                root.Transform.SetPositionAndRotation(position, rotation == default ? Quaternion.Identity : rotation);
            }
            else if (parent != null)
            {
                root.Transform.SetParent(parent, false);
            }
            return root;
        }
        finally
        {
            EndBatch();
            _current = previous ?? this;
        }
    }

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f) { _timedDestroys.Add((obj, Clock.Now + delay)); return; }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) { Destroy(c.SceneObject, 0f); return; }
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        EndComponent(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>The end of one component's life: OnDisable if it is enabled, OnDestroy if it woke, then it is marked destroyed.</summary>
    void EndComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.LifeEpoch++;
            if (b.EnabledCalled) DoDisable(b);
            if (b.Awoken) Call(b, Hook.OnDestroy);
        }
        c.IsDestroyed = true;
        c.SceneObject.ComponentsVersion++;
        c.OnComponentDestroyed();
    }

    /// <summary>Destroys at once: OnDisable for what is enabled, then OnDestroy, children before their parent.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) obj.DeactivateForDestroy();
        DestroyTree(obj);
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else _roots.Remove(obj);
    }

    void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);
        // By index: an OnDestroy may add a component to its own object.
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) EndComponent(components[i]);
        Tags.Remove(obj.Tag, obj);
        obj.IsDestroyed = true;
        _liveObjects--;
    }

    /// <summary>Destroys every root object that does not survive scene loads (the first half of a scene load).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToList())
            if (!root.SurvivesSceneLoad) DestroyNow(root);
        _destroyQueue.Clear();
        _timedDestroys.RemoveAll(t => t.obj.IsDestroyed);
    }

    // ---- Calls with containment ------------------------------------------------------------------------

    internal enum Hook { Awake, OnEnable, OnDisable, Start, Update, FixedUpdate, LateUpdate, OnDestroy, PauseOn, PauseOff }

    void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
                case Hook.PauseOn: b.OnApplicationPause(true); break;
                case Hook.PauseOff: b.OnApplicationPause(false); break;
            }
        }
        catch (Exception ex)
        {
            ReportException(b, hook.ToString(), ex);
        }
    }

    /// <summary>Delivers a trigger call to every awake behaviour on the collider's object (disabled ones too, so a trigger can re-enable them).</summary>
    internal void DispatchTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.Awoken || b.IsDestroyed || !b.Callbacks.Triggers) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    case TriggerPhase.Exit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                ReportException(b, "OnTrigger" + phase, ex);
            }
        }
    }

    /// <summary>Logs a failure of a callback once per object, behaviour and callback, or rethrows it when the host asked for that.</summary>
    public void ReportException(Component where, string callback, Exception ex)
    {
        if (RethrowExceptions) ExceptionDispatchInfo.Capture(ex).Throw();
        string name = where.IsDestroyed ? "(destroyed)" : where.SceneObject.Name;
        string key = $"{name}|{where.GetType().Name}|{callback}|{ex.GetType().Name}|{ex.Message}";
        if (_reportedFailures.Add(key))
            Logger.Write(LogLevel.Error, $"{name} ({where.GetType().Name}).{callback} failed: {ex}");
    }
}
