using System.Collections;
using ShopYard.Engine.Physics;

namespace ShopYard.Engine.Core;

/// <summary>
/// A component with a lifecycle. The order, written once here:
/// <list type="number">
/// <item><c>Awake</c> when the behaviour is created — at once if its object is active in the hierarchy, else at its first activation.
/// During a scene load or an Instantiate the whole tree is built first; then Awake and OnEnable run per component in creation order.</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c> on every change of <see cref="Enabled"/> or of the object's active-in-hierarchy state.</item>
/// <item><c>Start</c> once, at the start of the first frame in which the behaviour is enabled and active, before its first Update or FixedUpdate.</item>
/// <item>Each frame: fixed steps (<c>FixedUpdate</c>, physics, trigger calls) as many as the accumulated game time holds, then <c>Update</c>,
/// then timed routines, then timers and calls by name, then tweens, then <c>LateUpdate</c>.</item>
/// <item><c>OnDestroy</c> when the behaviour or its object is destroyed (after OnDisable).</item>
/// </list>
/// An exception thrown from any of these is caught by the loop and logged; the frame goes on with the others.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsLive;         // started, enabled and active in hierarchy: receives per-frame calls
    internal bool InUpdateLists;  // still holds slots in the world's lists (removed at the next compaction)
    internal bool EnabledCalled;  // OnEnable has run without a matching OnDisable
    /// <summary>Bumped whenever the behaviour's object leaves the active hierarchy or is destroyed; timed routines, timers and calls by name die with the epoch they started in.</summary>
    internal int LifeEpoch;
    internal readonly BehaviourCallbacks Callbacks;

    protected Behaviour() { Callbacks = BehaviourCallbacks.Of(GetType()); }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            SceneObject.World.OnBehaviourStateChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a timed routine on this behaviour and runs it up to its first yield. It ends when the object is deactivated or destroyed; disabling only this component does not end it.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => SceneObject.World.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { routine?.Stop(); }
    public void StopAllCoroutines() => SceneObject.World.Routines.StopAll(this);

    /// <summary>
    /// Runs <paramref name="onDone"/> once <paramref name="seconds"/> have passed from now (game time as <see cref="Time.Now"/>
    /// reads it, or real time). The timer belongs to this behaviour: it never fires once the object is deactivated or
    /// destroyed. Without a callback it is a wait to poll through <see cref="TimerHandle.IsPending"/>.
    /// </summary>
    public TimerHandle StartTimer(float seconds, Action? onDone = null, TimerClock clock = TimerClock.Game) =>
        StartTimerAt(SceneObject.World.Timers.Now(clock) + seconds, onDone, clock);

    /// <summary>As <see cref="StartTimer(float, Action?, TimerClock)"/>, passing <paramref name="state"/> to a callback made once, so a timer per item allocates nothing.</summary>
    public TimerHandle StartTimer(float seconds, Action<object> onDone, object state, TimerClock clock = TimerClock.Game) =>
        StartTimerAt(SceneObject.World.Timers.Now(clock) + seconds, onDone, state, clock);

    /// <summary>Runs <paramref name="onDone"/> in the first frame whose time has reached <paramref name="dueTime"/> (absolute seconds on <paramref name="clock"/>).</summary>
    public TimerHandle StartTimerAt(double dueTime, Action? onDone = null, TimerClock clock = TimerClock.Game) =>
        SceneObject.World.Timers.Schedule(this, dueTime, clock, onDone, null, null);

    public TimerHandle StartTimerAt(double dueTime, Action<object> onDone, object state, TimerClock clock = TimerClock.Game) =>
        SceneObject.World.Timers.Schedule(this, dueTime, clock, null, onDone, state);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => SceneObject.World.Invokes.Add(this, methodName, delay, -1f);
    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds, while the object lives and stays active.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => SceneObject.World.Invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => SceneObject.World.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => SceneObject.World.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => SceneObject.World.Invokes.IsInvoking(this, methodName);
}
