namespace ShopYard.Game;

/// <summary>The sales point. (Filled in with the selling work.)</summary>
public class Goal : Behaviour
{
    public void OnPlayerStay() { }
}
