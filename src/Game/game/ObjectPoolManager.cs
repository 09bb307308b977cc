namespace ShopYard.Gameplay;

/// <summary>Named pools of copies; an inactive copy is reused by its name before a new one is made.</summary>
public static class ObjectPoolManager
{
    // Outlives scene loads; the pool objects themselves do not, so dead entries are pruned on a miss.
    internal static readonly List<SceneObject> _objPoolsList = new();

    public static SceneObject GetObjectPool(string name)
    {
        bool sawDead = false;
        foreach (var pool in _objPoolsList)
        {
            if (!IsLive(pool)) { sawDead = true; continue; }
            if (pool.Name == name) return pool;
        }
        if (sawDead) _objPoolsList.RemoveAll(p => !IsLive(p));
        var made = new SceneObject(name);
        _objPoolsList.Add(made);
        return made;
    }

    // A pool left behind by an earlier world (a test, a restarted host) is as dead as a destroyed one.
    static bool IsLive(SceneObject pool) => SceneObject.Exists(pool) && pool.World == World.CurrentOrNull;

    public static SceneObject InstObjInPool(Prefab template, Transform pool, Vector3 position, Quaternion rotation)
    {
        string copyName = template.CloneName;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i).SceneObject;
            if (child.ActiveSelf || child.Name != copyName || child.IsDestroyed) continue;
            child.Transform.SetPositionAndRotation(position, rotation);
            child.SetActive(true);
            return child;
        }
        return SceneObject.Instantiate(template, pool, position, rotation);
    }
}
