namespace ShopYard.Gameplay;

/// <summary>A stage name of the world map and its position in <see cref="UnitedStates.OrderedStates"/>.</summary>
public class State
{
    public int index;
    public string name;

    public State(string name) { this.name = name; }
}
