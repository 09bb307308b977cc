namespace ShopYard.Engine.Core;

// The frame, in the order written on Behaviour: time, input, Starts, fixed steps, Update, routines, timers, tweens,
// LateUpdate, cameras, drawing, end of frame.
public sealed partial class World
{
    /// <summary>
    /// Runs one frame: time, input, pending Starts, fixed steps (FixedUpdate, physics, triggers), Update,
    /// timed routines, timers and calls by name, tweens, LateUpdate, the camera brain, <paramref name="draw"/>, then the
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
            Timers.Tick();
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
}
