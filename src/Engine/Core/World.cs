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
public sealed partial class World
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
        Timers = new TimerScheduler(this);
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
    internal TimerScheduler Timers { get; }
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

    // Items in flight, pop-ups and effects are roots while they live: room for them is made with the scene, so the
    // busiest moment of play does not grow the list.
    internal void ReserveRoots() => _roots.EnsureCapacity(_roots.Count * 2 + 64);
    // From the end: a builder makes each object at the root and moves it under its parent straight away.
    internal void RemoveRoot(SceneObject o)
    {
        int i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
}
