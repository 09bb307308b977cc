namespace ShopYard.Game;

/// <summary>One end of a stair: walking into it starts a climb. (Filled in with the movement work.)</summary>
public class Climb : Behaviour
{
}
