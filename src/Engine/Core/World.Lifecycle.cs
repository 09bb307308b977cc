/*
 * Moves behaviours through Awake, OnEnable and OnDisable, using flags on each behaviour so that
 * repeated requests do nothing. Adding a component or activating its object leads to RunAwake,
 * then DoEnable, which queues a first Start in _pendingStart. Frame later runs that Start and
 * calls MakeLive, which enters the behaviour in the per-frame lists. An open batch postpones the
 * waking until the outermost EndBatch.
 */
namespace ShopYard.Engine.Core;

// Awake, OnEnable and OnDisable as objects are built, activated and deactivated; the per-frame lists.
public sealed partial class World
{
    /// <summary>Holds back Awake and OnEnable of new components until <see cref="EndBatch"/>, so a whole tree is built first.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // With two batches open, the first EndBatch leaves depth 1 and wakes nothing.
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
            // An earlier Awake in this batch may have destroyed or deactivated this one; if only
            // deactivated, it wakes in OnObjectActivated.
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
        // Set before the call, so an Awake that throws or reactivates its object is not run twice.
        b.Awoken = true;
        Call(b, Hook.Awake);
    }

    void DoEnable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        Call(b, Hook.OnEnable);
        // OnEnable may itself disable or destroy the behaviour, which must then get no Start.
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
        // The entry stays listed until CompactLists at the end of the frame, because removing it
        // here would shift the lists Frame is walking by index.
        if (b.IsLive) { b.IsLive = false; _listsDirty = true; }
        Call(b, Hook.OnDisable);
    }

    void MakeLive(Behaviour b)
    {
        b.IsLive = true;
        // Disabled and re-enabled before compaction, it is still listed; adding it again would
        // call Update twice a frame.
        if (b.InUpdateLists) return;
        b.InUpdateLists = true;
        if (b.Callbacks.Update) _update.Add(b);
        if (b.Callbacks.FixedUpdate) _fixedUpdate.Add(b);
        if (b.Callbacks.LateUpdate) _lateUpdate.Add(b);
        if (b.Callbacks.Pause) _pause.Add(b);
    }
}
