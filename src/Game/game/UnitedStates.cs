/*
 * Holds the world map's stage names as shared State objects and gives each its position in one
 * ordered list, which StageFlow.StateName reads through Count and Get to turn a stage index into a
 * name.
 */
namespace ShopYard.Gameplay;

/// <summary>The twenty stage names of the world map, in map order.</summary>
public static class UnitedStates
{
    public static readonly State Maine = new("Maine");
    public static readonly State Illinois = new("Illinois");
    public static readonly State Utah = new("Utah");
    public static readonly State Minnesota = new("Minnesota");
    public static readonly State Washington = new("Washington");
    public static readonly State Kansas = new("Kansas");
    public static readonly State California = new("California");
    public static readonly State Texas = new("Texas");
    public static readonly State Tennessee = new("Tennessee");
    public static readonly State NewYork = new("New York");
    public static readonly State SouthDakota = new("South Dakota");
    public static readonly State Georgia = new("Georgia");
    public static readonly State Michigan = new("Michigan");
    public static readonly State Montana = new("Montana");
    public static readonly State Virginia = new("Virginia");
    public static readonly State Colorado = new("Colorado");
    public static readonly State Mississippi = new("Mississippi");
    public static readonly State Arizona = new("Arizona");
    public static readonly State Ohio = new("Ohio");
    public static readonly State Florida = new("Florida");

    /// <summary>
    /// Must stay below the State fields: static initialisers run in textual order, so a field
    /// declared after this one would still be null when Ordered writes its index.
    /// </summary>
    public static readonly IReadOnlyList<State> OrderedStates = Ordered(
        Maine, Illinois, Utah, Minnesota, Washington, Kansas, California, Texas, Tennessee, NewYork,
        SouthDakota, Georgia, Michigan, Montana, Virginia, Colorado, Mississippi, Arizona, Ohio, Florida);

    static State[] Ordered(params State[] states)
    {
        // The index comes from the argument order alone, so Maine gets 0 and Florida 19; moving a
        // name in the list renumbers those after it.
        for (int i = 0; i < states.Length; i++) states[i].index = i;
        return states;
    }

    public static int Count => OrderedStates.Count;

    /// <summary>
    /// Takes only 0 to Count - 1 and throws otherwise; StageFlow.StateName wraps first, so stage 20
    /// asks for 0.
    /// </summary>
    public static State Get(int index) => OrderedStates[index];
}
