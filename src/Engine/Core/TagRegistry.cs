namespace ShopYard.Engine.Core;

/// <summary>Objects by tag, in creation order, so that finding by tag does not walk the scene.</summary>
internal sealed class TagRegistry
{
    readonly Dictionary<string, List<SceneObject>> _byTag = new();

    public void Add(string tag, SceneObject o)
    {
        if (tag == "Untagged") return;
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        int i = list.Count;
        while (i > 0 && list[i - 1].CreationIndex > o.CreationIndex) i--;
        list.Insert(i, o);
    }

    public void Remove(string tag, SceneObject o)
    {
        if (tag == "Untagged") return;
        if (_byTag.TryGetValue(tag, out var list)) OrderedRemoval.Remove(list, o, static x => x.CreationIndex);
    }

    public SceneObject? FindFirst(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAll(string tag) => FindAll(tag, new List<SceneObject>());

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making a list, for callers that look every frame.</summary>
    public List<SceneObject> FindAll(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var o in list) if (o.ActiveInHierarchy) results.Add(o);
        return results;
    }
}
