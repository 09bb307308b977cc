namespace ShopYard.Gameplay;

/// <summary>
/// Stage starts and clears, for listeners outside the game (the executable hands them to the publisher layer). A
/// listener that fails is logged and never stops the stage flow.
/// </summary>
public static class StageFlow
{
    /// <summary>A stage has been set up: its index (0 for the first) and the name of its state on the world map.</summary>
    public static event Action<int, string>? StageStarted;

    /// <summary>A stage's goal is met and the clear is saved: the cleared stage's index and state name.</summary>
    public static event Action<int, string>? StageCleared;

    /// <summary>The world map's state of a stage; the map's twenty names repeat for later stages.</summary>
    public static string StateName(int stageIndex)
    {
        int n = UnitedStates.Count;
        return UnitedStates.Get(((stageIndex % n) + n) % n).name;
    }

    internal static void RaiseStarted(int stageIndex) => Raise(StageStarted, stageIndex);
    internal static void RaiseCleared(int stageIndex) => Raise(StageCleared, stageIndex);

    static void Raise(Action<int, string>? listeners, int stageIndex)
    {
        if (listeners == null) return;
        string name = StateName(stageIndex);
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<int, string>)listener)(stageIndex, name); }
            catch (Exception ex) { Log.Warning($"a stage flow listener failed: {ex.Message}"); }
        }
    }
}
