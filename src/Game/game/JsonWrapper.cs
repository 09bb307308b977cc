namespace ShopYard.Gameplay;

/// <summary>The top level of a master asset: an object whose single key is <c>payload</c>.</summary>
public class JsonWrapper<T>
{
    public T? payload;
}
