namespace ShopYard.Gameplay;

/// <summary>A process-wide store for values that are never persisted; it holds nothing yet.</summary>
public class VolatileStore
{
    static VolatileStore? _instance;

    public static VolatileStore Instance => _instance ??= new VolatileStore();
}
