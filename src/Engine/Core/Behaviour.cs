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
/// then timed routines and calls by name, then tweens, then <c>LateUpdate</c>.</item>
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
    /// <summary>Bumped whenever the behaviour's object leaves the active hierarchy or is destroyed; timed routines and calls by name die with the epoch they started in.</summary>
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

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => SceneObject.World.Invokes.Add(this, methodName, delay, -1f);
    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds, while the object lives and stays active.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => SceneObject.World.Invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke(string methodName) => SceneObject.World.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => SceneObject.World.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => SceneObject.World.Invokes.IsInvoking(this, methodName);
}
