/*
 * Drives iterator methods as routines owned by a behaviour, each resumed by Tick once its wait is
 * over. Start runs a routine at once up to its first yield and lists it only if it is still
 * unfinished; Tick then checks the owner and the wait, and Step moves it on and records the next
 * wait in its Coroutine. Ending a routine only sets IsDone, and Tick alone takes ended ones out of
 * the list.
 */
using System.Collections;

namespace ShopYard.Engine.Core;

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
        // The count is taken once, so a routine started by a running one is appended past it and
        // first looked at in the next Tick.
        int count = _running.Count;
        bool anyDone = false;
        var clock = _world.Clock;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.IsDone && !Alive(c)) c.IsDone = true;
            if (c.IsDone) { anyDone = true; continue; }
            // A routine that yielded in frame 10, before this Tick, goes on in frame 11 at the
            // earliest.
            if (clock.FrameCount <= c.YieldFrame) continue;
            if (c.WaitingFor != null) { if (!c.WaitingFor.IsDone) continue; c.WaitingFor = null; }
            if (clock.FrameNow + 1e-6 < c.WakeAt) continue;
            Step(c);
            if (c.IsDone) anyDone = true;
        }
        if (anyDone) _running.RemoveAll(c => c.IsDone);
    }

    static bool Alive(Coroutine c) => c.Owner is { IsDestroyed: false } o && o.LifeEpoch == c.Epoch && o.SceneObject.ActiveInHierarchy;

    void Step(Coroutine c)
    {
        var clock = _world.Clock;
        c.WakeAt = double.NegativeInfinity;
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
            // The body may have stopped itself or lost its owner while it ran, so whatever it
            // yielded is dropped.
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
                    c.WakeAt = clock.FrameNow + w.Seconds;
                    return;
                case Coroutine other:
                    c.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    // A nested iterator starts in the same frame, and when it ends the pop lets
                    // its parent go on without losing a frame.
                    c.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
