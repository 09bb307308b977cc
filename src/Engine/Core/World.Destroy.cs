using System.Numerics;

namespace ShopYard.Engine.Core;

// Instantiate and destroy: destroys are queued and run at the end of the frame, children before their parent.
public sealed partial class World
{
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

    internal void DestroyComponentImmediate(Component c)
    {
        if (c is Transform) { DestroyNow(c.SceneObject); return; }
        _componentDestroyQueue.Remove(c);
        DestroyComponentNow(c);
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
        var children = obj.Transform.ChildList;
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
        Timers.DropDead();
        Invokes.DropDead();
    }
}
