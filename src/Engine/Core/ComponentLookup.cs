namespace ShopYard.Engine.Core;

/// <summary>
/// One component of an object, looked up again only when the object's components changed (added or destroyed), so
/// that code asking every frame does not search the component list every frame.
/// </summary>
internal struct ComponentLookup<T> where T : class
{
    T? _value;
    int _seen; // the object's component version + 1; 0 before the first look

    public T? Get(SceneObject owner)
    {
        if (_seen != owner.ComponentsVersion + 1)
        {
            _seen = owner.ComponentsVersion + 1;
            _value = owner.GetComponent<T>();
        }
        return _value;
    }
}
