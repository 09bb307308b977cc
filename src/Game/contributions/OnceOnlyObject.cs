namespace ShopYard.Gameplay;

/// <summary>Ties scene objects to a once-per-stage flag in the save data: once used, they stay hidden at every later start-up of the stage.</summary>
public class OnceOnlyObject : Behaviour
{
    /// <summary>Selects the save record; the yard's builder gives every once-only object its own.</summary>
    public int index { get; set; }
    OnceOnlyState? _state;
    public List<SceneObject> OnceOnlyObjects = new();

    protected override void Start()
    {
        var records = PermanentStore.Instance.onceOnlys;
        if (index < 0 || index >= records.Count)
        {
            Log.Warning($"{Name}: once-only index {index} has no save record ({records.Count} records); it is left as the scene has it.");
            return;
        }
        _state = records[index];
        if (_state.isActive) return;
        foreach (var o in OnceOnlyObjects) o?.SetActive(false);
    }

    /// <summary>Marks the thing used; nothing is hidden until the next start-up.</summary>
    public void Done()
    {
        if (_state != null) _state.isActive = false;
    }
}
