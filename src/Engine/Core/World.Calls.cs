using System.Runtime.ExceptionServices;
using ShopYard.Engine.Physics;

namespace ShopYard.Engine.Core;

// Calls into behaviours with containment: a callback that throws is logged once and the frame goes on.
public sealed partial class World
{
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
